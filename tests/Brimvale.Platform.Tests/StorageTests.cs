/*
 * Checks what the platform layer keeps on disk: preferences, the choice of data folder, resource
 * lookup and the log file. The tests work inside a temporary directory created for the test
 * instance and deleted with its contents at the end. Persistence is shown by disposing one
 * HeadlessHost and opening another on the same directory, or by writing preferences.json by hand
 * before the host starts.
 */
using Brimvale.Platform;

namespace Brimvale.Platform.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("brimvale-prefs-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Preferences_survive_a_restart_typed_and_leave_no_temporary_file()
    {
        // The block disposes the first host before the second opens the same directory, so the
        // values below must come from the file.
        using (var first = new HeadlessHost(dir))
        {
            Prefs.SetString("s", "text");
            Prefs.SetInt("i", 7);
            Prefs.SetFloat("f", 1.5f);
            Prefs.Save();
        }
        using var second = new HeadlessHost(dir);
        Assert.Equal("text", Prefs.GetString("s"));
        Assert.Equal(7, Prefs.GetInt("i"));
        Assert.Equal(1.5f, Prefs.GetFloat("f"));
        // Asking for the wrong type gives the default instead of converting: the text "text" reads
        // as 0, and the integer 7 read as a float gives the fallback 3.
        Assert.Equal(0, Prefs.GetInt("s"));
        Assert.Equal(3f, Prefs.GetFloat("i", 3f));
        Assert.False(Prefs.HasKey("missing"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_damaged_preferences_file_is_logged_and_read_as_empty()
    {
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{ not json");
        using var host = new HeadlessHost(dir);
        Assert.False(Prefs.HasKey("anything"));
        Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("preferences.json"));
        // A damaged file must not block later saves, so a new key is written and looked for in the
        // file.
        Prefs.SetInt("k", 1);
        Prefs.Save();
        Assert.Contains("\"k\"", File.ReadAllText(Path.Combine(dir, "preferences.json")));
    }

    [Theory]
    [InlineData("/custom/dir", null, "/home/u", "/custom/dir")]
    [InlineData(null, "/xdg", "/home/u", "/xdg/brimvale")]
    [InlineData(null, "relative", "/home/u", "/home/u/.local/share/brimvale")]
    [InlineData(null, null, "/home/u", "/home/u/.local/share/brimvale")]
    public void Data_folder_follows_the_override_then_the_desktop_convention(string? over, string? xdg, string home, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        // Moves absolute sample paths under the temporary directory, so "/xdg" becomes an xdg
        // folder inside it. "relative" stays as it is, because that row needs a path that is not
        // absolute.
        string Map(string p) => p.StartsWith('/') ? Path.Combine(dir, p.TrimStart('/')) : p;
        var env = new Dictionary<string, string?>
        {
            [DataFolders.EnvironmentVariable] = over is null ? null : Map(over),
            ["XDG_DATA_HOME"] = xdg is null ? null : xdg.StartsWith('/') ? Map(xdg) : xdg,
            ["HOME"] = Map(home),
        };
        // The lookup is passed in, so the process environment is not touched. The override is used
        // as given, while the two fallbacks end in "brimvale".
        Assert.Equal(Map(expected), DataFolders.Resolve(k => env.GetValueOrDefault(k)));
    }

    [Fact]
    public void Resources_load_by_name_with_or_without_extension_and_never_outside_the_folder()
    {
        var assets = Directory.CreateDirectory(Path.Combine(dir, "assets")).FullName;
        Directory.CreateDirectory(Path.Combine(assets, "fonts"));
        File.WriteAllText(Path.Combine(assets, "Settings.json"), "{}");
        File.WriteAllBytes(Path.Combine(assets, "fonts", "Face.ttf"), new byte[] { 1, 2 });
        // This file really exists beside the assets folder, so the null for "../secret" means the
        // path was refused and not that nothing was there.
        File.WriteAllText(Path.Combine(dir, "secret.txt"), "no");
        var store = new ResourceStore(assets, new Logger());
        Assert.Equal("{}", store.LoadText("Settings"));
        Assert.Equal("{}", store.LoadText("Settings.json"));
        Assert.Equal(new byte[] { 1, 2 }, store.LoadBytes("fonts/Face"));
        Assert.Null(store.LoadText("../secret"));
        Assert.Null(store.LoadText("missing"));
    }
    /// <summary>
    /// The rows are a number beyond 64 bits, 2^32 (which would become 0 if cut to 32 bits), one
    /// below the smallest int, and a quoted number.
    /// </summary>
    [Theory]
    [InlineData("99999999999999999999999")]
    [InlineData("4294967296")]
    [InlineData("-2147483649")]
    [InlineData("\"7\"")]
    public void A_stored_integer_that_does_not_fit_reads_as_its_default(string stored)
    {
        // Doubled braces are literal ones in an interpolated string. The valid "ok" entry shows
        // that one bad value does not spoil the rest of the file.
        File.WriteAllText(Path.Combine(dir, "preferences.json"), $"{{\"n\": {stored}, \"ok\": -7}}");
        using var host = new HeadlessHost(dir);
        Assert.Equal(-1, Prefs.GetInt("n", -1));
        Assert.Equal(-7, Prefs.GetInt("ok", -1));
    }

    [Fact]
    public void Text_with_a_lone_surrogate_is_saved_with_a_replacement_character_and_the_log_file_keeps_writing()
    {
        var file = Path.Combine(dir, "preferences.json");
        var logPath = Path.Combine(dir, "logs", "run.log");
        // Both are disposed at the end of the block, so the log is closed before it is read below.
        using (var sink = new FileLogSink(logPath))
        using (new HeadlessHost(dir))
        {
            Prefs.SetString("name", "a\uD800b");
            Prefs.Save();
            sink.Write(LogLevel.Warning, "host said a\uDC00b");
            sink.Write(LogLevel.Info, "next line");
        }
        using var again = new HeadlessHost(dir);
        Assert.Equal("a\uFFFDb", Prefs.GetString("name"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
        var lines = File.ReadAllLines(logPath);
        Assert.Contains(lines, l => l.EndsWith("host said a\uFFFDb", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("next line", StringComparison.Ordinal));
    }
}
