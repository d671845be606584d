using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Request objects of the area commands, keys in the order the server expects.</summary>
public static class AreaRequests
{
    private static readonly string[] SpacesKeys = ["req_cmd", "x", "y", "z", "r", "interest", "limit", "with_depth"];
    private static readonly string[] BlocksKeys = ["req_cmd", "x", "y", "z", "r", "interest", "tl_x", "tl_y", "br_x", "br_y"];

    public static JObject SpacesNoExclude(int interestId, int limit, Rect area, JObject? filters) =>
        Made(new Ask(AskKind.Spaces, interestId, limit, area, default, filters));

    /// <summary>The spaces grid cell's ask: the area ask with the spaces' depths.</summary>
    public static JObject SpacesWithDepth(int interestId, int limit, Rect area, JObject? filters) =>
        Made(new Ask(AskKind.SpacesWithDepth, interestId, limit, area, default, filters));

    /// <summary>"get_blocks" with the area shown before, or "get_blocks_no_exclude" when that is all zero.</summary>
    public static JObject Blocks(int interestId, Rect area, Rect oldArea, JObject? filters) =>
        Made(new Ask(AskKind.Blocks, interestId, 0, area, oldArea, filters));

    /// <summary>Writes the text of <see cref="SpacesWithDepth"/> without making it, logging a filter left out when told to.</summary>
    public static void WriteSpacesWithDepth(JsonWriter into, int interestId, int limit, Rect area, JObject? filters, bool warn) =>
        Write(into, new Ask(AskKind.SpacesWithDepth, interestId, limit, area, default, filters), warn);

    /// <summary>Writes the text of <see cref="Blocks"/> without making it, logging a filter left out when told to.</summary>
    public static void WriteBlocks(JsonWriter into, int interestId, Rect area, Rect oldArea, JObject? filters, bool warn) =>
        Write(into, new Ask(AskKind.Blocks, interestId, 0, area, oldArea, filters), warn);

    private enum AskKind { Spaces, SpacesWithDepth, Blocks }

    private readonly record struct Ask(AskKind Kind, int InterestId, int Limit, Rect Area, Rect OldArea, JObject? Filters);

    private static JObject Made(in Ask ask)
    {
        using var writer = new JTokenWriter();
        Write(writer, ask, warn: true);
        return (JObject)writer.Token!;
    }

    // The one place each area ask is put together, so the request made and the text written without it agree.
    private static void Write(JsonWriter into, in Ask ask, bool warn)
    {
        var area = ask.Area;
        into.WriteStartObject();
        int keys;
        if (ask.Kind == AskKind.Blocks)
        {
            var old = ask.OldArea;
            bool noExclude = old.x == 0 && old.y == 0 && old.width == 0 && old.height == 0;
            Property(into, "req_cmd", noExclude ? "get_blocks_no_exclude" : "get_blocks");
            into.WritePropertyName("x");
            into.WriteValue(area.center.X);
            into.WritePropertyName("y");
            into.WriteValue(area.center.Y);
            Property(into, "z", 0);
            Property(into, "r", HalfHeight(area));
            Property(into, "interest", ask.InterestId);
            keys = 6;
            if (!noExclude)
            {
                into.WritePropertyName("tl_x");
                into.WriteValue(old.xMin);
                into.WritePropertyName("tl_y");
                into.WriteValue(old.yMax);
                into.WritePropertyName("br_x");
                into.WriteValue(old.xMax);
                into.WritePropertyName("br_y");
                into.WriteValue(old.yMin);
                keys = 10;
            }
        }
        else
        {
            Property(into, "req_cmd", "get_spaces_no_exclude");
            Property(into, "x", (int)area.center.X);
            Property(into, "y", (int)area.center.Y);
            Property(into, "z", 0);
            Property(into, "r", HalfHeight(area));
            Property(into, "interest", ask.InterestId);
            Property(into, "limit", ask.Limit);
            keys = 7;
            if (ask.Kind == AskKind.SpacesWithDepth)
            {
                Property(into, "with_depth", 1);
                keys = 8;
            }
        }
        WriteFilters(into, ask.Filters, ask.Kind == AskKind.Blocks ? BlocksKeys : SpacesKeys, keys, warn);
        into.WriteEndObject();
    }

    private static void Property(JsonWriter into, string name, string value)
    {
        into.WritePropertyName(name);
        into.WriteValue(value);
    }

    private static void Property(JsonWriter into, string name, int value)
    {
        into.WritePropertyName(name);
        into.WriteValue(value);
    }

    /// <summary>Writes the users-in-block ask, each time the counter's view has moved far enough.</summary>
    public static void WriteUsersInBlock(JsonWriter into, int interestId, int x, int y, int areaSize)
    {
        into.WriteStartObject();
        Property(into, "req_cmd", "get_users_in_block");
        Property(into, "x", x);
        Property(into, "y", y);
        Property(into, "z", 0);
        Property(into, "r", areaSize);
        Property(into, "interest", interestId);
        into.WriteEndObject();
    }

    public static JObject SpacesAroundPoint(int x, int y, int radius, int zoom, int limit) => new()
    {
        ["req_cmd"] = "get_spaces_no_exclude",
        ["x"] = x,
        ["y"] = y,
        ["z"] = 0,
        ["r"] = radius,
        ["zoom"] = zoom,
        ["limit"] = limit,
    };

    public static JObject SpacesInRect(int top, int bottom, int right, int left, int zoom, int limit) => new()
    {
        ["req_cmd"] = "get_spaces_in_rect",
        ["tl_x"] = left,
        ["br_x"] = right,
        ["tl_y"] = top,
        ["br_y"] = bottom,
        ["zoom"] = zoom,
        ["limit"] = limit,
    };

    public static JObject SpacesInRect(int top, int bottom, int right, int left, int zoom, int limit,
        int topEx, int bottomEx, int rightEx, int leftEx) => new()
    {
        ["req_cmd"] = "get_spaces_in_rect",
        ["tl_x"] = left,
        ["br_x"] = right,
        ["tl_y"] = top,
        ["br_y"] = bottom,
        ["tl_x_exclude"] = leftEx,
        ["br_x_exclude"] = rightEx,
        ["tl_y_exclude"] = topEx,
        ["br_y_exclude"] = bottomEx,
        ["zoom"] = zoom,
        ["limit"] = limit,
    };

    private static int HalfHeight(Rect area) => (int)area.height / 2;

    private static void WriteFilters(JsonWriter into, JObject? filters, string[] keys, int count, bool warn)
    {
        // Walked token by token: listing the properties would make an enumerator for every ask.
        for (var token = filters?.First; token is not null; token = token.Next)
        {
            var property = (JProperty)token;
            // A filter must not rewrite the ask itself (its command, area, interest or limit).
            if (Array.IndexOf(keys, property.Name, 0, count) >= 0)
            {
                if (warn) Log.Warning($"Filter \"{property.Name}\" is a key of the request itself; left out");
                continue;
            }
            into.WritePropertyName(property.Name);
            property.Value.WriteTo(into);
        }
    }
}
