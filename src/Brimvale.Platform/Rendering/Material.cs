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
    private string shader = "";
    private Texture? mainTexture;
    private Vector2 textureScale = Vector2.One, textureOffset;
    private BlendMode blend = BlendMode.Opaque;
    private bool lit = true;

    /// <summary>Bumped by every change of how the surface is drawn, so a drawing of it can tell it still holds.</summary>
    public int Version { get; private set; }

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
    public string Shader { get => shader; set => Set(ref shader, value); }
    public Color Color { get => GetColor(ColorProperty); set => SetColor(ColorProperty, value); }
    public Texture? MainTexture { get => mainTexture; set => Set(ref mainTexture, value); }
    public Vector2 TextureScale { get => textureScale; set => Set(ref textureScale, value); }
    public Vector2 TextureOffset { get => textureOffset; set => Set(ref textureOffset, value); }
    public BlendMode Blend { get => blend; set => Set(ref blend, value); }
    /// <summary>Shaded by the scene's light; an unlit surface shows its colour as it is.</summary>
    public bool Lit { get => lit; set => Set(ref lit, value); }

    /// <summary>Draw order; 2000 for opaque and 3000 for blended surfaces unless set.</summary>
    public int RenderQueue
    {
        get => renderQueue ?? (Blend == BlendMode.Opaque ? OpaqueQueue : TransparentQueue);
        set => Set(ref renderQueue, value);
    }

    /// <summary>Queues from 2500 up are drawn after the opaque ones, back to front.</summary>
    public bool IsTransparent => RenderQueue >= 2500;

    public bool HasProperty(string name) => colors.ContainsKey(name) || floats.ContainsKey(name);
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : name == ColorProperty ? Color.white : Color.clear;
    public void SetColor(string name, Color color) => Set(colors, name, color);

    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;
    public void SetFloat(string name, float value) => Set(floats, name, value);

    public int GetInt(string name) => ints.TryGetValue(name, out var i) ? i : 0;
    public void SetInt(string name, int value) => Set(ints, name, value);

    public Texture? GetTexture(string name) => name == MainTextureProperty ? MainTexture : textures.TryGetValue(name, out var t) ? t : null;

    public void SetTexture(string name, Texture? texture)
    {
        if (name == MainTextureProperty) MainTexture = texture;
        else Set(textures, name, texture);
    }

    /// <summary>The textures set by name besides the main one.</summary>
    public Dictionary<string, Texture?>.ValueCollection NamedTextures => textures.Values;

    /// <summary>The stored array, or none. Setting copies into the stored array, so the caller may reuse its own.</summary>
    public Vector4[]? GetVectorArray(string name) => vectorArrays.TryGetValue(name, out var a) ? a : null;

    public void SetVectorArray(string name, Vector4[] values)
    {
        if (!vectorArrays.TryGetValue(name, out var stored) || stored.Length != values.Length) vectorArrays[name] = stored = new Vector4[values.Length];
        else if (values.AsSpan().SequenceEqual(stored)) return;
        values.CopyTo(stored, 0);
        Version++;
    }

    // A change bumps the version; setting what is there already is no change.
    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Version++;
    }

    private void Set<T>(Dictionary<string, T> values, string name, T value)
    {
        if (values.TryGetValue(name, out var had) && EqualityComparer<T>.Default.Equals(had, value)) return;
        values[name] = value;
        Version++;
    }

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword)) Version++;
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword)) Version++;
    }
    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);
}
