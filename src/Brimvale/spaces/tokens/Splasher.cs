/*
 * Flashes a white image by running a progress value from 0 to 1 and back. Splash clears the image
 * and starts Animate, which hands over to AnimateReverse; both feed the value to ScaleAnimator and
 * AlphaAnimator each frame. TokensAnimator calls Splash as each token arrives.
 */
using System.Collections;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The full-screen flash that greets each arriving token.</summary>
public sealed class Splasher : Singleton<Splasher>
{
    /// <summary>
    /// Progress per second: 20 makes each direction last about 0.05 seconds, or some three frames
    /// at 60 per second.
    /// </summary>
    private const float Speed = 20f;
    public RawImage? splashImage;

    protected override void Start() => splashImage ??= SceneObject.GetComponent<RawImage>();

    public void Splash()
    {
        if (splashImage) splashImage!.Color = new Color(1f, 1f, 1f, 0f);
        StartCoroutine(Animate(Speed, [ScaleAnimator, AlphaAnimator]));
    }

    private IEnumerator Animate(float speed, Action<float>[] animators)
    {
        float t = 0f;
        while (true)
        {
            // Clamping lets the last step land on exactly 1, so the full values are applied before
            // the loop ends.
            t = Mathf.Clamp01(t + Engine.Time.DeltaTime * speed);
            foreach (var animate in animators) animate(t);
            if (t >= 1f) break;
            yield return null;
        }
        // Holds the full flash one frame longer before it fades.
        yield return null;
        StartCoroutine(AnimateReverse(speed, animators));
    }

    private IEnumerator AnimateReverse(float speed, Action<float>[] animators)
    {
        float t = 1f;
        while (true)
        {
            t = Mathf.Clamp01(t - Engine.Time.DeltaTime * speed);
            foreach (var animate in animators) animate(t);
            if (t <= 0f) break;
            yield return null;
        }
    }

    public void ScaleAnimator(float t) => Transform.LocalScale = new System.Numerics.Vector3(1f, 5f * t, 1f);

    public void AlphaAnimator(float t)
    {
        if (splashImage) splashImage!.Color = new Color(1f, 1f, 1f, t);
    }
}
