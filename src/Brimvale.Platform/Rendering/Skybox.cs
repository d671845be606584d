namespace Brimvale.Platform;

/// <summary>
/// The sky a camera clears to when its clear flags say so: a material read as a plain colour ("_Tint", or its main
/// colour) brightened by "_Exposure" (0.5 shows the tint as it is); with "_Blend" it mixes toward "_Tint2".
/// </summary>
public static class Skybox
{
    public const string TintProperty = "_Tint";
    public const string SecondTintProperty = "_Tint2";
    public const string ExposureProperty = "_Exposure";
    public const string BlendProperty = "_Blend";

    public static Color ColorOf(Material sky)
    {
        var tint = sky.HasProperty(TintProperty) ? sky.GetColor(TintProperty) : sky.Color;
        if (sky.HasProperty(BlendProperty) && sky.HasProperty(SecondTintProperty))
            tint = Color.Lerp(tint, sky.GetColor(SecondTintProperty), sky.GetFloat(BlendProperty));
        float exposure = sky.HasProperty(ExposureProperty) ? sky.GetFloat(ExposureProperty) * 2f : 1f;
        return new Color(tint.r * exposure, tint.g * exposure, tint.b * exposure, 1f);
    }
}
