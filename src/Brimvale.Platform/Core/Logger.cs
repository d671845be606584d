/*
 * Carries log lines from callers to pluggable sinks. The static Log picks the current engine's
 * Logger, or a console fallback, and the level methods funnel into Logger.Write, which hands the
 * line to the sinks one after another on the calling thread. The sinks print to the console,
 * append to a file or keep lines in memory. Logger's lock covers only its sink list, so a sink
 * with state of its own must guard it, as the file and memory sinks do.
 */
namespace Brimvale.Platform;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The developer log: every line goes to each sink; safe from any thread.</summary>
public sealed class Logger
{
    private readonly object gate = new();
    private readonly List<ILogSink> sinks = new();

    public Logger(params ILogSink[] sinks) => this.sinks.AddRange(sinks);

    public void AddSink(ILogSink sink) { lock (gate) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (gate) sinks.Remove(sink); }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);
    public void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public void Write(LogLevel level, string message)
    {
        ILogSink[] copy;
        // Sinks run on a copy, outside the lock, so a sink may add or remove sinks during a write
        // without breaking the loop. One removed meanwhile can still get this line.
        lock (gate) copy = sinks.ToArray();
        foreach (var s in copy)
        {
            try { s.Write(level, message); }
            catch { /* a broken sink must not break the caller */ }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Error ? Console.Error : Console.Out;
        w.WriteLine($"[{level}] {message}");
    }
}

public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly object gate = new();
    private readonly StreamWriter writer;
    /// <summary>
    /// Set at the first failed write and never cleared, so the failure is reported once; guarded by
    /// gate.
    /// </summary>
    private bool broken;

    public FileLogSink(string path)
    {
        // The full path is taken first because a bare name such as "game.log" has an empty
        // directory part, which CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // AutoFlush sends each line on at once, so a full disk shows up inside Write's catch.
        writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), DataFolders.Utf8) { AutoFlush = true };
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>The sink, or null with the reason when the file cannot be opened for writing.</summary>
    public static FileLogSink? TryOpen(string path, out string error)
    {
        error = "";
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Other exceptions, such as ArgumentException for an empty path, still reach the
            // caller.
            error = e.Message;
            return null;
        }
    }

    /// <summary>A file that stops taking lines (disk full, made read-only) is left alone; the console still has them.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (gate)
        {
            if (broken) return;
            try { writer.WriteLine($"{DateTime.UtcNow:O} [{level}] {message}"); }
            catch (IOException e)
            {
                broken = true;
                Console.Error.WriteLine($"Log file '{FilePath}' cannot be written any more: {e.Message}");
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { writer.Dispose(); }
            catch (IOException) { }
        }
    }
}

/// <summary>Keeps lines in memory; tests read what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public void Write(LogLevel level, string message) { lock (gate) lines.Add((level, message)); }

    /// <summary>
    /// Returns a snapshot, so callers can enumerate while other threads log; lines added later need
    /// a new read.
    /// </summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines { get { lock (gate) return lines.ToArray(); } }
    public IEnumerable<string> Messages(LogLevel level) => Lines.Where(l => l.Level == level).Select(l => l.Message);
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (gate) lines.Clear(); }
}

/// <summary>Static view of the current engine's log; lines logged with no engine go to the console.</summary>
public static class Log
{
    private static readonly Logger Fallback = new(new ConsoleLogSink());
    /// <summary>
    /// Looked up on every call, so logging follows a change of engine.
    /// </summary>
    private static Logger L => Engine.HasCurrent ? Engine.Current.Log : Fallback;
    public static void Info(string message) => L.Info(message);
    public static void Warning(string message) => L.Warning(message);
    public static void Error(string message) => L.Error(message);
    public static void Exception(Exception e) => L.Exception(e);
}
