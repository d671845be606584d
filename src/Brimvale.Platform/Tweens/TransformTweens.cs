/*
 * Starts tweens that move, turn, scale, punch or shake a transform. The plain tweens give the
 * engine a getter and a setter on the live transform and then set it as their target. Punches and
 * shakes instead pass the transform and a TransformChannel naming the local property to change, so
 * they have no lambdas and no SetTarget call here.
 */
using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Tweens of a transform; each takes the transform as its target.</summary>
public static class TransformTweens
{
    /// <summary>
    /// Finds the tween engine through the transform's scene object, so the transform must belong to
    /// one when the tween is made.
    /// </summary>
    private static TweenEngine Of(Transform t) => t.SceneObject.Engine.Tweens;

    /// <summary>
    /// Works on the world position, so the end is a world point; TweenLocalPosition takes its end
    /// relative to the parent.
    /// </summary>
    public static ValueTween<Vector3, Vector3Ops> TweenPosition(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3, Vector3Ops> TweenLocalPosition(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>World rotation to Euler degrees, the short way.</summary>
    public static ValueTween<Quaternion, RotationOps> TweenRotation(this Transform t, Vector3 endEuler, float duration) =>
        TweenRotation(t, Rotations.Euler(endEuler), duration);

    public static ValueTween<Quaternion, RotationOps> TweenRotation(this Transform t, Quaternion end, float duration) =>
        Of(t).To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    /// <summary>
    /// The angles become a quaternion once, at the call. That holds an orientation and not a number
    /// of turns, so 360 degrees ends where 0 does.
    /// </summary>
    public static ValueTween<Quaternion, RotationOps> TweenLocalRotation(this Transform t, Vector3 endEuler, float duration) =>
        TweenLocalRotation(t, Rotations.Euler(endEuler), duration);

    public static ValueTween<Quaternion, RotationOps> TweenLocalRotation(this Transform t, Quaternion end, float duration) =>
        Of(t).To(() => t.LocalRotation, v => t.LocalRotation = v, end, duration).SetTarget(t);

    public static ValueTween<Vector3, Vector3Ops> TweenScale(this Transform t, Vector3 end, float duration) =>
        Of(t).To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>
    /// One factor for all three axes: 2 becomes (2, 2, 2).
    /// </summary>
    public static ValueTween<Vector3, Vector3Ops> TweenScale(this Transform t, float end, float duration) =>
        TweenScale(t, new Vector3(end), duration);

    /// <summary>
    /// Argument order differs between the two families: punches take the vector before the
    /// duration, shakes the duration before the vector.
    /// </summary>
    public static VibrateTween PunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).Punch(t, TransformChannel.LocalPosition, punch, duration, vibrato, elasticity);

    public static VibrateTween PunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).Punch(t, TransformChannel.LocalScale, punch, duration, vibrato, elasticity);

    /// <summary>Punch of the local rotation by Euler degrees.</summary>
    public static VibrateTween PunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Of(t).Punch(t, TransformChannel.LocalRotation, punch, duration, vibrato, elasticity);

    /// <summary>
    /// Strength is given per axis; it and the duration change places on the way to the engine's
    /// Shake, so keep the order when editing.
    /// </summary>
    public static VibrateTween ShakePosition(this Transform t, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(t, TransformChannel.LocalPosition, strength, duration, vibrato, randomness, fadeOut);

    public static VibrateTween ShakeScale(this Transform t, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(t, TransformChannel.LocalScale, strength, duration, vibrato, randomness, fadeOut);

    /// <summary>Shake of the local rotation by up to the given Euler degrees.</summary>
    public static VibrateTween ShakeRotation(this Transform t, float duration, Vector3 strength, float vibrato = 10f, float randomness = 90f, bool fadeOut = true) =>
        Of(t).Shake(t, TransformChannel.LocalRotation, strength, duration, vibrato, randomness, fadeOut);
}
