using Brimvale.Platform;

namespace Brimvale;

/// <summary>Logs each unreadable colour text once, so a server full of them does not flood the log.</summary>
public static class BadColorTexts
{
    private const int Remembered = 256;
    private static readonly HashSet<string> Seen = new();

    public static void Report(string? text)
    {
        var key = text ?? "";
        lock (Seen)
        {
            if (Seen.Count >= Remembered || !Seen.Add(key)) return;
        }
        Log.Warning($"Colour text \"{(key.Length > 32 ? key[..32] + "…" : key)}\" could not be read; white is used");
    }

    internal static void ResetStatics()
    {
        lock (Seen) Seen.Clear();
    }
}
