using System.Numerics;

namespace Brimvale;

public static class SpaceObjectUtilities
{
    public const float DefaultSocialScaleThreshold = 220f;

    public static float SOCIAL_SCALE_THRESHOLD { get; set; } = DefaultSocialScaleThreshold;

    /// <summary>The entity's offset inside its block as placed: displacements scaled by its size factor.</summary>
    public static Vector3 GetEntityDisplacment(GreyWebSocketEntity entity) =>
        new(entity.displacementX * entity.sizeFactor, entity.displacementY * entity.sizeFactor, 0);

    internal static void ResetStatics() => SOCIAL_SCALE_THRESHOLD = DefaultSocialScaleThreshold;
}
