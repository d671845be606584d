namespace Brimvale.Platform;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }

    /// <summary>Shows the built-in mesh every object of that primitive shares.</summary>
    public PrimitiveType Primitive { set => Mesh = Primitives.Shared(value); }
}

public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public Material? Material { get; set; }

    public Mesh? Mesh => (filter is not null && filter ? filter : filter = GetComponent<MeshFilter>())?.Mesh;

    public override int RenderQueue => Material?.RenderQueue ?? Material.OpaqueQueue;

    protected override Bounds LocalBounds => Mesh?.Bounds ?? default;
}
