using System.Numerics;

namespace Brimvale;

/// <summary>Camera start pose for one interest; rotation is Euler angles in degrees.</summary>
public readonly struct InterestPosition
{
    public readonly int id;
    public readonly Vector3 position;
    public readonly Vector3 rotation;

    public InterestPosition(int id, float px, float py, float pz, float rx, float ry, float rz)
    {
        this.id = id;
        position = new Vector3(px, py, pz);
        rotation = new Vector3(rx, ry, rz);
    }
}
