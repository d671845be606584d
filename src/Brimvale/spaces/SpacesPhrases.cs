namespace Brimvale;

/// <summary>The spaces world's own texts, by phrase name; an unknown phrase shows as its name.</summary>
public static class SpacesPhrases
{
    private static readonly IReadOnlyDictionary<string, string> English = new Dictionary<string, string>
    {
        [SpaceClickHandler.ParkedSpacePhrase] = "This space is parked",
        [SpacesNavigator.MySpacesPhrase] = "My spaces",
        [SpacesNavigator.CenterPhrase] = "Centre of",
    };

    public static string Get(string phrase) => English.TryGetValue(phrase, out var text) ? text : phrase;
}
