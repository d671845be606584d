using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Tap receiver of a scene object. One lock shared by all triggers lets only the first receiver of a tap fire and
/// swallows taps for 0.5 s after it.
/// </summary>
public class TouchEventTrigger : Component, IPointerClickHandler, ILongTapHandler
{
    public const float LockSeconds = 0.5f;

    public TouchActionEvent OnTapTriggerEvent = new();
    public TouchActionEvent OnLongTapTriggerEvent = new();
    public static bool clickLocker;
    public Routine? LockClickCrt;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (!clickLocker) OnTapTriggerEvent.Invoke(eventData);
        LockClickCrt = StartCoroutine(LockClick());
    }

    public virtual void OnLongTap(PointerEventData eventData)
    {
        if (!clickLocker) OnLongTapTriggerEvent.Invoke(eventData);
        StartCoroutine(LockClick());
    }

    private IEnumerator LockClick()
    {
        clickLocker = true;
        yield return new WaitForSeconds(LockSeconds);
        clickLocker = false;
        LockClickCrt = null;
    }

    protected override void OnDisable()
    {
        if (LockClickCrt is null) return;
        clickLocker = false;
        StopCoroutine(LockClickCrt);
        LockClickCrt = null;
    }

    internal static void ResetStatics() => clickLocker = false;
}
