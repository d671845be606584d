using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The turn that takes one pointer direction onto another, as the grab cameras apply it.</summary>
internal static class DirectionTurn
{
    /// <summary>False when the directions are (anti)parallel and there is no axis to turn about.</summary>
    public static bool TryBetween(Vector3 now, Vector3 before, out Vector3 axis, out float degrees)
    {
        var cross = Vector3.Cross(now, before);
        if (cross.LengthSquared() <= 1e-12f)
        {
            axis = default;
            degrees = 0f;
            return false;
        }
        axis = Vector3.Normalize(cross);
        degrees = MathF.Acos(Math.Clamp(Vector3.Dot(now, before), -1f, 1f)) * Mathf.Rad2Deg;
        return true;
    }
}
