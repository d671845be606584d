using Brimvale.Platform;

namespace Brimvale;

/// <summary>The globe's gesture hint: sized for the way the user came in, gone at the first interest tap.</summary>
public sealed class InterestGestureTutorial : Component
{
    public const float FromStartDistance = 5f;
    public const float DefaultDistance = 2.5f;

    protected override void Start()
    {
        InterestsClickHandler.OnClick += OnInterestClick;
        bool fromStart = AppManager.IsInitialize && AppManager.Instance.DataContainer.lastOpendScene == Constants.SCENE_SPLASH;
        foreach (var sizer in GetComponentsInChildren<ConstantScreenSize>(true))
            sizer.cameraDistance = fromStart ? FromStartDistance : DefaultDistance;
    }

    protected override void OnDisable() => InterestsClickHandler.OnClick -= OnInterestClick;

    public void OnInterestClick()
    {
        // Destroyed twice, or after its object went: nothing to do.
        try { if (SceneObject) Engine.Destroy(SceneObject); }
        catch (Exception) { }
    }
}
