namespace Brimvale.Platform;

/// <summary>Plays named clips on layers; what the interface needs of it is which clip plays and how long it is.</summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, (string Name, float Length)> playing = new();

    public void Play(string clip, float lengthSeconds, int layer = 0) => playing[layer] = (clip, MathF.Max(0f, lengthSeconds));

    public string? GetCurrentClipName(int layer = 0) => playing.TryGetValue(layer, out var p) ? p.Name : null;

    /// <summary>Length in seconds of the clip playing on a layer; 0 when none plays.</summary>
    public float GetCurrentClipLength(int layer = 0) => playing.TryGetValue(layer, out var p) ? p.Length : 0f;
}
