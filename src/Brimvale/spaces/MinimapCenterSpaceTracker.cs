using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The minimap's arrow: its up axis points from the map's centre toward the central brand space. The turn is taken
/// relative to its parent: under the map camera, whose heading turns the whole map, that keeps the drawn arrow on
/// the brand space at every heading (as a world turn it would drift off by the heading).
/// </summary>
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
        Transform.LocalRotation = Rotations.LookRotation(-Vector3.UnitZ, Vector3.Normalize(v)) * MinimapCamera.Rotation;
    }
}
