using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The waiting scene's one job: a moment after it starts, move on to the interests scene.</summary>
public sealed class BackToInterests : Component
{
    public float delay = 0.1f;

    protected override void Start() => StartCoroutine(GoOn());

    private IEnumerator GoOn()
    {
        yield return new WaitForSeconds(delay);
        var switcher = Engine.FindWithTag(ScenesHandler.GameControllerTag)?.GetComponent<ScenesHandler>();
        if (switcher is null)
        {
            Log.Error("BackToInterests (no scene switcher on the GameController object)");
            yield break;
        }
        switcher.goToInterestScene();
    }
}
