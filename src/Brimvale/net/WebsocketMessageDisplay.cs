/*
 * Drives the connection overlay from the websocket client's state. Start subscribes to the client
 * and replays its present state through OnWebsocketChange, which either arms a deadline for the
 * status text, starts the delayed retry button or hides the overlay. Update watches the deadline,
 * while the retry button and the dots run as coroutines that DisableUI and EnableRetryButton stop
 * together. A new attempt clears statusChangeSinceRetry and a later change of state sets it, so
 * text armed for a finished attempt stays hidden.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The connection overlay: after a while of connecting a status text with moving dots; shortly after a failure a
/// backdrop and a retry button; hidden again once the connection opens.
/// </summary>
public sealed class WebsocketMessageDisplay : Component, IApplicationFocusObserver, IApplicationPauseObserver
{
    /// <summary>Seconds of connecting before the status text shows.</summary>
    public float displayAfter = 10f;

    /// <summary>Set in the scene; drawing belongs to the view.</summary>
    public IConnectionOverlayView? View;

    private ApplicationStatusTracker? appTracker;
    private WebsocketHelper? subscribedTo;
    /// <summary>
    /// Despite its name, the realtime clock reading at the last Open, in seconds; null until the
    /// first one.
    /// </summary>
    private double? TimeSinceLastOpen;
    private string originalText = "";
    private int dots;
    private bool statusChangeSinceRetry;
    private WebSocketState state = WebSocketState.NotInitialize;
    private float? enableTextAt;

    protected override void Awake() => appTracker = ApplicationStatusTracker.Instance;

    protected override void OnEnable()
    {
        appTracker?.AddApplicationFocusListener(this);
        appTracker?.AddApplicationPauseListener(this);
    }

    protected override void OnDisable()
    {
        // Unsubscribes from the client kept in Start, since the current instance may be a
        // different one by now.
        if (WebsocketHelper.IsInitialize && subscribedTo is not null) subscribedTo.OnStateChange -= OnWebsocketChange;
        subscribedTo = null;
        appTracker?.RemoveApplicationFocuseListener(this);
        appTracker?.RemoveApplicationPauseListener(this);
    }

    protected override void Start()
    {
        if (View is not null)
        {
            // Read before AnimateDots first writes to the view, so the dots are added to the plain
            // text and don't pile up.
            originalText = View.StatusText;
            View.RetryClicked += OnRetryClicked;
            View.RetryButtonVisible = false;
        }
        var client = WebsocketHelper.Instatnce;
        subscribedTo = client;
        client.OnStateChange += OnWebsocketChange;
        // A state reached before the subscription raises no event here, so it is handled by hand.
        OnWebsocketChange(client.State);
    }

    // The delayed "EnableText" outlives DisableUI's stop of the routines; it checks for a change when it fires.
    protected override void Update()
    {
        // A single deadline is held, so a new attempt replaces it: with displayAfter at 10,
        // attempts at 3 s and 8 s give one check, at 18 s.
        if (enableTextAt is { } at && Time.TimeSinceStart >= at)
        {
            enableTextAt = null;
            EnableText();
        }
    }

    private void OnRetryClicked()
    {
        WebsocketHelper.Instatnce.TryConnect();
        // The backdrop and button go one frame after the click; stopping the routines before then
        // drops this step.
        StartCoroutine(Dealy(1, () =>
        {
            if (View is null) return;
            View.ObscurerEnabled = false;
            View.RetryButtonVisible = false;
        }));
    }

    public void OnWebsocketChange(WebSocketState s)
    {
        if (s != state) statusChangeSinceRetry = true;
        state = s;
        var client = WebsocketHelper.IsInitialize ? WebsocketHelper.Instatnce : null;
        switch (s)
        {
            case WebSocketState.Open:
                double now = Engine.Time.RealtimeSinceStartup;
                // Milliseconds since the previous Open. The first Open counts as int.MaxValue and
                // so hides the overlay; one 5 s after the last gives 5000 and leaves it as it is,
                // unless the close was manual.
                long sinceOpen = TimeSinceLastOpen is null ? int.MaxValue : (long)((now - TimeSinceLastOpen.Value) * 1000);
                TimeSinceLastOpen = now;
                if (sinceOpen > 9_999 || client?.WasManualClose == true) DisableUI();
                break;
            case WebSocketState.Closed:
                if (client?.WasManualClose == true) break;
                StartCoroutine(EnableRetryButton());
                break;
            case WebSocketState.NotInitialize:
                StartCoroutine(EnableRetryButton());
                break;
            case WebSocketState.TryToConnect:
                statusChangeSinceRetry = false;
                enableTextAt = Time.TimeSinceStart + displayAfter;
                break;
        }
    }

    public void OnFocusChanged(bool focus)
    {
        // Returning to an open connection hides the overlay even where a quick reopening had left
        // it up.
        if (focus && state == WebSocketState.Open) DisableUI();
    }

    public void OnPauseChanged(bool pause)
    {
        if (!pause && state == WebSocketState.Open) DisableUI();
    }

    public IEnumerator EnableRetryButton()
    {
        yield return new WaitForSeconds(1f);
        // The connection may have opened during the one-second wait, in which case no button is
        // wanted.
        if (WebsocketHelper.IsInitialize && WebsocketHelper.Instatnce.State == WebSocketState.Open) yield break;
        if (View is not null)
        {
            View.StatusTextEnabled = false;
            View.ObscurerEnabled = true;
            View.RetryButtonVisible = true;
        }
        // Ends the dots and other pending retry waits too, so it comes after the view is set.
        StopAllCoroutines();
    }

    public void EnableText()
    {
        if (statusChangeSinceRetry) return;
        StartCoroutine(AnimateDots());
        if (View is null) return;
        View.StatusTextEnabled = true;
        View.ObscurerEnabled = false;
        View.RetryButtonVisible = false;
    }

    public IEnumerator AnimateDots()
    {
        while (true)
        {
            if (View is not null) View.StatusText = originalText + new string('.', dots);
            // Cycles through 0 to 3 by whole seconds: 7.6 s gives 7 % 4 = 3. The text above shows
            // the count from the previous pass.
            dots = (int)Time.RealtimeSinceStartup % 4;
            yield return null;
        }
    }

    public void DisableUI()
    {
        if (View is not null)
        {
            View.StatusTextEnabled = false;
            View.ObscurerEnabled = false;
            View.RetryButtonVisible = false;
        }
        StopAllCoroutines();
    }

    public IEnumerator Dealy(int frames, Action action)
    {
        for (int i = 0; i < frames; i++) yield return null;
        action();
    }

    public IEnumerator InvokeMethod(Action action, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        action();
    }
}
