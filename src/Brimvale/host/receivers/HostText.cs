using System.Globalization;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>
/// Reading the host's one text of a call. The text is outside input: whatever does not read is logged and the call
/// dropped before it changes anything, so a bad text never throws into the frame.
/// </summary>
public static class HostText
{
    public static bool TryLong(string call, string? text, out long value)
    {
        if (long.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        return Reject(call, "is not a whole number", text);
    }

    public static bool TryInt(string call, string? text, out int value)
    {
        if (int.TryParse(text?.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        return Reject(call, "is not a 32-bit number", text);
    }

    public static bool TryFloat(string call, string? text, out float value)
    {
        if (float.TryParse(text?.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value)) return true;
        return Reject(call, "is not a number", text);
    }

    /// <summary>Two decimal values joined by a comma: a 64-bit id and a 32-bit count or flag.</summary>
    public static bool TryIdAndCount(string call, string? text, out long id, out int count)
    {
        id = 0;
        count = 0;
        var parts = text?.Split(',');
        if (parts is not { Length: 2 }) return Reject(call, "is not two values joined by a comma", text);
        return TryLong(call, parts[0], out id) && TryInt(call, parts[1], out count);
    }

    public static bool TryObject(string call, string? text, out JObject obj)
    {
        obj = null!;
        if (string.IsNullOrWhiteSpace(text)) return Reject(call, "is empty", text);
        try
        {
            if (JToken.Parse(text) is JObject o) { obj = o; return true; }
            return Reject(call, "is not a JSON object", text);
        }
        catch (JsonException e) { return Reject(call, "is not JSON (" + e.Message + ")", text); }
    }

    /// <summary>Runs a conversion of host JSON; a failure is logged and gives false.</summary>
    public static bool TryRead<T>(string call, Func<T> read, out T value)
    {
        try
        {
            value = read();
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidCastException or ArgumentException or OverflowException)
        {
            value = default!;
            return Reject(call, "does not hold the record (" + e.Message + ")", null);
        }
    }

    /// <summary>A boolean key of the object; absent counts as false.</summary>
    public static bool TryBool(string call, JObject obj, string key, out bool value)
    {
        value = false;
        var token = obj[key];
        if (token is null || token.Type == JTokenType.Null) return true;
        if (token.Type == JTokenType.Boolean) { value = (bool)token; return true; }
        return Reject(call, $"has a \"{key}\" that is not true or false", token.ToString());
    }

    private static bool Reject(string call, string why, string? text)
    {
        Log.Warning($"Host call {call} dropped : the text {why}{(text is null ? "" : " : " + Shorten(text))}");
        return false;
    }

    internal static string Shorten(string text) => text.Length <= 200 ? text : text[..200] + "...";
}
