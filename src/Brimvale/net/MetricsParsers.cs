/*
 * Turns the "bounds" object of a metrics reply into a Rect, converting the two corners into an
 * origin and a size. Just the single-value Parse overload works; the list one throws.
 */
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The world bounds of a "get_metrics" reply; an unreadable reply calls nothing back.</summary>
public sealed class BoundsJsonParser : IDataParser<Rect>
{
    public void Parse(string input, Action<List<Rect>> onComplete) => throw new NotImplementedException();

    public void Parse(string input, Action<Rect> onComplete)
    {
        Rect rect;
        try
        {
            var bounds = JsonHelper.ParseObject(input)["bounds"] as JObject ?? throw new FormatException("no \"bounds\"");
            int xMin = Int(bounds, "x_min"), yMin = Int(bounds, "y_min"), xMax = Int(bounds, "x_max"), yMax = Int(bounds, "y_max");
            // Corners become origin and size: x_min -10 and x_max 30 give x -10 and width 40.
            rect = new Rect(xMin, yMin, xMax - xMin, yMax - yMin);
        }
        catch (Exception e)
        {
            Log.Warning("BoundsJsonParser : " + e.Message);
            return;
        }
        // Called outside the try, so an exception thrown by the callback reaches the caller
        // instead of being logged as an unreadable reply.
        onComplete(rect);
    }

    /// <summary>
    /// Floats, numeric strings and missing keys are refused, and a value outside int range throws
    /// rather than wrapping.
    /// </summary>
    private static int Int(JObject o, string key) =>
        o[key] is JValue { Type: JTokenType.Integer } v ? checked((int)(long)v) : throw new FormatException($"\"{key}\" is not an integer");
}
