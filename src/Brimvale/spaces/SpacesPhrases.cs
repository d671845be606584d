using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces world's toasts: phrases of the app's localisation tables, shaped for display when Arabic.</summary>
public static class SpacesPhrases
{
    /// <summary>The phrase in the current language, as the tables hold it.</summary>
    public static string Translate(string phrase) => Localization.Of(Engine.Current).Translate(phrase);

    public static string Shaped(string text) => text.IsArabic() ? ArabicShaper.Fix(text) : text;

    /// <summary>The phrase in the current language, ready to show.</summary>
    public static string Get(string phrase) => Shaped(Translate(phrase));
}
