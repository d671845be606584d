namespace Brimvale;

/// <summary>
/// Keeps an observer attached to the current websocket client: when a client shuts down, the observer attaches to
/// the next one if the world type then allows it.
/// </summary>
internal sealed class WebsocketSourceAttachment : IDisposable
{
    private readonly IWebSocketObserver observer;
    private readonly Func<bool> attachAfterShutdown;
    private readonly Action? beforeReAttach;
    private WebsocketHelper? client;

    public WebsocketSourceAttachment(IWebSocketObserver observer, Func<bool> attachAfterShutdown, Action? beforeReAttach = null)
    {
        this.observer = observer;
        this.attachAfterShutdown = attachAfterShutdown;
        this.beforeReAttach = beforeReAttach;
        Attach();
        WebsocketHelper.OnDeinitialize += ReAttach;
    }

    public WebsocketHelper Client => client ?? WebsocketHelper.Instatnce;

    /// <summary>The client attached to, without making one.</summary>
    public WebsocketHelper? Current => client;

    /// <summary>Raised after attaching to a new client, with the client left behind (if any).</summary>
    public event Action<WebsocketHelper?, WebsocketHelper>? Attached;

    public static bool InNormalWorld() => AppManager.worldType == Constants.WorldType.civilized;

    public static bool InGrayWorld() => AppManager.worldType == Constants.WorldType.grey;

    public void ReAttach()
    {
        beforeReAttach?.Invoke();
        if (attachAfterShutdown()) Attach();
        else client = null;
    }

    private void Attach()
    {
        var former = client;
        var next = WebsocketHelper.Instatnce;
        client = next;
        next.AttachObserver(observer);
        var handler = Attached;
        if (handler is null) return;
        try { handler(former, next); }
        catch (Exception e) { Brimvale.Platform.Log.Error("WebsocketSourceAttachment Attached event : " + e.Message); }
    }

    public void Dispose()
    {
        WebsocketHelper.OnDeinitialize -= ReAttach;
        client?.DetachObserver(observer);
        client = null;
    }
}
