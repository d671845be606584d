using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Conversions between the server's, the host's and the worlds' records, and small display helpers.</summary>
public static class Utils
{
    private const string WhiteColor = "#FFFFFF";

    public static SpaceEntity getSpaceEntity(SpaceWebSocketEntity record) => new()
    {
        x = record.X,
        y = record.Y,
        z = record.Z,
        displacementX = record.displacementX,
        displacementY = record.displacementY,
        displacementZ = record.displacementZ,
        spaceID = record.ID,
        sizeFactor = record.sizeFactor,
        interestId = record.interestId,
        logoId = record.logoId,
        flags = record.flags,
        isInteresting = record.isInteresting > 0,
    };

    /// <summary>The host's own-space records carry the space's id in "id" and 0 in "space_id".</summary>
    public static GreyWebSocketEntity ToGreyEntity(GrayMySpaceEntity mySpace) => new()
    {
        id = mySpace.id,
        spaceID = mySpace.id,
        logoId = mySpace.logoId,
        logoLastChanged = mySpace.logoLastChanged,
        sizeFactor = mySpace.sizeFactor,
        X = mySpace.X,
        Y = mySpace.Y,
        Z = mySpace.Z,
        displacementX = mySpace.displacementX,
        displacementY = mySpace.displacementY,
        displacementZ = mySpace.displacementZ,
        flags = mySpace.flags,
        isInteresting = mySpace.isInteresting,
        imageType = mySpace.imageType,
        dominantColor = mySpace.dominantColor,
        zoomLevel = 1,
        SpaceCount = 1,
    };

    /// <summary>Reads {"space": {...}, "interestId": n}; throws on a missing part.</summary>
    public static SpaceWebSocketEntity parseSpaceWebSocket(JObject obj)
    {
        var space = RequireObject(obj, "space");
        var record = space.ToObject<SpaceWebSocketEntity>(JsonHelper.Reader)
                     ?? throw new JsonException("\"space\" is null");
        record.interestId = (long)Require(obj, "interestId");

        // A post count without a post: the latest post is fetched later.
        if (space["posts_summary"] is JToken summary && (int)Require(summary, "count") != 0)
            record.lastPostInfo = new PostInfo();

        record.dominantColor = WhiteColor;
        return record;
    }

    public static GreyWebSocketEntity parseGrayEntityWebSocket(JObject obj)
    {
        var mySpace = RequireObject(obj, "space").ToObject<GrayMySpaceEntity>(JsonHelper.Reader)
                      ?? throw new JsonException("\"space\" is null");
        mySpace.dominantColor = WhiteColor;
        return ToGreyEntity(mySpace);
    }

    public static List<Interest> ParseInterestList(string json) => JsonHelper.getJsonArrayList<Interest>(json);

    /// <summary>Short display text of a count: 999, 1.1K, 100K, 2.5M; the decimal is cut, never rounded up.</summary>
    public static string RoundCount(long count)
    {
        float value;
        string suffix;
        if (count < 1000)
            return count.ToString(CultureInfo.InvariantCulture);
        if (count < 100_000)
            (value, suffix) = (Round(count, 1000, 10), "K");
        else if (count < 1_000_000)
            (value, suffix) = (Round(count, 1000, 1), "K");
        else
            (value, suffix) = (Round(count, 1_000_000, 10), "M");
        return value.ToString(CultureInfo.InvariantCulture) + suffix;
    }

    /// <summary>number / target cut to steps of 1 / decimalShown; the integer part is exact.</summary>
    public static float Round(long number, int target, int decimalShown)
    {
        float q = (float)number / target;
        float fraction = q - MathF.Floor(q);
        return MathF.Floor(fraction * decimalShown) / decimalShown + number / target;
    }

    public static bool isNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    public static bool isArabic(char c) => c >> 8 == 0x06;

    public static List<float> getBlockCenter(int x, int y) => [x / 20 + 10, y / 20 + 10];

    /// <summary>The height of what the main camera sees on the plane z = 0.</summary>
    public static float getVisibleScreenHeight()
    {
        var camera = BaseCamera.MainCamera;
        return 2f * MathF.Abs(MathF.Tan(0.5f * camera.FieldOfView * MathF.PI / 180f) * camera.Transform.Position.Z);
    }

    private static JToken Require(JToken token, string key) =>
        token[key] ?? throw new JsonException($"missing \"{key}\"");

    private static JObject RequireObject(JObject obj, string key) =>
        Require(obj, key) as JObject ?? throw new JsonException($"\"{key}\" is not an object");
}
