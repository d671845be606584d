using System.Numerics;

namespace Brimvale.Platform;

/// <summary>One object a constraint follows, with its share of the result.</summary>
public readonly record struct ConstraintSource(Transform SourceTransform, float Weight);

/// <summary>
/// After the frame's updates, turns its object so that its forward axis points at the weighted mean of its live
/// sources, world up as up. Nothing happens while it is inactive or has no source of weight.
/// </summary>
// Late enough to follow objects that other components move in their own late steps.
[ExecutionOrder(20000)]
public sealed class LookAtConstraint : Component
{
    private readonly List<ConstraintSource> sources = new();

    public bool constraintActive { get; set; } = true;
    public Vector3 WorldUp { get; set; } = Vector3.UnitY;

    public int sourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(source);
        return sources.Count - 1;
    }

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public ConstraintSource GetSource(int index) => sources[index];

    protected internal override void LateUpdate()
    {
        if (!constraintActive) return;
        var sum = Vector3.Zero;
        float weight = 0f;
        foreach (var s in sources)
        {
            if (s.SourceTransform is null || !s.SourceTransform.SceneObject || s.Weight <= 0f) continue;
            sum += s.SourceTransform.Position * s.Weight;
            weight += s.Weight;
        }
        if (weight <= 0f) return;
        var direction = sum / weight - Transform.Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Transform.Rotation = Rotations.LookRotation(direction, WorldUp);
    }
}
