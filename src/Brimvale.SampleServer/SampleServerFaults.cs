namespace Brimvale.SampleServer;

/// <summary>Switches that tests flip to make the server misbehave.</summary>
public sealed class SampleServerFaults
{
    private volatile bool withholdReplies;

    /// <summary>Requests are read and left unanswered.</summary>
    public bool WithholdReplies
    {
        get => withholdReplies;
        set => withholdReplies = value;
    }

    /// <summary>Picture paths (below the image base) answered with a blank picture of <see cref="OversizePictureSide"/> pixels a side.</summary>
    public Func<string, bool>? OversizePictures { get; set; }

    public int OversizePictureSide { get; set; } = 8192;

    /// <summary>A picture's headers go out at once; its body waits for this.</summary>
    public Task PictureBodyGate { get; set; } = Task.CompletedTask;

    /// <summary>A gate of one picture path's own (none: no gate), waited for after <see cref="PictureBodyGate"/>.</summary>
    public Func<string, Task?>? PictureBodyGateOf { get; set; }

    /// <summary>A video's headers go out at once; its body waits for this.</summary>
    public Task VideoBodyGate { get; set; } = Task.CompletedTask;

    /// <summary>Above 0, a video's body goes out this many bytes at a time, 50 ms apart.</summary>
    public int VideoTrickleBytes { get; set; }

    /// <summary>Video posts are answered with this video in place of the sample one.</summary>
    public byte[]? VideoBody { get; set; }

    /// <summary>A video's body goes out without its length declared, as a stream would.</summary>
    public bool VideoLengthUndeclared { get; set; }
}
