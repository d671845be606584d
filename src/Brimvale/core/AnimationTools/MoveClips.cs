/*
 * Turns a clip's progress into a position or a rotation, with one path shape per subclass. The
 * inherited GetValueAtTime maps a time to a fraction t from 0 to 1, calls AnimationMethod and
 * blends in the following clip; the apply methods write the result to the transform's plain or
 * local property. AnimationMethod keeps no state and reads the public fields at every sample, so
 * changing one while the clip plays moves the path from the next sample on.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.AnimationTools;

/// <summary>A clip of a position.</summary>
public abstract class MoveTranstion : VectorTranstion
{
    public void ApplyToTransform(Transform transform, float Time) => transform.Position = GetValueAtTime(Time);
    public void ApplyToTransformLocal(Transform transform, float Time) => transform.LocalPosition = GetValueAtTime(Time);
}

public sealed class LinearMove : MoveTranstion
{
    public override Vector3 AnimationMethod(float t) => Lerp(startValue, endValue, t);
}

public sealed class EaseOutMove : MoveTranstion
{
    public override Vector3 AnimationMethod(float t) => Lerp(startValue, endValue, TweenUtil.QuadraticEasingOut(t));
}

public sealed class SinMove : MoveTranstion
{
    public float Offset;
    public bool DecreasesOffsetOverTime;
    public Axis axis = Axis.x;
    public float cycle = 1f;

    public override Vector3 AnimationMethod(float t)
    {
        // A whole number of cycles brings the sine back to zero at t = 1, so the path ends on
        // endValue; with cycle = 0.25 and no decrease it ends Offset away from it along the axis.
        float angle = Mathf.Lerp(0f, cycle * 360f, t) * Mathf.Deg2Rad;
        float k = DecreasesOffsetOverTime ? Mathf.Lerp(Offset, 0f, t) : 1f;
        return AddOnAxis(Lerp(startValue, endValue, t), axis, k * Offset * MathF.Sin(angle));
    }
}

public sealed class PerlinMove : MoveTranstion
{
    public float Offset;
    public float Scale;
    public bool DecreasesOffsetOverTime;
    public Axis axis = Axis.x;
    public float RandomOffset;

    public override Vector3 AnimationMethod(float t)
    {
        // RandomOffset is added before scaling, so it picks the stretch of noise that is read:
        // with RandomOffset 3 and Scale 2 the sample runs from 6 to 8 over the clip.
        float n = PerlinNoise.Sample((RandomOffset + t) * Scale, 0f);
        float k = DecreasesOffsetOverTime ? Mathf.Lerp(Offset, 0f, t) : 1f;
        return AddOnAxis(Lerp(startValue, endValue, t), axis, n * k * Offset);
    }
}

/// <summary>Spirals into the end point, turning <see cref="cycle"/> times while the radius shrinks.</summary>
public sealed class CircleMove : MoveTranstion
{
    public float cycle = 1f;

    public override Vector3 AnimationMethod(float t)
    {
        var d = new Vector2(endValue.X - startValue.X, endValue.Y - startValue.Y);
        float r = d.Length();
        // The angle is that of the start as seen from the end, hence the negated difference; it
        // makes the path begin at the start's x and y.
        float start = Math2D.VectorToDegree(-d.X, -d.Y);
        float angle = Mathf.Lerp(start, start + cycle * 360f, t) * Mathf.Deg2Rad;
        // The radius runs from the full distance to zero, so the clip lands on endValue whatever
        // cycle is: for a start 3 and 4 units away it is 5, then 2.5 at half way. The added z is
        // 0, so z equals endValue.Z throughout.
        float radius = (1f - Mathf.Clamp01(t)) * r;
        return endValue + new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0f) * radius;
    }
}

/// <summary>A clip of a rotation, as Euler degrees.</summary>
public abstract class RotateTranstion : VectorTranstion
{
    public void ApplyToTransform(Transform transform, float Time) => transform.Rotation = Rotations.Euler(GetValueAtTime(Time));
    public void ApplyToTransformLocal(Transform transform, float Time) => transform.LocalRotation = Rotations.Euler(GetValueAtTime(Time));
}

/// <summary>Faces the direction of travel about z, offset by <see cref="StartingAngle"/>.</summary>
public sealed class FollowMove : RotateTranstion
{
    public float StartingAngle = 90f;

    /// <summary>
    /// Here startValue and endValue hold positions, not angles. The result ignores t, so the
    /// heading stays constant through the clip and turns only while it blends with a following one.
    /// </summary>
    public override Vector3 AnimationMethod(float t) =>
        new(0f, 0f, Math2D.VectorToDegree(endValue.X - startValue.X, endValue.Y - startValue.Y) + StartingAngle);
}
