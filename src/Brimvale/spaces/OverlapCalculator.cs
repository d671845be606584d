using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Declutters on-screen participants every tenth frame: the crowded ones are hidden first, then each remaining
/// overlap is resolved by hiding the earlier of the two in array order.
/// </summary>
public sealed class OverlapCalculator : Component
{
    public const int FramesBetweenPasses = 10;
    public const int MaxOverlaps = 2;

    private IOverlapper[] overlappers = [];
    private bool initiated;

    public void Init(IOverlapper[] overlappers)
    {
        this.overlappers = overlappers;
        initiated = true;
    }

    public bool Initiated => initiated;

    // One full pass in the next fixed step after enabling; then a pass follows view changes.
    protected override void OnEnable()
    {
        BaseCamera.OnCameraRectChange += WorkUnforced;
        Engine.Dispatcher.Post(DispatchQueue.Fixed, () => Work(true));
    }

    protected override void OnDisable()
    {
        BaseCamera.OnCameraRectChange -= WorkUnforced;
        foreach (var o in overlappers) o.Obscuring = true;
    }

    public void WorkUnforced() => Work(false);

    public void Work(bool forced)
    {
        if (!initiated || !Enabled) return;
        if (!forced && Engine.Time.FrameCount % FramesBetweenPasses != 0) return;
        ResetAllOverlappers();
        ResolveOverlappers(MaxOverlaps);
    }

    public void ResetAllOverlappers()
    {
        foreach (var o in overlappers)
        {
            if (o.IsVisible)
            {
                o.Obscuring = false;
                o.Contacts = 0;
            }
            else o.Obscuring = true;
        }
    }

    public void ResolveOverlappers(int maxOverlaps)
    {
        for (int threshold = maxOverlaps; threshold >= 1; threshold--)
        {
            foreach (var o in overlappers)
            {
                if (!o.IsActive || o.Obscuring) continue;
                o.UpdateContacts();
                // Hidden at once, so later participants of this pass count it no more.
                if (o.Contacts >= threshold) o.Obscuring = true;
            }
        }
    }
}
