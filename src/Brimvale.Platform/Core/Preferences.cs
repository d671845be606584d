using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.Platform;

/// <summary>
/// Persistent typed key-value preferences kept in one JSON file. A key holds one type; asking for another type
/// gives the default. A damaged file is logged, kept aside under a suffixed name and read as empty; a file that cannot
/// be read or written is said once and the values live on in memory.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object gate = new();
    private readonly Dictionary<string, JValue> values = new();
    private readonly Logger log;
    private bool writeFailureSaid;

    public PreferenceStore(string filePath, Logger log)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    public string FilePath { get; }

    /// <summary>More than any preferences the module keeps; a larger file is not read.</summary>
    public const long MaxFileBytes = 1 << 20;

    private void Load()
    {
        if (Directory.Exists(FilePath))
        {
            writeFailureSaid = true;
            log.Error($"Preferences file '{FilePath}' cannot be read or written: it is a folder; defaults are used and the preferences of this run are not kept");
            return;
        }
        if (!File.Exists(FilePath)) return;
        try
        {
            if (ReadText() is not { } text) return;
            var root = JObject.Parse(text);
            foreach (var p in root.Properties())
                if (p.Value is JValue v && v.Type is JTokenType.String or JTokenType.Integer or JTokenType.Float)
                    values[p.Name] = v;
        }
        catch (JsonException e)
        {
            values.Clear();
            log.Error($"Preferences file '{FilePath}' could not be read and was ignored: {e.Message}; {KeepAside()}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            values.Clear();
            log.Error($"Preferences file '{FilePath}' could not be read and was ignored: {e.Message}");
        }
    }

    // Devices and pipes report no length, and opening a pipe waits for a writer: only a file with content is opened,
    // and no more than the cap is read from it.
    private string? ReadText()
    {
        long length = new FileInfo(FilePath).Length;
        if (length == 0)
        {
            log.Warning($"Preferences file '{FilePath}' cannot be read: it is empty or not a regular file; defaults are used");
            return null;
        }
        if (length > MaxFileBytes)
        {
            log.Error($"Preferences file '{FilePath}' cannot be read: it is larger than {MaxFileBytes} bytes; defaults are used");
            return null;
        }
        using var stream = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[length];
        int read = stream.ReadAtLeast(buffer, buffer.Length, throwOnEndOfStream: false);
        return DataFolders.Utf8.GetString(buffer, 0, read);
    }

    // The next save would overwrite what could still be read by hand.
    private string KeepAside()
    {
        var aside = $"{FilePath}.unreadable-{DateTime.UtcNow:yyyyMMddTHHmmssfff}";
        try
        {
            File.Move(FilePath, aside);
            return "kept as " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be kept aside: " + e.Message;
        }
    }

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }
    public void DeleteKey(string key) { lock (gate) values.Remove(key); }
    public void DeleteAll() { lock (gate) values.Clear(); }

    public void SetString(string key, string value) { lock (gate) values[key] = new JValue(value); }
    public void SetInt(string key, int value) { lock (gate) values[key] = new JValue((long)value); }
    public void SetFloat(string key, float value) { lock (gate) values[key] = new JValue((double)value); }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == JTokenType.String ? (string)v.Value! : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        // A stored number that does not fit (a long, or one past any integer type) reads as absent.
        lock (gate) return values.TryGetValue(key, out var v) && v.Value is long n && n is >= int.MinValue and <= int.MaxValue ? (int)n : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v.Type == JTokenType.Float ? Convert.ToSingle(v.Value, CultureInfo.InvariantCulture) : defaultValue;
    }

    public void Save()
    {
        string text;
        lock (gate)
        {
            var root = new JObject();
            foreach (var (k, v) in values) root[k] = v;
            text = root.ToString(Formatting.Indented);
        }
        try
        {
            // A file the user made read-only is theirs; the rename would replace it and lose its mode.
            if (IsReadOnly()) { SayNotWritten("the file is read-only"); return; }
            DataFolders.WriteAtomically(FilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            SayNotWritten(e.Message);
        }
    }

    private bool IsReadOnly()
    {
        if (!File.Exists(FilePath)) return false;
        if (OperatingSystem.IsWindows()) return File.GetAttributes(FilePath).HasFlag(FileAttributes.ReadOnly);
        return (File.GetUnixFileMode(FilePath) & UnixFileMode.UserWrite) == 0;
    }

    private void SayNotWritten(string reason)
    {
        if (writeFailureSaid) return;
        writeFailureSaid = true;
        log.Error($"Preferences file '{FilePath}' cannot be written: {reason}; the preferences of this run are not kept");
    }
}

/// <summary>Static view of the current engine's preferences.</summary>
public static class Prefs
{
    private static PreferenceStore P => Engine.Current.Preferences;
    public static bool HasKey(string key) => P.HasKey(key);
    public static void DeleteKey(string key) => P.DeleteKey(key);
    public static void DeleteAll() => P.DeleteAll();
    public static void SetString(string key, string value) => P.SetString(key, value);
    public static void SetInt(string key, int value) => P.SetInt(key, value);
    public static void SetFloat(string key, float value) => P.SetFloat(key, value);
    public static string GetString(string key, string defaultValue = "") => P.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => P.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => P.GetFloat(key, defaultValue);
    public static void Save() => P.Save();
}
