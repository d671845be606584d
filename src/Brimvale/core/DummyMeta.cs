using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A prototype marker that places, sizes and tints itself from its data when it starts.</summary>
public class DummyMeta : Component
{
    public Vector2 position;
    public float size = 1f;
    public int level;
    public Color color = Color.white;

    protected virtual float Depth => -level;

    protected override void Start()
    {
        Transform.Position = new Vector3(position, Depth);
        Transform.LocalScale = new Vector3(size);
        var renderer = GetComponent<MeshRenderer>();
        if (renderer is null) return;
        // A copy, so that the shared material of the template keeps its own colour.
        var material = renderer.Material is { } shared ? new Material(shared) : new Material();
        material.SetColor(Material.ColorProperty, color);
        Dress(material);
        renderer.Material = material;
    }

    protected virtual void Dress(Material material) { }
}
