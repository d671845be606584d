/*
 * A request to show the lock runs as a coroutine that cancels a pending hide, shows the object and
 * starts a new timer. A change of the camera rectangle hides it sooner.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shows the target-lock object for two seconds after a flight to a post's place, until the camera moves.</summary>
public sealed class CameraTargetLockEnabler : Component
{
    public const float ShowSeconds = 2f;

    [SetInScene] public SceneObject? TargetLocker;
    private Routine? pendingDisable;

    protected override void Awake() => BaseCamera.OnCameraRectChange += CameraRectChanged;

    protected override void OnDisable() => BaseCamera.OnCameraRectChange -= CameraRectChanged;

    public void EnableTargetLock() => StartCoroutine(EnableAtEndOfFrame());

    private IEnumerator EnableAtEndOfFrame()
    {
        // Rectangle changes raised earlier in this frame would hide the object again, so it is
        // shown after them.
        yield return new WaitForEndOfFrame();
        // Without this, a lock shown at 0 s and again at 1.5 s would vanish at 2 s, not 3.5 s.
        if (pendingDisable is not null) StopCoroutine(pendingDisable);
        TargetLocker?.SetActive(true);
        pendingDisable = StartCoroutine(DisableLater());
    }

    private IEnumerator DisableLater()
    {
        yield return new WaitForSeconds(ShowSeconds);
        pendingDisable = null;
        DisableTargetLock();
    }

    public void DisableTargetLock() => TargetLocker?.SetActive(false);

    private void CameraRectChanged()
    {
        if (TargetLocker is not null && TargetLocker && TargetLocker.ActiveSelf) DisableTargetLock();
    }
}
