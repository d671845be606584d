using System.Text;

namespace Brimvale.Platform;

/// <summary>Where the module keeps its files: BRIMVALE_DATA_DIR, else the desktop's data home.</summary>
public static class DataFolders
{
    public const string EnvironmentVariable = "BRIMVALE_DATA_DIR";

    /// <summary>UTF-8 that writes a replacement character for a lone surrogate instead of throwing.</summary>
    public static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    public static string Resolve(Func<string, string?> env)
    {
        string? dir = env(EnvironmentVariable);
        if (string.IsNullOrWhiteSpace(dir))
        {
            if (OperatingSystem.IsWindows())
                dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Brimvale");
            else if (OperatingSystem.IsMacOS())
                dir = Path.Combine(env("HOME") ?? ".", "Library", "Application Support", "Brimvale");
            else
            {
                var xdg = env("XDG_DATA_HOME");
                dir = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, "brimvale")
                    : Path.Combine(env("HOME") ?? ".", ".local", "share", "brimvale");
            }
        }
        // A folder that cannot be made (a file in its place, no permission) is reported by each file kept in it.
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return dir;
    }

    /// <summary>Writes through a temporary file and a rename, so a crash never leaves half a file.</summary>
    public static void WriteAtomically(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var tmp = path + ".tmp";
        try
        {
            File.WriteAllText(tmp, text, Utf8);
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // What was there before stays; the half-written copy goes.
            try { if (File.Exists(tmp)) File.Delete(tmp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
