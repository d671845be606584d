using System.Numerics;

namespace Brimvale.Platform;

public enum BlendMode { Opaque, Alpha, Additive }

/// <summary>How a surface is drawn. Shared by reference: a change shows on every renderer that uses it.</summary>
public sealed class Material
{
    public const int OpaqueQueue = 2000;
    public const int TransparentQueue = 3000;
    public const string ColorProperty = "_Color";
    public const string MainTextureProperty = "_MainTex";
    public const string EmissionProperty = "_emissive";
    /// <summary>Float: above 0 the emission shows only towards the silhouette, the higher the thinner.</summary>
    public const string EmissionRimProperty = "_emissiveRim";

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4[]> vectorArrays = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private int? renderQueue;

    public Material() { }

    public Material(Color color) => Color = color;

    public Material(Material source)
    {
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
        keywords.UnionWith(source.keywords);
        foreach (var kv in source.ints) ints[kv.Key] = kv.Value;
        foreach (var kv in source.vectorArrays) vectorArrays[kv.Key] = (Vector4[])kv.Value.Clone();
        foreach (var kv in source.textures) textures[kv.Key] = kv.Value;
        Shader = source.Shader;
        MainTexture = source.MainTexture;
        TextureScale = source.TextureScale;
        TextureOffset = source.TextureOffset;
        Blend = source.Blend;
        Lit = source.Lit;
        renderQueue = source.renderQueue;
        Name = source.Name;
    }

    public string Name { get; set; } = "Material";
    /// <summary>The program the backend draws with; empty for the built-in surface.</summary>
    public string Shader { get; set; } = "";
    public Color Color { get => GetColor(ColorProperty); set => colors[ColorProperty] = value; }
    public Texture? MainTexture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Vector2 TextureOffset { get; set; }
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Shaded by the scene's light; an unlit surface shows its colour as it is.</summary>
    public bool Lit { get; set; } = true;

    /// <summary>Draw order; 2000 for opaque and 3000 for blended surfaces unless set.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Blend == BlendMode.Opaque ? OpaqueQueue : TransparentQueue);
        set => renderQueue = value;
    }

    /// <summary>Queues from 2500 up are drawn after the opaque ones, back to front.</summary>
    public bool IsTransparent => RenderQueue >= 2500;

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name);
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.white : Color.clear;
    public void SetColor(string name, Color color) => colors[name] = color;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => floats[name] = value;

    public int GetInt(string name) => ints.TryGetValue(name, out var i) ? i : 0;
    public void SetInt(string name, int value) => ints[name] = value;

    public Texture? GetTexture(string name) => name == MainTextureProperty ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureProperty) MainTexture = texture;
        else textures[name] = texture;
    }

    /// <summary>The stored array, or none. Setting copies into the stored array, so the caller may reuse its own.</summary>
    public Vector4[]? GetVectorArray(string name) => vectorArrays.TryGetValue(name, out var a) ? a : null;

    public void SetVectorArray(string name, Vector4[] values)
    {
        if (!vectorArrays.TryGetValue(name, out var stored) || stored.Length != values.Length) vectorArrays[name] = stored = new Vector4[values.Length];
        values.CopyTo(stored, 0);
    }

    public void EnableKeyword(string keyword) => keywords.Add(keyword);
    public void DisableKeyword(string keyword) => keywords.Remove(keyword);
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
