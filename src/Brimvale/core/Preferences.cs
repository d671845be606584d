/*
 * Wraps the platform's Prefs store with named keys and typed getters. updatePreference writes the
 * raw text without checking it, so validation happens on each read, in ReadInt and ReadFloat,
 * where a bad text turns into the getter's default. Nothing is cached here, so a getter reflects
 * the stored text at the time of the call. A language change is also passed on to the running
 * engine.
 */
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Developer options the host writes as texts into the persistent preferences. A reader gives its default for an
/// absent, empty or unparsable text; numbers are read with the invariant culture.
/// </summary>
public static class Preferences
{
    public const string INTERESTS_MAX_ZOOM_IN = "option_interests_max_zoom_in";
    public const string INTERESTS_MAX_ZOOM_OUT = "option_interests_max_zoom_out";
    public const string SPACES_MAX_ZOOM_IN = "option_spaces_max_zoom_in";
    public const string SPACES_MAX_ZOOM_OUT = "option_spaces_max_zoom_out";
    public const string INTERESTS_ZOOM_SPEED = "option_interests_zoom_speed";
    public const string SPACES_ZOOM_SPEED = "option_spaces_zoom_speed";
    public const string SPACES_Size_Factor = "option_spaces_size_factor";
    public const string SPACES_BASE_SIZE = "option_spaces_base_size";
    public const string CAM_X_POS = "interests_camera_x";
    /// <summary>The interface language the host sets; texts that follow the language change with it.</summary>
    public const string LANGUAGE = "language";

    /// <summary>
    /// The keys RemoveAllPreference deletes in its loop; a new option has to be added here to be
    /// cleared with the others.
    /// </summary>
    private static readonly string[] OptionKeys =
    {
        INTERESTS_MAX_ZOOM_IN, INTERESTS_MAX_ZOOM_OUT, SPACES_MAX_ZOOM_IN, SPACES_MAX_ZOOM_OUT,
        INTERESTS_ZOOM_SPEED, SPACES_ZOOM_SPEED, SPACES_Size_Factor, SPACES_BASE_SIZE,
    };

    public static void updatePreference(string key, string value)
    {
        Prefs.SetString(key, value);
        Prefs.Save();
        // The language takes effect at once when an engine is running; without one the text is
        // only stored.
        if (key == LANGUAGE && Engine.HasCurrent) Localization.Of(Engine.Current).Language = value;
    }

    public static int getInterestsMaxZoomIn() => ReadInt(INTERESTS_MAX_ZOOM_IN, 0);
    public static int getInterestsMaxZoomOut() => ReadInt(INTERESTS_MAX_ZOOM_OUT, 0);
    public static int getSpacesMaxZoomIn() => ReadInt(SPACES_MAX_ZOOM_IN, 0);
    public static int getSpacesMaxZoomOut() => ReadInt(SPACES_MAX_ZOOM_OUT, 0);
    public static float GetInterestsZoomSpeed() => ReadFloat(INTERESTS_ZOOM_SPEED, 0f);
    public static float getSpacesZoomSpeed() => ReadFloat(SPACES_ZOOM_SPEED, 0f);
    public static float getSpacesSizeFactor() => ReadFloat(SPACES_Size_Factor, 0f);
    /// <summary>
    /// The one getter here whose default is 1 instead of 0.
    /// </summary>
    public static float GetSpacesBaseSize() => ReadFloat(SPACES_BASE_SIZE, 1f);

    /// <summary>
    /// Deletes the options and the camera position, then saves once. LANGUAGE is in neither group,
    /// so the chosen language survives.
    /// </summary>
    public static void RemoveAllPreference()
    {
        foreach (var key in OptionKeys) Prefs.DeleteKey(key);
        Prefs.DeleteKey(CAM_X_POS);
        Prefs.Save();
    }

    /// <summary>
    /// An absent key reads as the empty text, which fails to parse like any other bad text. So do
    /// "2.5" and numbers outside the int range, and all of them give defaultValue.
    /// </summary>
    private static int ReadInt(string key, int defaultValue)
    {
        var text = Prefs.GetString(key, "");
        return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : defaultValue;
    }

    /// <summary>
    /// The decimal separator is a point whatever the device's culture: "1.5" reads as 1.5, while
    /// "1,5" fails to parse and gives defaultValue.
    /// </summary>
    private static float ReadFloat(string key, float defaultValue)
    {
        var text = Prefs.GetString(key, "");
        return float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : defaultValue;
    }
}
