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
}
