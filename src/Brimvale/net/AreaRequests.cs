using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Request objects of the area commands, keys in the order the server expects.</summary>
public static class AreaRequests
{
    public static JObject SpacesNoExclude(int interestId, int limit, Rect area, JObject? filters)
    {
        var request = new JObject
        {
            ["req_cmd"] = "get_spaces_no_exclude",
            ["x"] = (int)area.center.X,
            ["y"] = (int)area.center.Y,
            ["z"] = 0,
            ["r"] = HalfHeight(area),
            ["interest"] = interestId,
            ["limit"] = limit,
        };
        AppendFilters(request, filters);
        return request;
    }

    /// <summary>The spaces grid cell's ask: the area ask with the spaces' depths.</summary>
    public static JObject SpacesWithDepth(int interestId, int limit, Rect area, JObject? filters)
    {
        var request = SpacesNoExclude(interestId, limit, area, null);
        request["with_depth"] = 1;
        AppendFilters(request, filters);
        return request;
    }

    /// <summary>"get_blocks" with the area shown before, or "get_blocks_no_exclude" when that is all zero.</summary>
    public static JObject Blocks(int interestId, Rect area, Rect oldArea, JObject? filters)
    {
        bool noExclude = oldArea.x == 0 && oldArea.y == 0 && oldArea.width == 0 && oldArea.height == 0;
        var request = new JObject
        {
            ["req_cmd"] = noExclude ? "get_blocks_no_exclude" : "get_blocks",
            ["x"] = area.center.X,
            ["y"] = area.center.Y,
            ["z"] = 0,
            ["r"] = HalfHeight(area),
            ["interest"] = interestId,
        };
        if (!noExclude)
        {
            request["tl_x"] = oldArea.xMin;
            request["tl_y"] = oldArea.yMax;
            request["br_x"] = oldArea.xMax;
            request["br_y"] = oldArea.yMin;
        }
        AppendFilters(request, filters);
        return request;
    }

    public static JObject UsersInBlock(int interestId, int x, int y, int areaSize) => new()
    {
        ["req_cmd"] = "get_users_in_block",
        ["x"] = x,
        ["y"] = y,
        ["z"] = 0,
        ["r"] = areaSize,
        ["interest"] = interestId,
    };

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

    private static void AppendFilters(JObject request, JObject? filters)
    {
        if (filters is null) return;
        foreach (var property in filters.Properties())
        {
            // A filter must not rewrite the ask itself (its command, area, interest or limit).
            if (request.ContainsKey(property.Name))
            {
                Log.Warning($"Filter \"{property.Name}\" is a key of the request itself; left out");
                continue;
            }
            request[property.Name] = property.Value.DeepClone();
        }
    }
}
