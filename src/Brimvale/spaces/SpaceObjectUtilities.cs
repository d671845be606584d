/*
 * Converts wire records and the app's own space model into SpaceEntity objects, and computes their
 * size and world position with plain arithmetic. Placement runs in a fixed order: GetSizeFactor
 * gives a uniform scale, its X goes to GetCevillPosition or GetGreyPosition, and GetDisplacment
 * shifts x and y by an amount that depends on that scale. Depth is not displaced; it is prepared
 * beforehand by the depth helpers. The one piece of mutable state is the social scale threshold,
 * which ResetStatics puts back to its default.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>How every world turns a space's sent numbers into a scale and a position, and the records into spaces.</summary>
public static class SpaceObjectUtilities
{
    /// <summary>
    /// Compared with the 0 to 999 result of GetSocialScale, not with a raw size factor.
    /// </summary>
    public const float DefaultSocialScaleThreshold = 220f;
    public const float NormalSpread = 0.5f;
    public const float GraySpread = 2.5f;
    /// <summary>
    /// Pushes depths away from the plane: a sent z of 0 ends up at -150, and a sent z of 100 at
    /// -250.
    /// </summary>
    public const int DepthOffset = 150;
    private const float ScaleFactor = 2.65f;
    // The fixed interest that non-brand wire records are filed under.
    private const long WireInterest = 5;

    public static float SOCIAL_SCALE_THRESHOLD { get; set; } = DefaultSocialScaleThreshold;

    /// <summary>
    /// Brand spaces take a fixed 2, giving 5.3. A space with a last post has its factor squeezed
    /// from 0.3..1 into 0.6..1, so 0.65 becomes 0.8 and the scale 2.12. Other spaces use their
    /// factor unclamped. The three components are equal, which is why callers read just X.
    /// </summary>
    public static Vector3 GetSizeFactor(SpaceEntity space)
    {
        float s = space.IsBrimvaleSpace ? 2f
            : space.lastPostInfo is not null ? Lerp(0.6f, 1f, InvLerp(0.3f, 1f, space.sizeFactor))
            : space.sizeFactor;
        float scale = s * ScaleFactor;
        return new Vector3(scale, scale, scale);
    }

    /// <summary>
    /// The inputs 0.3 and 1 map to 0 and 999, and values beyond them are clamped. The cast drops
    /// the fraction: 0.65 lies halfway, at 499.5, and gives 499.
    /// </summary>
    public static int GetSocialScale(float sizeFactor) => (int)Lerp(0f, 999f, InvLerp(0.3f, 1f, sizeFactor));

    /// <summary>
    /// The comparison includes the threshold itself; with the default 220, factors below roughly
    /// 0.455 count as low.
    /// </summary>
    public static bool IsLowSocialScale(float sizeFactor) => GetSocialScale(sizeFactor) <= SOCIAL_SCALE_THRESHOLD;

    /// <summary>
    /// Maps a displacement of 0..1 onto -between..between, then moves the result by half the scale
    /// against its sign. With scale 2.65 and between 2.5, a displacement of 1 gives 2.5 - 1.325 =
    /// 1.175.
    /// </summary>
    public static float GetDisplacment(float displacement, float scale, float between)
    {
        // Exactly 0 means no shift. Without this return it would be read as the far negative end
        // of the range.
        if (displacement == 0f) return 0f;
        float v = (2f * Mathf.Clamp01(displacement) - 1f) * between;
        return v - (v >= 0f ? 1f : -1f) * scale / 2f;
    }

    /// <summary>
    /// Brand spaces stand at their exact coordinates; the others are shifted in x and y within the
    /// narrow spread.
    /// </summary>
    public static Vector3 GetCevillPosition(SpaceEntity space, float scale) => space.IsBrimvaleSpace
        ? new Vector3(space.x, space.y, space.z)
        : Displaced(space, scale, NormalSpread);

    public static Vector3 GetGreyPosition(SpaceEntity space, float scale) => Displaced(space, scale, GraySpread);

    public static Vector3 GetEntityPosition(SpaceEntity space) => GetCevillPosition(space, GetSizeFactor(space).X);

    /// <summary>
    /// Builds a temporary entity so that records share the entity placement path. The depth is
    /// converted here, so pass the z as sent: a z of 5 becomes -155, and converting that a second
    /// time would give 5.
    /// </summary>
    public static Vector3 GetEntityPosition(SpaceWebSocketEntity record) => GetEntityPosition(new SpaceEntity
    {
        x = record.X,
        y = record.Y,
        z = GetSpaceZPosition(record.uniqueId, record.Z, false),
        displacementX = record.displacementX,
        displacementY = record.displacementY,
        displacementZ = record.displacementZ,
        sizeFactor = record.sizeFactor,
        lastPostInfo = record.lastPostInfo,
    });

    /// <summary>
    /// Goes through GetCevillPosition and so uses NormalSpread; the wide-spread offset comes from
    /// GetEntityDisplacment.
    /// </summary>
    public static Vector3 GetEntityPosition(GreyWebSocketEntity entity) => GetEntityPosition(FromGray(entity));

    /// <summary>
    /// Gives the offset alone, without the entity's x and y, and with a z of 0.
    /// </summary>
    public static Vector3 GetEntityDisplacment(GreyWebSocketEntity entity)
    {
        var space = FromGray(entity);
        float scale = GetSizeFactor(space).X;
        return new Vector3(GetDisplacment(space.displacementX, scale, GraySpread), GetDisplacment(space.displacementY, scale, GraySpread), 0f);
    }

    /// <summary>The deepest the normal world places a space of its own choosing: the seeded depths reach to here.</summary>
    public const int DeepestSeededDepth = -845;

    /// <summary>A depth from -845 to -155 in steps of 5, always the same for one space id.</summary>
    public static int GetRandomDepthClosestToFiveIncrement(long id, int min = DeepestSeededDepth, int max = -155) =>
        new Random(unchecked((int)id ^ (int)(id >> 32))).Next(min, max) / 5 * 5;

    /// <summary>Every depth of the normal world passes through this once before placement.</summary>
    public static int GetSpaceZPosition(long id, float z, bool isCenter) => -(int)MathF.Truncate(z) - DepthOffset;

    /// <summary>
    /// Copies z as it came, so the caller must set or convert the depth itself. A missing
    /// isInteresting counts as not interesting, with coolness 0.
    /// </summary>
    public static SpaceEntity ToSpaceEntity(SpaceWebSocketEntity record, bool isMySpace)
    {
        bool brand = (record.flags & SpaceEntity.BRIMVALE_SPACE) == SpaceEntity.BRIMVALE_SPACE;
        var space = new SpaceEntity
        {
            interestId = brand ? record.interestId : WireInterest,
            x = record.X,
            y = record.Y,
            z = record.Z,
            displacementX = record.displacementX,
            displacementY = record.displacementY,
            displacementZ = record.displacementZ,
            sizeFactor = brand ? 2f : record.sizeFactor,
            investment = record.investment,
            uniqueId = record.uniqueId,
            spaceID = record.uniqueId,
            spacenName = record.spaceName,
            isInteresting = record.isInteresting > 0,
            coolness = record.isInteresting ?? 0,
            logoId = record.logoId,
            isMySpace = isMySpace,
            flags = record.flags,
            imageType = record.imageType,
            lastPostInfo = record.lastPostInfo,
        };
        // A logo id of 0 or above leaves colour and version unset here; SpacesDataLoader.Convert
        // fills them in from the logo list.
        if (record.logoId >= 0) return space;
        // An unreadable colour also ends the conversion before the version is read.
        if (!ColorRGB.TryCreate(record.dominantColor, out var rgb)) return space;
        space.dominantColor = new Color(rgb.R / 255f, rgb.G / 255f, rgb.B / 255f, 1f);
        space.thumbVer = ParseVersion(record.logoLastChanged);
        return space;
    }

    /// <summary>
    /// Builds the entity from the app's model. The social scale is divided by 500, so 500 gives a
    /// size factor of 1 and 1000 gives 2. Before the app manager is initialised the interest is 0.
    /// </summary>
    public static SpaceEntity ToSpaceEntity(SpaceInfoModel spaceModel, bool isMySpace, bool isInteresting)
    {
        var space = new SpaceEntity
        {
            interestId = AppManager.IsInitialize ? AppManager.Instance.dataContainer.LastInterestID : 0,
            x = spaceModel.x,
            y = spaceModel.y,
            z = spaceModel.z,
            sizeFactor = spaceModel.isBrimvaleSpace ? 2f : spaceModel.socialScale / 500f,
            investment = (int)SpaceType.Personal,
            uniqueId = spaceModel.spaceId,
            spaceID = spaceModel.spaceId,
            coolness = 1,
            spacenName = spaceModel.name,
            logoId = spaceModel.space_logo_id,
            flags = spaceModel.isBrimvaleSpace ? SpaceEntity.BRIMVALE_SPACE : 0,
            isMySpace = isMySpace,
            imageType = spaceModel.space_logo_extension,
        };
        // Here the version of a negative logo id does not depend on a colour, unlike in the record
        // conversion.
        if (spaceModel.space_logo_id < 0) space.thumbVer = ParseVersion(spaceModel.space_logo_last_changed);
        return space;
    }

    internal static void ResetStatics() => SOCIAL_SCALE_THRESHOLD = DefaultSocialScaleThreshold;

    // A time stamp that is not a decimal number leaves the version at 0, as an empty one does.
    private static long ParseVersion(string? text) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static Vector3 Displaced(SpaceEntity space, float scale, float spread) => new(
        space.x + GetDisplacment(space.displacementX, scale, spread),
        space.y + GetDisplacment(space.displacementY, scale, spread),
        space.z);

    /// <summary>
    /// Sets no post info, so GetSizeFactor does not apply the 0.6..1 squeeze meant for spaces with
    /// a post.
    /// </summary>
    private static SpaceEntity FromGray(GreyWebSocketEntity entity) => new()
    {
        x = entity.X,
        y = entity.Y,
        z = entity.Z,
        displacementX = entity.displacementX,
        displacementY = entity.displacementY,
        displacementZ = entity.displacementZ,
        sizeFactor = entity.sizeFactor,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * Mathf.Clamp01(t);

    /// <summary>
    /// Needs a and b to differ, as the division is by their distance; callers here pass 0.3 and 1.
    /// </summary>
    private static float InvLerp(float a, float b, float v) => Mathf.Clamp01((v - a) / (b - a));
}
