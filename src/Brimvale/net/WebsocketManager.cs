/*
 * Ties the connection to whether the application is in use. Enabling makes the client and
 * registers for focus and pause changes. A pause closes at once, while a loss of focus starts a
 * coroutine that closes after the timeout, and a return of either kind cancels that wait and
 * reopens. Because the shared client is looked up at each use, a call after its shutdown makes a
 * new one.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Closes the connection on pause and after a longer loss of focus; reopens it when the module comes back.</summary>
public sealed class WebsocketManager : Component, IApplicationFocusObserver, IApplicationPauseObserver
{
    /// <summary>Seconds between a loss of focus and the close.</summary>
    public float timeout = 30f;

    private ApplicationStatusTracker? appTracker;
    private bool isCoroutineRunning;

    internal bool IsCloseWaiting => isCoroutineRunning;

    protected override void Awake() => appTracker = ApplicationStatusTracker.Instance;

    protected override void OnEnable()
    {
        // Read only for its effect: it makes the client, which starts connecting if a token is
        // available.
        _ = WebsocketHelper.Instatnce;
        if (appTracker is null) return;
        appTracker.AddApplicationFocusListener(this);
        appTracker.AddApplicationPauseListener(this);
    }

    protected override void OnDisable()
    {
        if (appTracker is null) return;
        appTracker.RemoveApplicationFocuseListener(this);
        appTracker.RemoveApplicationPauseListener(this);
    }

    public void OnFocusChanged(bool focus)
    {
        if (focus)
        {
            // Cleared by hand, because a stopped coroutine does not reach its last line; left set,
            // it would keep the next loss of focus from starting a wait.
            isCoroutineRunning = false;
            StopAllCoroutines();
            OpenConnection();
            return;
        }
        // The flag keeps a second loss of focus from starting another wait, so the timeout runs
        // from the first one.
        if (WebsocketHelper.Instatnce.State != WebSocketState.Closed && !isCoroutineRunning)
            StartCoroutine(DisposeWebSocketAfter(timeout));
    }

    public void OnPauseChanged(bool pause)
    {
        // A pause replaces any wait begun by a loss of focus, so the close happens once and now.
        isCoroutineRunning = false;
        StopAllCoroutines();
        if (pause) FinalizeWebsocket();
        else OpenConnection();
    }

    public IEnumerator DisposeWebSocketAfter(float seconds)
    {
        isCoroutineRunning = true;
        yield return new WaitForSeconds(seconds);
        FinalizeWebsocket();
        isCoroutineRunning = false;
    }

    public void OpenConnection()
    {
        var client = WebsocketHelper.Instatnce;
        // While an attempt is under way TryConnect does nothing, so focus and pause returning
        // together lead to one attempt.
        if (client.State != WebSocketState.Open) client.TryConnect();
    }

    /// <summary>A close at this side's request, so the overlay stays hidden.</summary>
    public void FinalizeWebsocket() => WebsocketHelper.Instatnce.CloseConnection();
}
