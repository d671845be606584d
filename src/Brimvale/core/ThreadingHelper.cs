using Brimvale.Platform;

namespace Brimvale;

public static class ThreadingHelper
{
    /// <summary>
    /// Runs the action on a new thread and returns at once. Results must reach the scenes through the main-thread
    /// dispatcher; an error that escapes the action is logged rather than ending the process.
    /// </summary>
    public static void RunOnSeperateThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var log = Engine.HasCurrent ? Engine.Current.Log : null;
        var java = JavaInterop.Current;
        var thread = new Thread(() =>
        {
            // The host can only be called from a thread its Java machine knows; off a phone this does nothing.
            java.AttachCurrentThread();
            try { action(); }
            catch (Exception e)
            {
                if (log is not null) log.Exception(e);
                else Log.Exception(e);
            }
            finally { java.DetachCurrentThread(); }
        })
        { IsBackground = true };
        thread.Start();
    }
}
