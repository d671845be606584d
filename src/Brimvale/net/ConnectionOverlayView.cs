/*
 * Maps the overlay's properties onto scene parts that may each be missing: a getter then gives an
 * empty text or false, and a setter does nothing. Start hooks the retry button's click and
 * OnDestroy unhooks it; in between, clicks are passed on as RetryClicked.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The connection overlay drawn on the interface: a status line, a blocking backdrop and a retry button.</summary>
public sealed class ConnectionOverlayView : Component, IConnectionOverlayView
{
    public Text? statusText;
    public SceneObject? obscurer;
    public Button? retryButton;
    /// <summary>
    /// The button Start hooked; retryButton is public and may be changed later, so OnDestroy
    /// unhooks this one.
    /// </summary>
    private Button? subscribed;

    public event Action? RetryClicked;

    public string StatusText
    {
        get => statusText?.text ?? "";
        set { if (statusText is not null) statusText.text = value; }
    }

    public bool StatusTextEnabled
    {
        get => statusText is not null && statusText.Enabled;
        set { if (statusText is not null) statusText.Enabled = value; }
    }

    public bool ObscurerEnabled
    {
        get => obscurer is not null && obscurer.ActiveSelf;
        set => obscurer?.SetActive(value);
    }

    public bool RetryButtonVisible
    {
        get => retryButton is not null && retryButton.SceneObject.ActiveSelf;
        set => retryButton?.SceneObject.SetActive(value);
    }

    protected override void Start()
    {
        // Without a button at this point no click is hooked, even if one is assigned later.
        if (retryButton is null) return;
        subscribed = retryButton;
        subscribed.OnClick += OnRetry;
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null) subscribed.OnClick -= OnRetry;
        subscribed = null;
    }

    private void OnRetry() => SafeRaise.Each(RetryClicked, "ConnectionOverlayView RetryClicked");
}
