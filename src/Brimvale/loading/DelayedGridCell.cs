using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A grid cell that becomes active a random time of up to 2 seconds after it is activated.</summary>
public class DelayedGridCell : GridCell
{
    private const float MaxDelay = 2f;

    public DelayedGridCell(Vector2 center, Vector2 size) : base(center, size) => Engine.Current.Dispatcher.EnsureExists();

    public override void Activate() => Engine.Current.Dispatcher.StartRoutine(ActivateLater());

    private IEnumerator ActivateLater()
    {
        yield return new WaitForSeconds(Random.Shared.NextSingle() * MaxDelay);
        ActivateNow();
    }

    private void ActivateNow() => base.Activate();
}
