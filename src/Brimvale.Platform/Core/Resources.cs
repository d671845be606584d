namespace Brimvale.Platform;

/// <summary>Files under the program's assets folder, loaded by name with or without their extension.</summary>
public sealed class ResourceStore
{
    private readonly Logger log;

    public ResourceStore(string root, Logger log)
    {
        Root = Path.GetFullPath(root);
        this.log = log;
    }

    public string Root { get; }

    /// <summary>The file for a name such as "fonts/DejaVuSans" or "BrimvaleLoggerSettings"; null when absent.</summary>
    public string? PathOf(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, name));
        // Names come from code, but a name must never leave the assets folder.
        if (!full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        if (File.Exists(full)) return full;
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return null;
        var stem = Path.GetFileName(full);
        return Directory.EnumerateFiles(dir, stem + ".*").OrderBy(f => f, StringComparer.Ordinal).FirstOrDefault();
    }

    public bool Exists(string name) => PathOf(name) is not null;

    public string? LoadText(string name)
    {
        var p = PathOf(name);
        if (p is null) return null;
        try { return File.ReadAllText(p); }
        catch (IOException e) { log.Error($"Resource '{name}' could not be read: {e.Message}"); return null; }
    }

    public byte[]? LoadBytes(string name)
    {
        var p = PathOf(name);
        if (p is null) return null;
        try { return File.ReadAllBytes(p); }
        catch (IOException e) { log.Error($"Resource '{name}' could not be read: {e.Message}"); return null; }
    }
}
