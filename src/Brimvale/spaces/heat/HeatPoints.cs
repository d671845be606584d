using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The points of a heat-point material: "_Points" (x and y in 0..1 across the covered rectangle), "_Properties" (a
/// radius and an intensity each) and their count "_PointsL". The arrays are kept and refilled, so a point list of
/// steady length uploads without garbage.
/// </summary>
public sealed class HeatPoints
{
    private Vector4[] positionArray = [];
    private Vector4[] propertyArray = [];

    public void Upload(Material? material, List<Vector4> positions, List<Vector4> properties)
    {
        if (material is null) return;
        if (positionArray.Length != positions.Count) positionArray = new Vector4[positions.Count];
        if (propertyArray.Length != properties.Count) propertyArray = new Vector4[properties.Count];
        positions.CopyTo(positionArray);
        properties.CopyTo(propertyArray);
        material.SetInt("_PointsL", positions.Count);
        material.SetVectorArray("_Properties", propertyArray);
        material.SetVectorArray("_Points", positionArray);
    }

    /// <summary>Height and width of what the camera sees of the plane z = 0, looking down the z axis.</summary>
    public static (float Height, float Width) ViewOfPlane(Camera camera)
    {
        float height = camera.Transform.Position.Z * -2f * MathF.Tan(camera.FieldOfView * 0.5f * 0.017453292f);
        return (height, height * camera.Aspect);
    }
}
