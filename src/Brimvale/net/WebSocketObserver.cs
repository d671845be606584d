using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The observers of the connection, and the routing of each reply by its "command" to the observers of that kind.
/// Notices walk a copy taken under the lock, so attaching during a notice affects only later ones.
/// </summary>
public abstract class WebSocketObserver
{
    private readonly object observersLock = new();
    private readonly List<IWebSocketObserver> _observers = new();

    protected WebSocketObserver(Logger log) => ObserverLog = log;

    protected Logger ObserverLog { get; }

    public void AttachObserver(IWebSocketObserver observer)
    {
        lock (observersLock) _observers.Add(observer);
    }

    public void DetachObserver(IWebSocketObserver observer)
    {
        lock (observersLock) _observers.Remove(observer);
    }

    public void DeAttachAllObserver()
    {
        lock (observersLock) _observers.Clear();
    }

    internal int ObserverCount
    {
        get { lock (observersLock) return _observers.Count; }
    }

    private IWebSocketObserver[] Snapshot()
    {
        lock (observersLock) return _observers.ToArray();
    }

    public void NotifyConnectionOpenedObservers()
    {
        foreach (var observer in Snapshot())
        {
            try { observer.OnConnectionOpened(); }
            catch (Exception e) { ObserverLog.Error($"WebSocketObserver OnConnectionOpened event : {e.Message}"); }
        }
    }

    /// <summary>An observer that throws ends the routing of this reply.</summary>
    public void NotifyMessagesObservers(Message message)
    {
        if (message.Command is null || message.Response is null) return;
        var reply = message.Response;
        Action<IWebSocketObserver>? deliver = message.Command switch
        {
            "get_spaces" or "get_spaces_no_exclude" or "get_spaces_in_rect" =>
                o => (o as IWebSocketSpacesMsgObserver)?.OnGetSpacesMessage(reply),
            "get_blocks" or "get_blocks_no_exclude" => o => (o as IWebSocketHeatmapMsgObserver)?.OnGetBlocksMessage(reply),
            "get_metrics" => o => (o as IWebSocketMetricsMsgObserver)?.OnGetMetricsMessage(reply),
            "get_users_in_block" => o => (o as IWebSocketUsersMsgObserver)?.OnGetUsersInBlockMessage(reply),
            _ => null,
        };
        if (deliver is null) return;
        try
        {
            foreach (var observer in Snapshot()) deliver(observer);
        }
        catch (Exception e)
        {
            ObserverLog.Error($"WebSocketObserver {message.Command} event : {e.Message}");
        }
    }
}
