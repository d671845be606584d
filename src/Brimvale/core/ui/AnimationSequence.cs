using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Shows its animated objects one at a time, each for the length of its clip, for as long as it is enabled.</summary>
public sealed class AnimationSequence : Component
{
    public Animator[] animators = Array.Empty<Animator>();
    private int index;
    private Routine? routine;

    protected override void OnEnable()
    {
        index = 0;
        HideAll();
        routine = StartCoroutine(Play());
    }

    protected override void OnDisable()
    {
        StopCoroutine(routine);
        routine = null;
        HideAll();
    }

    private IEnumerator Play()
    {
        while (animators.Length > 0)
        {
            var current = animators[index];
            current.SceneObject.SetActive(true);
            yield return new WaitForSeconds(current.GetCurrentClipLength(0));
            current.SceneObject.SetActive(false);
            index = (index + 1) % animators.Length;
        }
    }

    private void HideAll()
    {
        foreach (var a in animators)
            if (a) a.SceneObject.SetActive(false);
    }
}
