using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A quad post's two materials: opaque when fully shown, fading otherwise; both show the image's central square.</summary>
public sealed class TextureInvelope : Component
{
    public Material? defaultMat;
    public Material? fadeMat;
    private Material? current;
    private MeshRenderer? meshRenderer;

    protected override void Awake()
    {
        // Every post gets its own pair.
        if (defaultMat is not null) defaultMat = new Material(defaultMat);
        if (fadeMat is not null) fadeMat = new Material(fadeMat);
        meshRenderer = GetComponent<MeshRenderer>();
    }

    public void UpdateColor(Color color)
    {
        var wanted = color.a != 1f ? fadeMat : defaultMat;
        if (!ReferenceEquals(wanted, current))
        {
            current = wanted;
            if (meshRenderer is not null && current is not null) meshRenderer.Material = current;
        }
        if (current is not null) current.Color = color;
    }

    public void UpdateTexture(Texture? tex)
    {
        if (tex is null) return;
        UpdateTexture(tex, defaultMat);
        UpdateTexture(tex, fadeMat);
    }

    public static void UpdateTexture(Texture tex, Material? mat)
    {
        if (mat is null) return;
        mat.MainTexture = tex;
        (mat.TextureScale, mat.TextureOffset) = SquareCrop(tex.Width, tex.Height);
    }

    /// <summary>Scale and offset that show the central square of a width × height image, flipped vertically.</summary>
    public static (Vector2 Scale, Vector2 Offset) SquareCrop(float width, float height)
    {
        float r = width / height;
        return width >= height
            ? (new Vector2(1f / r, -1f), new Vector2(0.5f - 0.5f / r, 1f))
            : (new Vector2(1f, -r), new Vector2(0f, 0.5f * r + 0.5f));
    }
}
