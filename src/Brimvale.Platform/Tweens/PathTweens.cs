using System.Numerics;

namespace Brimvale.Platform;

/// <summary>Tweens that move an object along a path of straight segments.</summary>
public static class PathTweens
{
    /// <summary>The local position from the first point through the others, at an even speed over the whole length.</summary>
    public static ValueTween<float, FloatOps> TweenLocalPath(this Transform t, Vector3[] points, float duration)
    {
        var path = (Vector3[])points.Clone();
        var lengths = new float[path.Length];
        for (int i = 1; i < path.Length; i++) lengths[i] = lengths[i - 1] + Vector3.Distance(path[i - 1], path[i]);
        float u = 0f;
        if (path.Length > 0) t.LocalPosition = path[0];
        return t.SceneObject.Engine.Tweens.To(() => u, v =>
        {
            u = v;
            t.LocalPosition = PointAt(path, lengths, v);
        }, 1f, duration).SetTarget(t);
    }

    /// <summary>The point at a fraction of the path's length.</summary>
    public static Vector3 PointAt(Vector3[] path, float[] lengths, float fraction)
    {
        if (path.Length == 0) return Vector3.Zero;
        float total = lengths[^1];
        if (path.Length == 1 || total <= 0f) return path[0];
        float at = Math.Clamp(fraction, 0f, 1f) * total;
        int i = 1;
        while (i < path.Length - 1 && lengths[i] < at) i++;
        float seg = lengths[i] - lengths[i - 1];
        float k = seg > 0f ? (at - lengths[i - 1]) / seg : 0f;
        return Vector3.Lerp(path[i - 1], path[i], k);
    }
}
