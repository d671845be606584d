/*
 * Starts the desktop program as a child process on data folders spoiled in various ways, and
 * judges it by its exit code, its output and the files it leaves. Each case gets its own folder,
 * which is spoiled before Run launches the program there. Cases that need unchangeable files run
 * only where a probe shows that the flag takes effect, and that flag must be cleared again before
 * the folders can be deleted.
 */
using System.Diagnostics;
using Brimvale.Desktop;

namespace Brimvale.Render.Tests;

/// <summary>The desktop program, without a window, on data folders that cannot be used as they are.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class DataFolderTests
{
    private const string Prefs = "preferences.json";
    private const string LogFile = "brimvale.log";

    // How each folder is spoiled, and which files the program must say (once each) it cannot use.
    private static readonly (string Case, Action<string> Spoil, string[] Said)[] Cases =
    [
        ("preferences a pipe", d => Mkfifo(Path.Combine(d, Prefs)), [Prefs]),
        ("preferences a link to an endless device", d => File.CreateSymbolicLink(Path.Combine(d, Prefs), "/dev/zero"), [Prefs]),
        ("read-only preferences", d => { File.WriteAllText(Path.Combine(d, Prefs), ReadOnlyText); File.SetUnixFileMode(Path.Combine(d, Prefs), UnixFileMode.UserRead); }, [Prefs]),
        ("preferences a folder", d => Directory.CreateDirectory(Path.Combine(d, Prefs)), [Prefs]),
        ("temporary file a folder", d => Directory.CreateDirectory(Path.Combine(d, Prefs + ".tmp")), [Prefs]),
        ("log a folder", d => Directory.CreateDirectory(Path.Combine(d, "logs", LogFile)), [LogFile]),
        ("logs a file", d => File.WriteAllText(Path.Combine(d, "logs"), "x"), [LogFile]),
        ("data folder a file", d => { Directory.Delete(d); File.WriteAllText(d, "x"); }, [LogFile, Prefs]),
        ("immutable preferences", d => { File.WriteAllText(Path.Combine(d, Prefs), "{\"a\":1}"); Immutable(Path.Combine(d, Prefs)); }, [Prefs]),
        ("immutable data folder", Immutable, [LogFile, Prefs]),
    ];

    [Fact]
    public async Task The_program_starts_with_defaults_says_once_which_file_it_cannot_use_and_exits_0()
    {
        var root = Directory.CreateTempSubdirectory("brimvale-data-").FullName;
        try
        {
            bool immutable = CanMakeImmutable(root);
            // The index is taken after filtering and names the case's folder, so the runs share no
            // files and their processes can overlap.
            var runs = Cases.Where(c => immutable || !c.Case.StartsWith("immutable", StringComparison.Ordinal)).Select(async (c, i) =>
            {
                var dir = Path.Combine(root, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                Directory.CreateDirectory(dir);
                // The folder has to exist first: one case deletes it and puts a file in its place.
                c.Spoil(dir);
                var (code, output) = await Run(dir);
                var problems = new List<string>();
                if (code != 0) problems.Add($"exit code {code}");
                foreach (var file in c.Said)
                {
                    // A line counts only if it holds both the file name and " be ", so a mere
                    // mention of a path is not taken for the complaint. Zero means the program
                    // kept silent, two that it repeated itself.
                    int said = output.Count(l => l.Contains(file, StringComparison.Ordinal) && l.Contains(" be ", StringComparison.Ordinal));
                    if (said != 1) problems.Add($"{file} said {said} times");
                }
                if (c.Case == "read-only preferences")
                {
                    var prefs = Path.Combine(dir, Prefs);
                    // The mode alone does not protect the file: in a writable folder it can still
                    // be replaced by a rename, so both text and mode are compared.
                    if (File.ReadAllText(prefs) != ReadOnlyText || File.GetUnixFileMode(prefs) != UnixFileMode.UserRead) problems.Add("the read-only file was replaced");
                }
                return problems.Count == 0 ? null : $"{c.Case}: {string.Join(", ", problems)}\n    " + string.Join("\n    ", output.TakeLast(8));
            });
            // Waits for all the runs before judging, so one failing case does not hide the others.
            var failures = (await Task.WhenAll(runs)).Where(f => f is not null).ToList();
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            // An unchangeable entry cannot be deleted, so the flags come off first, also after a
            // failure.
            Mutable(root);
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public async Task An_unreadable_preferences_file_is_kept_aside_before_it_is_written_anew()
    {
        var dir = Directory.CreateTempSubdirectory("brimvale-data-").FullName;
        try
        {
            // JSON cut off after a comma, with its brace never closed, so it cannot be parsed.
            const string damaged = "{\"option_spaces_zoom_speed\":\"3\",";
            File.WriteAllText(Path.Combine(dir, Prefs), damaged);
            var (code, output) = await Run(dir);
            Assert.Equal(0, code);
            var aside = Assert.Single(Directory.GetFiles(dir, Prefs + ".unreadable-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            // Parse throws on invalid JSON, so this call is itself the check that the new file is
            // readable.
            Newtonsoft.Json.Linq.JObject.Parse(File.ReadAllText(Path.Combine(dir, Prefs)));
            Assert.Single(output, l => l.Contains(aside, StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private const string ReadOnlyText = "{\"a\":1}";

    /// <summary>
    /// Opening a pipe for reading normally blocks until something opens it for writing, so a
    /// program that just opened its preferences would hang here until Run's time limit.
    /// </summary>
    private static void Mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    private static async Task<(int Code, List<string> Output)> Run(string dataFolder)
    {
        var start = new ProcessStartInfo("dotnet", [typeof(DesktopHost).Assembly.Location, "--headless", "--frames", "20"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["BRIMVALE_DATA_DIR"] = dataFolder;
        // A server address set in the tester's own environment would otherwise be inherited by the
        // child.
        start.Environment.Remove("BRIMVALE_SERVER_URL");
        using var p = Process.Start(start)!;
        var output = new List<string>();
        // Both reads start before the wait, because a child that fills an unread output pipe
        // blocks and would never exit.
        var err = p.StandardError.ReadToEndAsync();
        var @out = p.StandardOutput.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            // Killing the whole tree closes the pipes, so the reads below can finish; the second
            // wait makes the exit code available.
            p.Kill(entireProcessTree: true);
            await p.WaitForExitAsync();
            output.Add("still running after 60 s");
        }
        output.AddRange((await @out + await err).Split('\n'));
        return (p.ExitCode, output);
    }

    // Only a privileged user can mark a file unchangeable; elsewhere those cases are left out.
    private static void Immutable(string path) => Chattr("+i", path);

    /// <summary>
    /// Flags a scratch file and tries to append to it. If the write succeeds, the flag did not
    /// take, whether for lack of rights, file system support or the tool itself.
    /// </summary>
    private static bool CanMakeImmutable(string root)
    {
        var probe = Path.Combine(root, "probe");
        File.WriteAllText(probe, "");
        try
        {
            Immutable(probe);
            File.AppendAllText(probe, "x");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
        finally
        {
            // Cleared on both paths, since a flagged probe could not be deleted.
            Chattr("-i", probe);
            File.Delete(probe);
        }
    }

    private static void Mutable(string root)
    {
        foreach (var path in Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).Append(root)) Chattr("-i", path);
    }

    /// <summary>
    /// The exit code is ignored, so a refused change goes unnoticed here; CanMakeImmutable finds it
    /// out by trying a write.
    /// </summary>
    private static void Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { UseShellExecute = false, RedirectStandardError = true })!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // No such tool: nothing was made unchangeable.
        }
    }
}
