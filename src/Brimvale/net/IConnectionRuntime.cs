namespace Brimvale;

/// <summary>Time, waits and threads of the websocket client; tests pass a clock they move themselves.</summary>
public interface IConnectionRuntime
{
    DateTime UtcNow { get; }

    void RunOnNewThread(Action action);

    /// <summary>Waits the given milliseconds, or less when the token is cancelled.</summary>
    void Sleep(int milliseconds, CancellationToken cancel);
}

public sealed class SystemConnectionRuntime : IConnectionRuntime
{
    public DateTime UtcNow => DateTime.UtcNow;

    public void RunOnNewThread(Action action) => ThreadingHelper.RunOnSeperateThread(action);

    public void Sleep(int milliseconds, CancellationToken cancel) => cancel.WaitHandle.WaitOne(milliseconds);
}
