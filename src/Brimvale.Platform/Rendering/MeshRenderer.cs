namespace Brimvale.Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Replaces the mesh with a fresh built-in one.</summary>
    public PrimitiveType Primitive { set => Mesh = Primitives.Create(value); }
}

public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public Material? Material { get; set; }

    public Mesh? Mesh => (filter is not null && filter ? filter : filter = GetComponent<MeshFilter>())?.Mesh;

    public override int RenderQueue => Material?.RenderQueue ?? Material.OpaqueQueue;

    protected override Bounds LocalBounds => Mesh?.Bounds ?? default;
}
