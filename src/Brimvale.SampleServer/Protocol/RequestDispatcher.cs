/*
 * Turns a JSON request into a JSON reply drawn from SampleWorld. Reply parses the text, picks a
 * branch by "req_cmd", and lets that branch read its keys through RequestArgs and query the world.
 * The branch hands back a callback, which Write runs after the command and the echoed request,
 * inside the still open object. Bad JSON, unknown commands and BadRequestException all end as a
 * log line and a null reply.
 */
using System.Globalization;
using Brimvale.SampleServer.World;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.SampleServer.Protocol;

/// <summary>
/// Answers one request text with one reply text. The reply's "request" is the received text itself, spliced in
/// unchanged, so clients that match replies by the request's text see exactly what they sent.
/// </summary>
public sealed class RequestDispatcher
{
    public const int DefaultSpacesLimit = 200;
    public const int MaxSpacesLimit = 5000;
    /// <summary>
    /// Block requests carry no limit of their own; a longer result is cut here without notice in
    /// the reply.
    /// </summary>
    public const int MaxBlocksPerReply = 5000;

    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        Culture = CultureInfo.InvariantCulture,
    });

    private readonly SampleWorld world;
    private readonly Action<string> log;

    public RequestDispatcher(SampleWorld world, Action<string> log)
    {
        this.world = world;
        this.log = log;
    }

    /// <summary>The reply, or null when the text is not a request this server understands (logged).</summary>
    public string? Reply(string text)
    {
        // The trimmed text is both parsed and echoed, so whitespace around the request does not
        // come back.
        var raw = text.Trim();
        JObject request;
        try
        {
            request = ParseObject(raw);
        }
        catch (JsonException e)
        {
            log($"ignored a message that is not a JSON object: {e.Message}");
            return null;
        }

        // A missing or non-string "req_cmd" becomes null and falls to the unknown command arm.
        var command = request["req_cmd"] is JValue { Type: JTokenType.String } value ? (string)value! : null;
        try
        {
            return command switch
            {
                "get_metrics" => Write(command, raw, WriteMetrics),
                "get_spaces_no_exclude" => Write(command, raw, SpacesNoExclude(new RequestArgs(request))),
                "get_spaces_in_rect" => Write(command, raw, SpacesInRect(new RequestArgs(request))),
                "get_blocks_no_exclude" => Write(command, raw, Blocks(new RequestArgs(request), withPrevious: false)),
                "get_blocks" => Write(command, raw, Blocks(new RequestArgs(request), withPrevious: true)),
                "get_users_in_block" => Write(command, raw, UsersInBlock(new RequestArgs(request))),
                _ => Ignore($"ignored unknown command \"{command}\""),
            };
        }
        catch (BadRequestException e)
        {
            return Ignore($"ignored \"{command}\": {e.Message}");
        }
    }

    private string? Ignore(string message)
    {
        log(message);
        return null;
    }

    private static JObject ParseObject(string raw)
    {
        // Strings that look like dates stay strings, and fractions become doubles, the type
        // RequestArgs reads.
        using var reader = new JsonTextReader(new StringReader(raw))
        {
            DateParseHandling = DateParseHandling.None,
            FloatParseHandling = FloatParseHandling.Double,
        };
        var token = JToken.ReadFrom(reader);
        // ReadFrom stops at the end of the first value, so one more read is needed to refuse input
        // such as "{} {}", which would otherwise be spliced whole into the reply.
        if (reader.Read()) throw new JsonReaderException("text after the request object");
        return token as JObject ?? throw new JsonReaderException("not an object");
    }

    private static string Write(string command, string rawRequest, Action<JsonWriter> body)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        using (var writer = new JsonTextWriter(text))
        {
            writer.WriteStartObject();
            writer.WritePropertyName("command");
            writer.WriteValue(command);
            writer.WritePropertyName("request");
            // Copied without any check, so only text that ParseObject has accepted may come here.
            writer.WriteRawValue(rawRequest);
            body(writer);
            writer.WriteEndObject();
        }
        return text.ToString();
    }

    /// <summary>
    /// Nothing is written until the returned callback runs, which must happen while the writer is
    /// inside an open object.
    /// </summary>
    private static Action<JsonWriter> Property(string name, object value) => writer =>
    {
        writer.WritePropertyName(name);
        Serializer.Serialize(writer, value);
    };

    private void WriteMetrics(JsonWriter writer)
    {
        var bounds = world.Bounds;
        // The casts drop fractions towards zero: -10.7 becomes -10.
        Property("bounds", new Dictionary<string, long>
        {
            ["x_min"] = (long)bounds.XMin,
            ["y_min"] = (long)bounds.YMin,
            ["x_max"] = (long)bounds.XMax,
            ["y_max"] = (long)bounds.YMax,
        })(writer);
        Property("ratio_colors", world.RatioColors)(writer);
    }

    private Action<JsonWriter> SpacesNoExclude(RequestArgs args)
    {
        var area = WorldRect.AroundCenter(args.Number("x"), args.Number("y"), args.Number("r"));
        var limit = args.Limit("limit", DefaultSpacesLimit, MaxSpacesLimit);
        // Sorting comes before the cut, so the limit keeps the largest spaces, with the lower id
        // winning a tie. An unknown interest gives an empty list, not a refusal.
        var spaces = world.Interest(args.Id("interest"))?.SpacesIn(area)
            .OrderByDescending(s => s.SizeFactor).ThenBy(s => s.Id)
            .Take(limit)
            .ToList() ?? [];
        return Property("response", spaces);
    }

    private Action<JsonWriter> SpacesInRect(RequestArgs args)
    {
        var rect = WorldRect.FromCorners(args.Number("tl_x"), args.Number("tl_y"), args.Number("br_x"), args.Number("br_y"));
        var exclude = OptionalRect(args, "tl_x_exclude", "tl_y_exclude", "br_x_exclude", "br_y_exclude");
        var limit = args.Limit("limit", DefaultSpacesLimit, MaxSpacesLimit);
        // Clamped before the cast so that it stays in range: 3.9 gives level 3, and 1e12 gives
        // int.MaxValue.
        var level = (int)Math.Clamp(Math.Truncate(args.Number("zoom")), int.MinValue, int.MaxValue);
        // With no exclusion rectangle the comparison is null != true, which holds, so nothing is
        // dropped. The limit keeps the first matches in the level's own order.
        var entities = world.Gray.Level(level)
            .Where(e => rect.Contains(e.WorldX, e.WorldY) && exclude?.Contains(e.WorldX, e.WorldY) != true)
            .Take(limit)
            .ToList();
        return Property("response", entities);
    }

    private Action<JsonWriter> Blocks(RequestArgs args, bool withPrevious)
    {
        var area = WorldRect.AroundCenter(args.Number("x"), args.Number("y"), args.Number("r"));
        // The corner keys are required only when withPrevious is set; otherwise they are not read
        // at all.
        var previous = withPrevious
            ? WorldRect.FromCorners(args.Number("tl_x"), args.Number("tl_y"), args.Number("br_x"), args.Number("br_y"))
            : (WorldRect?)null;
        // Blocks are left out by their centre, so one that overlaps the previous rectangle but is
        // centred outside it is still sent.
        var blocks = world.Interest(args.Id("interest"))?.BlocksIn(area)
            .Where(b => previous?.Contains(b.CenterX, b.CenterY) != true)
            .Take(MaxBlocksPerReply)
            .ToList() ?? [];
        return Property("response", blocks);
    }

    private Action<JsonWriter> UsersInBlock(RequestArgs args)
    {
        var area = WorldRect.AroundCenter(args.Number("x"), args.Number("y"), args.Number("r"));
        // Users are found as owners of the spaces in the area; someone owning three of them is
        // listed once, in ascending id order.
        var users = world.Interest(args.Id("interest"))?.SpacesIn(area)
            .Select(s => s.OwnerUserId)
            .Distinct()
            .Order()
            .ToList() ?? [];
        return Property("user_ids", users);
    }

    private static WorldRect? OptionalRect(RequestArgs args, string left, string top, string right, string bottom)
    {
        // The order here must match the parameters of FromCorners below, since the values are
        // passed on by position.
        var values = new[] { left, top, right, bottom }.Select(args.OptionalNumber).ToArray();
        // Four absent or null keys mean no exclusion, while one to three refuse the whole request.
        if (values.All(v => v is null)) return null;
        if (values.Any(v => v is null)) throw new BadRequestException("incomplete exclusion rectangle");
        return WorldRect.FromCorners(values[0]!.Value, values[1]!.Value, values[2]!.Value, values[3]!.Value);
    }
}
