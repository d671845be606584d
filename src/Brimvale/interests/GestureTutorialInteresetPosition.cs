using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Puts the gesture hint on the icon of one well-known interest once the globe is loaded.</summary>
public sealed class GestureTutorialInteresetPosition : Component
{
    public const long HintInterestId = 15;

    [SetInScene] public Transform? animation;

    protected override void Start() => StartCoroutine(Place());

    private IEnumerator Place()
    {
        var loader = Engine.FindObjectOfType<InterestsDataLoader>();
        if (loader is null) yield break;
        while (!loader.IsDataLoaderReady) yield return null;
        if (animation is not null && loader[HintInterestId] is { } icon) animation.Position = icon.Transform.Position;
    }
}
