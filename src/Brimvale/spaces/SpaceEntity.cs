using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The worlds' record of one space (or, in the gray world, of a cluster).</summary>
public class SpaceEntity
{
    public static readonly long NONE = 0;
    public static readonly long BOUGHT_SPACE = 1;
    public static readonly long FAKE_SPACE = 2;
    public static readonly long INTERESTING = 4;
    public static readonly long BRIMVALE_SPACE = 16;
    public static readonly long ACTIVE_SPACE = 128;

    public const string PRE_DEFINED_SPACES_IMAGES_KEY = "predefined_logos/";

    public string? spacenName;
    public bool isCluster;
    public long uniqueId;
    public long interestId;
    public float sizeFactor;
    public long z;
    public float displacementZ;
    /// <summary>-1: own uploaded logo; 0 or more: predefined logo id; below -1: no logo.</summary>
    public long logoId;
    public long flags;
    public long thumbVer;
    public string? imageType;
    public PostInfo? lastPostInfo;
    public int coolness;
    public bool isInteresting;
    public string? logoUrl;
    public long spaceID;
    public bool isMySpace;
    public Color dominantColor = Color.white;
    public int spaceCount;
    public long x;
    public long y;
    public float displacementX;
    public float displacementY;
    public int investment;

    public bool isActiveSpace => (flags & ACTIVE_SPACE) == 128;
    public bool IsBrimvaleSpace => (flags & BRIMVALE_SPACE) == BRIMVALE_SPACE;
    public bool isBougthSpace => (flags & BOUGHT_SPACE) != 0;
    public bool isFakeSpace => (flags & FAKE_SPACE) != 0;

    public bool isSpaceType(SpaceType type) => investment == (int)type;

    /// <summary>A colour text from outside that does not parse gives white; each such text is logged once.</summary>
    public void SetDominantColor(string? hex)
    {
        if (!ColorRGB.TryCreate(hex, out var rgb))
        {
            BadColorTexts.Report(hex);
            dominantColor = Color.white;
            return;
        }
        dominantColor = new Color(rgb.R / 255f, rgb.G / 255f, rgb.B / 255f, 1f);
    }

    public Vector2 GetRawWorldPosition() => new(x, y);

    public Vector2 GetWorldSpacePosition() => new(x + displacementX, y + displacementY);

    /// <summary>Built once from the base address of the time and cached until <see cref="resetLogoURL"/>.</summary>
    public string? getLogoURL()
    {
        if (logoUrl != null)
            return logoUrl;
        if (logoId < -1)
            return null;
        // Built again after a reset only when what it is made of has changed: a space shown again asks again.
        if (builtUrl is null || builtBase != Constants.IMAGES_BASE_URL || builtId != uniqueId
            || builtLogoId != logoId || builtThumbVer != thumbVer || builtImageType != imageType)
        {
            builtBase = Constants.IMAGES_BASE_URL;
            builtId = uniqueId;
            builtLogoId = logoId;
            builtThumbVer = thumbVer;
            builtImageType = imageType;
            builtUrl = logoId == -1 ? getSpaceIconUrl() : getPreDefinedSpaceIconUrl();
        }
        logoUrl = builtUrl;
        return logoUrl;
    }

    private string? builtUrl;
    private string? builtBase;
    private string? builtImageType;
    private long builtId, builtLogoId, builtThumbVer;

    public void resetLogoURL() => logoUrl = null;

    // A record without a known image type still names a picture: the default type, never a bare ".". Written in one
    // go, so the address is the only text made.
    private string getSpaceIconUrl() => string.Create(CultureInfo.InvariantCulture,
        $"{Constants.IMAGES_BASE_URL}spaces/{uniqueId}/logos/{thumbVer}.{ImageAddress.ImageType(imageType)}");

    private string getPreDefinedSpaceIconUrl() => ImageAddress.PredefinedLogo(Constants.IMAGES_BASE_URL, logoId, imageType);
}
