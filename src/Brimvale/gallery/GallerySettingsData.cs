using Brimvale.Platform;

namespace Brimvale;

/// <summary>The look of the gallery's grid and scene; its fields are the keys of the settings file.</summary>
public class GallerySettingsData
{
    public bool StarFieldEnable = true;
    public ColorRGBA BackgroundColor = new(0, 0, 26 / 255f, 1);
    public ColorRGBA GridBaseColor = new(0, 27 / 255f, 70 / 255f, 1);
    public ColorRGBA GridLineColor = new(68 / 255f, 106 / 255f, 137 / 255f, 1);
    public ColorRGBA GridHighlightColor = new(26 / 255f, 88 / 255f, 180 / 255f, 1);
    public float GridLineThickness = 0.2f;
    public float GridSpacing = 100;
    public float GridMinDistance = 1000;
    public float GridMaxDistance = 2000;

    public static GallerySettingsData defaultData => new();
}

/// <summary>A colour as the settings file writes it: "r", "g", "b" and "a" in [0, 1].</summary>
public record struct ColorRGBA(float r, float g, float b, float a)
{
    public readonly Color ToColor() => new(r, g, b, a);
}

public sealed class GallerySettingRepo : DiskFileSaver<GallerySettingsData>
{
    public GallerySettingRepo() { }

    public GallerySettingRepo(string folder) : base(folder) { }

    protected override string fileName => "gallerySettings";

    protected override GallerySettingsData Default => GallerySettingsData.defaultData;
}
