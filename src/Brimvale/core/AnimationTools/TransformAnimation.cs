using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.AnimationTools;

/// <summary>Plays a chain of move or rotate clips on its own transform.</summary>
public class TransformAnimation : Component
{
    public bool LocalAnimation;

    /// <summary>The chain of move clips; a scene or a subclass supplies it.</summary>
    public virtual MoveTranstion[] clips { get; set; } = Array.Empty<MoveTranstion>();

    public float StartTime => clips[0].StartTime;
    public float EndTime => clips[clips.Length - 1].EndTime;

    /// <summary>Links each clip to the next and joins each move's start to the previous end; returns the first.</summary>
    public static MoveTranstion ConvertToLinkedList(MoveTranstion[] animations)
    {
        var first = animations[0];
        for (int i = 0; i + 1 < animations.Length; i++)
        {
            animations[i].NextAnimation = animations[i + 1];
            animations[i + 1].StartValue = animations[i].EndValue;
        }
        return first;
    }

    public static RotateTranstion ConvertToLinkedList(RotateTranstion[] animations) => Link<RotateTranstion, Vector3>(animations);

    public static ValueTranstion ConvertToLinkedList(ValueTranstion[] animations) => Link<ValueTranstion, float>(animations);

    private static TClip Link<TClip, T>(TClip[] animations) where TClip : IAnimationClip<T>
    {
        var first = animations[0];
        for (int i = 0; i + 1 < animations.Length; i++) animations[i].NextAnimation = animations[i + 1];
        return first;
    }

    public IEnumerator StartTransformAnimation(MoveTranstion clip) =>
        Play(now => { if (LocalAnimation) clip.ApplyToTransformLocal(Transform, now); else clip.ApplyToTransform(Transform, now); });

    public IEnumerator StartTransformAnimation(RotateTranstion clip) =>
        Play(now => { if (LocalAnimation) clip.ApplyToTransformLocal(Transform, now); else clip.ApplyToTransform(Transform, now); });

    // The last application falls on the first frame past the end, where the chain hands over or holds its last value.
    private IEnumerator Play(Action<float> apply)
    {
        float end = EndTime;
        if (Time.TimeSinceStart > end) yield break;
        yield return null;
        while (true)
        {
            float now = Time.TimeSinceStart;
            apply(now);
            if (now > end) yield break;
            yield return null;
        }
    }
}
