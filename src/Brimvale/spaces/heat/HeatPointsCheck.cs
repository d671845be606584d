using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A development check of the heat-point material: <see cref="count"/> points made once at start.</summary>
public abstract class HeatPointsCheck : Component
{
    [SetInScene] public Material? material;
    public int count = 50;
    private readonly List<Vector4> positions = new();
    private readonly List<Vector4> properties = new();

    public IReadOnlyList<Vector4> Positions => positions;
    public IReadOnlyList<Vector4> Properties => properties;

    protected SharedRandom Random => SharedRandom.Of(Engine);

    protected override void Start()
    {
        if (!Prepare()) return;
        for (int i = 0; i < count; i++)
        {
            var (position, property) = MakePoint();
            positions.Add(position);
            properties.Add(property);
        }
        new HeatPoints().Upload(material, positions, properties);
    }

    /// <summary>False when the points cannot be made.</summary>
    protected virtual bool Prepare() => true;

    protected abstract (Vector4 Position, Vector4 Properties) MakePoint();
}
