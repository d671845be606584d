/*
 * Turns the host's JSON texts into typed lists or single records, one parser class for each kind
 * of text. Callers use the inherited Parse, which runs Convert on a worker thread and posts its
 * result to the main thread. Convert rejects a text by throwing: the base catches that, calls
 * Failed and never runs the callback.
 */
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The user's own spaces: each element {"space": ..., "interestId": n}.</summary>
public sealed class SpacesJsonParser : HostListParser<SpaceWebSocketEntity>
{
    protected override List<SpaceWebSocketEntity> Convert(string text) =>
        Elements(text).Select(Utils.parseSpaceWebSocket).ToList();

    /// <summary>
    /// The closing ToList checks the whole array before a caller converts its first element, so
    /// [{}, 5] throws at the 5 and yields nothing, not even the leading object.
    /// </summary>
    internal static IEnumerable<JObject> Elements(string text) =>
        JArray.Parse(text).Select(e => e as JObject ?? throw new JsonException("an element is not an object")).ToList();
}

/// <summary>The user's own spaces in the gray world.</summary>
public sealed class GreyEntitiesJsonParser : HostListParser<GreyWebSocketEntity>
{
    protected override List<GreyWebSocketEntity> Convert(string text) =>
        SpacesJsonParser.Elements(text).Select(Utils.parseGrayEntityWebSocket).ToList();
}

public sealed class PredefinedLogoJsonParser : HostListParser<PreDefinedLogoEntity>
{
    protected override List<PreDefinedLogoEntity> Convert(string text) => JsonHelper.getJsonArrayList<PreDefinedLogoEntity>(text);
}

/// <summary>The "Interests" array of the interests text.</summary>
public sealed class InterestsJsonParser : HostListParser<Interest>
{
    protected override List<Interest> Convert(string text)
    {
        // Only an absent key stops here; an explicit JSON null is still a token and goes on to
        // ParseInterestList as the text null.
        var interests = JObject.Parse(text)["Interests"] ?? throw new JsonException("missing \"Interests\"");
        return Utils.ParseInterestList(interests.ToString(Formatting.None));
    }
}

/// <summary>The "Bounds" object of the interests text, as a rectangle.</summary>
public sealed class InterestsBoundsJsonParser : HostRecordParser<Rect>
{
    protected override Rect Convert(string text)
    {
        var bounds = JObject.Parse(text)["Bounds"] as JObject ?? throw new JsonException("missing \"Bounds\"");
        float Read(string key) => (float)(bounds[key] ?? throw new JsonException($"missing \"{key}\""));
        return Rect.MinMaxRect(Read("xMin"), Read("yMin"), Read("xMax"), Read("yMax"));
    }
}

public sealed class TrendingPostsJsonParser : HostRecordParser<TrendingPostsModels.TrendingPosts>
{
    protected override TrendingPostsModels.TrendingPosts Convert(string text) =>
        TrendingPostsModels.TrendingPosts.FromJson(text) ?? throw new JsonException("no trending posts");

    /// <summary>
    /// Replaces the base's warning with an error entry; the text is still dropped.
    /// </summary>
    protected override void Failed(Logger log, Exception e) => log.Error("Error parsing trending posts json : \n" + e.Message);
}
