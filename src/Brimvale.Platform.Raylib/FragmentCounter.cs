namespace Brimvale.Platform.Raylib;

/// <summary>
/// A debug count of the fragments a frame writes (the GL's samples-passed query over the whole frame, texture passes
/// included): divided by the screen's pixels, how many layers each pixel is filled with on average. Reading the count
/// waits for the rasterizer, so it is taken only while asked for. A pass that counts for itself pauses it and adds
/// what it counted.
/// </summary>
internal sealed class FragmentCounter
{
    private readonly SamplesQuery query = new();
    private bool running, paused;
    private long total;

    /// <summary>Fragments of the last frame counted; -1 where the driver cannot count.</summary>
    public long Last { get; private set; } = -1;

    public void Begin()
    {
        if (!query.Available) return;
        total = 0;
        query.Begin();
        running = true;
    }

    public void End()
    {
        Pause();
        if (!paused) return;
        paused = false;
        Last = total;
    }

    /// <summary>Stops counting until <see cref="Resume"/>, keeping what was counted.</summary>
    public void Pause()
    {
        if (!running) return;
        total += query.End();
        running = false;
        paused = true;
    }

    public void Resume()
    {
        if (!paused) return;
        query.Begin();
        paused = false;
        running = true;
    }

    /// <summary>Fragments another query counted while this one was paused.</summary>
    public void Add(long count)
    {
        if (paused && count > 0) total += count;
    }
}
