using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The minimap's arrow: its up axis points from the map's centre toward the central brand space.</summary>
public sealed class MinimapCenterSpaceTracker : Component
{
    [SetInScene] public Transform? BrimvaleSpaceTag;
    [SetInScene] public Transform? MinimapCamera;

    protected override void Update()
    {
        if (BrimvaleSpaceTag is null || MinimapCamera is null || !BrimvaleSpaceTag.SceneObject || !MinimapCamera.SceneObject) return;
        var v = BrimvaleSpaceTag.Position - MinimapCamera.Position;
        v.Z = 0f;
        // Over the brand space there is no direction to point in: the arrow keeps the last one.
        if (v.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Rotations.LookRotation(-Vector3.UnitZ, Vector3.Normalize(v)) * MinimapCamera.Rotation;
    }
}
