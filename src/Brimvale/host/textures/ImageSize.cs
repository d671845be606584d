namespace Brimvale;

/// <summary>Size presets of host-drawn images; what each means is the host's business.</summary>
public enum ImageSize
{
    small = 0,
    mediocre = 1,
    medium = 2,
    dynamicLarge = 3,
    large = 4,
}
