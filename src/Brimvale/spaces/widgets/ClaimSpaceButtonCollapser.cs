using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

public enum SpaceButtonType { Claim = 0, Buy = 1, Close = 2 }

/// <summary>
/// A hexagon button that folds its label away: a claim button hides itself while the user owns a space in the
/// interest, and <see cref="Work"/> collapses the middle hexagon's width to nothing after a delay.
/// </summary>
public sealed class ClaimSpaceButtonCollapser : Component
{
    public SpaceButtonType spaceButtonType = SpaceButtonType.Claim;
    public AppDataContainer? appDataContainer;
    public Image? BackHex;
    [SetInScene] public Image? MidHex;
    public Image? FrontHex;
    [SetInScene] public SceneObject? Text;
    public float DelayTime = 2f;
    public float CollapseTime = 0.5f;
    private SpacesOSDataSource? spacesSource;
    private SpacesInterestFallback? fallback;
    private RectTransform? midRect;
    private float initSize;

    protected override void OnEnable()
    {
        midRect = MidHex?.RectTransform;
        initSize = midRect?.SizeDelta.X ?? 0f;
        spacesSource = SpacesOSDataSource.Instance;
        HideWhenOwned();
        // Entered with no interest: the host's first interest, taken later, decides as an entered one would.
        if (fallback is null && Engine.FindObjectOfType<SpacesInterestFallback>() is { Settled: false } waiting)
        {
            fallback = waiting;
            fallback.OnSettled += HideWhenOwned;
        }
    }

    // Kept past the collapse, which disables this component, for a list that comes late.
    protected override void OnDestroy()
    {
        if (fallback is not null) fallback.OnSettled -= HideWhenOwned;
        fallback = null;
    }

    private void HideWhenOwned()
    {
        var data = appDataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.DataContainer : null);
        if (data is null || spacesSource is null || spaceButtonType != SpaceButtonType.Claim) return;
        if (spacesSource.GetSpacesCount((int)data.LastInterestID) > 0) SceneObject.SetActive(false);
    }

    public IEnumerator Work()
    {
        if (!Enabled) yield break;
        yield return new WaitForSeconds(DelayTime);
        Text?.SetActive(false);
        float t = 0f;
        while (t < CollapseTime)
        {
            SetWidth(Mathf.Lerp(initSize, 0f, t / CollapseTime));
            t += Engine.Time.DeltaTime;
            yield return null;
        }
        SetWidth(0f);
        Enabled = false;
    }

    private void SetWidth(float width)
    {
        if (midRect is not null && midRect) midRect.SizeDelta = midRect.SizeDelta with { X = width };
    }
}
