/*
 * Runs the desktop program as a child process under dotnet and judges it from outside: by its exit
 * code, its printed output, its preferences file and the connections a sample server counted. The
 * signal test starts the server first, points the program at it through environment variables,
 * waits for a connection, then sends the signal and checks what the stop left behind. The display
 * test starts the program with no display it can use and reads the line it prints. Both build the
 * command with Start and wrap the process in Run, which gathers output from callbacks while the
 * test waits.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Brimvale.Desktop;
using Brimvale.SampleServer;

namespace Brimvale.Render.Tests;

/// <summary>The desktop program as a process: told to stop by a signal, and started where no window can open.</summary>
public sealed class ProgramLifetimeTests
{
    private const int SIGINT = 2;
    private const int SIGTERM = 15;
    private const string Token = "lifetime-token";

    [Theory]
    [InlineData(SIGTERM, true)]
    [InlineData(SIGINT, true)]
    [InlineData(SIGTERM, false)]
    [InlineData(SIGINT, false)]
    public async Task A_signal_ends_the_run_with_preferences_saved_and_no_new_connection(int signal, bool headless)
    {
        Process? xvfb = null;
        int display = 0;
        if (!headless)
        {
            // With no Xvfb path found, the windowed cases return here and count as passed.
            if (Display.XvfbPath() is not { } xvfbPath) return;
            xvfb = XvfbServer.Start(xvfbPath, out display);
            Assert.NotNull(xvfb);
        }
        var data = Directory.CreateTempSubdirectory("brimvale-signal-").FullName;
        await using var server = new SampleServerHost(new SampleServerOptions { Port = 0, Token = Token });
        try
        {
            await server.StartAsync();
            // A run this test loses (its host killed before the signal) still ends by itself within a minute or so.
            string[] arguments = ["--scene", "NewSpacesScene", "--frames", "3600"];
            var start = Start(data, headless ? ["--headless", .. arguments] : arguments);
            start.Environment["BRIMVALE_SERVER_URL"] = server.BaseAddress.AbsoluteUri;
            start.Environment["BRIMVALE_TOKEN"] = Token;
            start.Environment["BRIMVALE_PROBE_URL"] = server.ProbeUrl.AbsoluteUri;
            start.Environment["BRIMVALE_PROBE_MARKER"] = SampleServerOptions.DefaultProbeMarker;
            if (!headless) start.Environment["DISPLAY"] = $":{display}";
            // A child takes over its parent's ignored signals at the moment it is started, so the
            // constructor, which starts the process, has to run inside the wrapper.
            using var run = HearingInterrupts(() => new Run(start));

            // A program that dies early ends the wait too; the next assertion tells that case from
            // a connection and shows the output.
            Assert.True(await Until(() => server.AcceptedConnections > 0 || run.Process.HasExited, TimeSpan.FromSeconds(60)), "no connection within 60 s");
            Assert.False(run.Process.HasExited, run.Output());
            // Frames keep running a moment; whatever the run saved so far goes, so the file seen later is the stop's.
            await Task.Delay(1000);
            var prefs = Path.Combine(data, "preferences.json");
            // Delete does nothing when the file is not there, so a run that has saved nothing yet
            // passes this step.
            File.Delete(prefs);
            // Taken before the signal, so an equal count at the end means the stop opened no
            // connection, however many the start made.
            int connections = server.AcceptedConnections;

            Assert.Equal(0, kill(run.Process.Id, signal));
            Assert.True(await run.Exited(TimeSpan.FromSeconds(30)), "still running 30 s after the signal\n" + run.Output());

            Assert.True(run.Process.ExitCode == 0, $"exit code {run.Process.ExitCode}\n{run.Output()}");
            Assert.True(File.Exists(prefs), "no preferences saved\n" + run.Output());
            Assert.Equal(connections, server.AcceptedConnections);
            Assert.DoesNotContain("WebsocketHelper send", run.Output(), StringComparison.Ordinal);
        }
        finally
        {
            // The run is disposed on leaving the try block, before this point, so the program is
            // gone before its display and its data folder are.
            if (xvfb is not null) XvfbServer.Stop(xvfb);
            Directory.Delete(data, recursive: true);
        }
    }

    [Theory]
    [InlineData(":987")]
    [InlineData(null)]
    public async Task Without_a_usable_display_one_line_says_so_and_names_headless_and_the_exit_code_is_1(string? display)
    {
        var data = Directory.CreateTempSubdirectory("brimvale-nodisplay-").FullName;
        try
        {
            var start = Start(data, ["--frames", "5"]);
            // An inherited Wayland display could still give the program a window, so both cases
            // drop it.
            start.Environment.Remove("WAYLAND_DISPLAY");
            if (display is null) start.Environment.Remove("DISPLAY");
            else start.Environment["DISPLAY"] = display;
            using var run = new Run(start);
            Assert.True(await run.Exited(TimeSpan.FromSeconds(60)), run.Output());

            // Output holds standard output and standard error together, so a single line here
            // means one line over both streams; blank lines are not counted.
            var lines = run.Output().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            Assert.Equal(1, run.Process.ExitCode);
            var line = Assert.Single(lines);
            Assert.Contains("display", line, StringComparison.OrdinalIgnoreCase);
            Assert.Contains("--headless", line, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static ProcessStartInfo Start(string dataFolder, string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet", [typeof(DesktopHost).Assembly.Location, .. arguments])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["BRIMVALE_DATA_DIR"] = dataFolder;
        // An address inherited from the test's own environment must not reach the program; the
        // signal test sets its server's address after this call.
        start.Environment.Remove("BRIMVALE_SERVER_URL");
        return start;
    }

    /// <summary>
    /// The condition is checked before the limit, so one that already holds gives true whatever the
    /// limit is.
    /// </summary>
    private static async Task<bool> Until(Func<bool> condition, TimeSpan limit)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > limit) return false;
            await Task.Delay(50);
        }
        return true;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    [DllImport("libc")]
    private static extern nint signal(int signum, nint handler);

    /// <summary>
    /// Starts the run with Ctrl+C heard. Tests started in the background by a script inherit it ignored (the shell
    /// sets that for its background jobs), and the run would inherit it from them.
    /// </summary>
    private static T HearingInterrupts<T>(Func<T> start)
    {
        // These are the C library's SIG_DFL and SIG_IGN, passed as plain numbers in place of a
        // handler's address.
        const nint Default = 0, Ignore = 1;
        // The line holds a hexadecimal mask in which signal n is bit n - 1. SIGINT is 2, so its
        // bit is 0x2: a mask ending in 1002 has it set, one ending in 1000 has not. With no such
        // line, the signal counts as not ignored.
        bool ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal)) is { } line
            && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << (SIGINT - 1))) != 0;
        if (!ignored) return start();
        // This setting belongs to the whole process, so the test host hears Ctrl+C as well until
        // the finally block ignores it again, even if start throws.
        signal(SIGINT, Default);
        try { return start(); }
        finally { signal(SIGINT, Ignore); }
    }

    /// <summary>A started program whose output is gathered as it comes; killed if a test leaves it running.</summary>
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// Also serves as the lock: the two streams' callbacks can run at the same time as each
        /// other and as a test reading the text.
        /// </summary>
        private readonly System.Text.StringBuilder output = new();

        public Run(ProcessStartInfo start)
        {
            Process = new Process { StartInfo = start };
            // Both handlers are attached before reading begins, so no line is missed; reading
            // itself can only begin once the process has started.
            Process.OutputDataReceived += (_, e) => Add(e.Data);
            Process.ErrorDataReceived += (_, e) => Add(e.Data);
            Process.Start();
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
        }

        public Process Process { get; }

        private void Add(string? line)
        {
            // A null line marks the end of a stream.
            if (line is null) return;
            lock (output) output.Append(line).Append('\n');
        }

        public string Output()
        {
            lock (output) return output.ToString();
        }

        public async Task<bool> Exited(TimeSpan limit)
        {
            using var timeout = new CancellationTokenSource(limit);
            try
            {
                // With redirected output this also waits for both streams to end, so after true
                // the gathered text is complete. After false the process is still running and is
                // left to Dispose.
                await Process.WaitForExitAsync(timeout.Token);
                return true;
            }
            catch (OperationCanceledException)
            {
                return false;
            }
        }

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill(entireProcessTree: true);
            Process.Dispose();
        }
    }
}
