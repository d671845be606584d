namespace Brimvale.Platform;

/// <summary>A colour key of a <see cref="Gradient"/> at a time from 0 to 1.</summary>
public readonly record struct GradientKey(Color Color, float Time);

/// <summary>Colours blended linearly between keys; before the first key and after the last the end colours hold.</summary>
public sealed class Gradient
{
    private GradientKey[] keys = [new(Color.white, 0f), new(Color.white, 1f)];

    /// <summary>The keys, kept in time order.</summary>
    public GradientKey[] Keys
    {
        get => keys;
        set => keys = value.Length == 0 ? [new(Color.white, 0f)] : value.OrderBy(k => k.Time).ToArray();
    }

    public Color Evaluate(float time)
    {
        if (time < keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            var to = keys[i];
            if (time > to.Time) continue;
            var from = keys[i - 1];
            float span = to.Time - from.Time;
            return span <= 0f ? to.Color : Color.LerpUnclamped(from.Color, to.Color, (time - from.Time) / span);
        }
        return keys[^1].Color;
    }
}
