using Brimvale.Platform;

namespace Brimvale;

/// <summary>A prototype marker lifted by its own offset above its level's depth.</summary>
public class DummySprite : DummyMeta
{
    public const string OffsetProperty = "_Offset";

    public float levelOffset;
    public float Offset;

    protected override float Depth => levelOffset - level;

    protected override void Dress(Material material) => material.SetFloat(OffsetProperty, Offset);
}
