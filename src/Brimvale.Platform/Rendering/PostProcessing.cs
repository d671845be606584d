namespace Brimvale.Platform;

/// <summary>One effect of a post-processing profile; the backend applies it while <see cref="enabled"/>.</summary>
public abstract class PostProcessEffectSettings
{
    public bool enabled = true;
}

/// <summary>
/// Glow around bright parts of a camera's picture: what is brighter than <see cref="threshold"/> is spread and added
/// back, scaled by <see cref="intensity"/> (nothing shows at 0).
/// </summary>
public sealed class Bloom : PostProcessEffectSettings
{
    public float intensity = 1f;
    /// <summary>Brightness (0..1, the brightest channel) above which a pixel glows.</summary>
    public float threshold = 0.6f;
    /// <summary>Width of the soft ramp below the threshold, as a share of it.</summary>
    public float softKnee = 0.5f;
    /// <summary>How far the glow reaches, in pixels of a half-size copy.</summary>
    public float diffusion = 4f;
    public Color color = Color.white;
}

/// <summary>A set of effects that post-processing layers share.</summary>
public sealed class PostProcessProfile
{
    public List<PostProcessEffectSettings> settings { get; } = new();

    public T AddSettings<T>() where T : PostProcessEffectSettings, new()
    {
        var s = new T();
        settings.Add(s);
        return s;
    }

    public bool TryGetSettings<T>(out T found) where T : PostProcessEffectSettings
    {
        foreach (var s in settings)
        {
            if (s is T t)
            {
                found = t;
                return true;
            }
        }
        found = null!;
        return false;
    }
}

/// <summary>Puts its profile's effects on the picture of the camera on the same object while enabled.</summary>
public sealed class PostProcessLayer : Component
{
    public PostProcessProfile? profile;

    /// <summary>The bloom the backend applies now, or none (no profile, no bloom, switched off or at 0).</summary>
    public Bloom? ActiveBloom =>
        Enabled && profile is not null && profile.TryGetSettings(out Bloom bloom) && bloom.enabled && bloom.intensity > 0f ? bloom : null;
}

/// <summary>Blurs the picture of the camera on the same object while enabled; the spread scales the blur's reach.</summary>
public sealed class BlurEffect : Component
{
    /// <summary>Reach of one pass in pixels.</summary>
    public float spread = 1f;
    /// <summary>Horizontal-then-vertical passes made one after the other.</summary>
    public int iterations = 2;

    public bool IsActive => Enabled && spread > 0f && iterations > 0;
}
