/*
 * Carries a tap on a flat icon through to the spaces scene. OnClickHandler notifies listeners,
 * raises the icon's sorting orders, starts the camera flight and records the interest in the app
 * data; meanwhile the Load coroutine waits, fades the screen and switches scene. LoadSpaceScene
 * takes the same Load path without the flight or the recording.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The tap on a flat interest icon: brings it forward, flies the camera into it and enters the interest.</summary>
public sealed class InterestsClickHandler : Component
{
    // Sorting orders standing for the "Overlay" and "Top" layers, above every other icon.
    public const int OverlayOrder = 1000;
    /// <summary>
    /// One above OverlayOrder, so the image and text stay in front of their own raised background.
    /// </summary>
    public const int TopOrder = 1001;

    /// <summary>
    /// Static, so subscriptions outlive a scene unless removed; ResetStatics drops them all.
    /// </summary>
    public static event Action? OnClick;

    public float scaleUpTime = 0.5f;
    public float fadeStartsAfter = 0.2f;
    public SpriteRenderer? backgroundSprite;
    public SpriteRenderer? imageSprite;
    public Renderer? text;
    public AppDataContainer? DataContainer;
    private InterestIcon? interestIcon;
    private InterestRingSizer? sizer;
    private long interesetID;

    public static void ResetStatics() => OnClick = null;

    /// <summary>
    /// The ID is read once here, so the icon needs its interest before Start; otherwise it stays 0.
    /// </summary>
    protected override void Start()
    {
        interestIcon = GetComponent<InterestIcon>();
        // The sizer sits on the icon's ring, a child of this object.
        sizer = GetComponentInChildren<InterestRingSizer>(true);
        if (interestIcon is not null) interesetID = interestIcon.InteresetID;
    }

    public void OnClickHandler(PointerEventData? pointerData)
    {
        RaiseOnClick();
        if (backgroundSprite is not null) backgroundSprite.SortingOrder = OverlayOrder;
        if (text is not null) text.SortingOrder = TopOrder;
        if (imageSprite is not null) imageSprite.SortingOrder = TopOrder;
        MoveCameraInward();
        // Without a container only the recording is skipped; the flight and scene change are
        // already under way.
        if (DataContainer is null) return;
        DataContainer.LastInterestID = interesetID;
        DataContainer.LastInterestName = interestIcon?.InterestName;
        DataContainer.LastInterestColorHash = interestIcon?.ColorHash;
        if (interestIcon?.RingSprite is { } ring) DataContainer.LastInterestColor = ring.Color;
    }

    /// <summary>
    /// Calls the handlers one by one, so one that throws is logged and stops neither the others nor
    /// the tap.
    /// </summary>
    private static void RaiseOnClick()
    {
        if (OnClick is null) return;
        foreach (var h in OnClick.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e)
            {
                Log.Info(e.StackTrace ?? "");
                Log.Error(e.Message);
            }
        }
    }

    public void MoveCameraInward()
    {
        // Otherwise the sizer would keep moving and scaling the ring as the camera flies in.
        if (sizer is not null) sizer.Enabled = false;
        WarpEffectActivator.Instance.SetWarpActiveAtPosition(Transform.Position);
        if (MoveAndZoom.IsInitialize)
            MoveAndZoom.Instance.CameraPositionTween(Transform.Position + new Vector3(0, 0, -0.3f), scaleUpTime, null);
        StartCoroutine(Load());
    }

    public void LoadSpaceScene() => StartCoroutine(Load());

    public void ClaimSpace() => BridgesHandler.Instance.ClaimSpace(interesetID);

    public void OnLongClickHandler() { }

    private IEnumerator Load()
    {
        // Shorter than scaleUpTime by default, 0.2 against 0.5 seconds, so the fade begins while
        // the camera is still moving.
        yield return new WaitForSeconds(fadeStartsAfter);
        float fadeTime = 0f;
        if (ScreenFade.IsInitialize)
        {
            ScreenFade.Instance.FadeToColor();
            fadeTime = ScreenFade.Instance.FadeTime;
        }
        // Holds the switch until the fade has had its time; with no ScreenFade the wait is zero.
        yield return new WaitForSeconds(fadeTime);
        var switcher = Engine.FindWithTag(ScenesHandler.GameControllerTag)?.GetComponent<ScenesHandler>();
        // Without a scenes handler the tap ends here and the scene stays.
        if (switcher is null) yield break;
        switcher.goToSpacesScene();
        switcher.enteredInterest(interesetID);
    }
}
