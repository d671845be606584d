/*
 * Settings are read from a text resource on first use and then kept in static fields until
 * ResetStatics. Every log call goes through LoggingManager, which triggers that one read. The
 * by-name Log then checks the developer and subject pair and prints a coloured line, or a warning
 * that says which step failed.
 */
using System.Globalization;
using Brimvale.Platform;
using BrimvaleLoggingSystem;
using Newtonsoft.Json;

namespace Brimvale;

public enum Developers
{
    Torvik = 0,
    Quennet = 1,
    Corran = 2,
    Dastel = 3,
}

public enum Subjects
{
    Heatmap = 0,
    Spaces = 1,
    Interests = 2,
    Native = 3,
    Database = 4,
    Tags = 5,
    Websocket = 6,
    Others = 7,
    Camera = 8,
    Commands = 9,
}

/// <summary>
/// Developer logging by developer and subject. The enumeration forms are silent in this build; the by-name form
/// prints when the settings resource switches that developer's subject on.
/// </summary>
public static class BrimvaleLogger
{
    public const string SettingsResource = "BrimvaleLoggerSettings";

    private static BrimvaleLoggingManager? loggingManager;
    private static bool loaded;

    public static BrimvaleLoggingManager? LoggingManager
    {
        get
        {
            if (!loaded) Load();
            return loggingManager;
        }
    }

    /// <summary>
    /// Prints nothing and ignores its arguments; reading the property still loads the settings on
    /// the first call.
    /// </summary>
    public static void Log(Developers dev, Subjects sub, string text) => _ = LoggingManager;

    public static void LogError(Developers dev, Subjects sub, string text) => _ = LoggingManager;

    public static void Log(string developer, string subject, string text)
    {
        var manager = LoggingManager;
        if (manager is null)
        {
            // Qualified with Platform because plain Log means this class's own methods here.
            Platform.Log.Warning("Brimvale Logger Error : Logger settings asset was not found in resources folder!");
            return;
        }
        // Must stay ahead of the two lookups below, whose results are used without a null check.
        if (!manager.HasDeveloperSubjectCombination(developer, subject))
        {
            Platform.Log.Warning("Brimvale Logger Error : Can't find the developer subject combination!");
            return;
        }
        var dev = manager.FindDeveloper(developer)!;
        var sub = manager.FindSubject(subject)!;
        Platform.Log.Info(string.Format(CultureInfo.InvariantCulture,
            "<b>{0}</b> On Subject(<color={1}><b>{2}</b></color>) : {3}", dev.Name, manager.GetSubjectColorHash(subject), sub.Name, text));
    }

    private static void Load()
    {
        // Set before the read, so a missing or malformed resource is tried once and not on every
        // log call. The same holds when no engine exists at first use: the manager then stays null
        // until ResetStatics.
        loaded = true;
        var text = Engine.HasCurrent ? Engine.Current.Resources.LoadText(SettingsResource) : null;
        if (text is null) return;
        try { loggingManager = JsonConvert.DeserializeObject<BrimvaleLoggingManager>(text); }
        catch (JsonException e) { Platform.Log.Error($"Logger settings could not be read: {e.Message}"); }
    }

    internal static void ResetStatics()
    {
        // Both fields go together: clearing the manager alone would leave loaded true and block a
        // new read.
        loggingManager = null;
        loaded = false;
    }
}
