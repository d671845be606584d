/*
 * Holds the names and numbers the module shares; SceneCatalog registers its scene builders under
 * the SCENE_ names, so those strings act as lookup keys.
 */
namespace Brimvale;

public static partial class Constants
{
    public enum WorldType
    {
        civilized = 0,
        grey = 1,
    }

    /// <summary>
    /// Changing one of these four texts changes the key a scene is registered under and its entry
    /// in SceneCatalog.BuildOrder.
    /// </summary>
    public const string SCENE_SPLASH = "SplashScene";
    public const string SCENE_INTERESTS = "NewInterestScene";
    public const string SCENE_SPACES = "NewSpacesScene";
    public const string SCENE_GREY = "GreyScene";

    public const string DefaultImagesBaseUrl = "https://images.brimvale.example/";

    /// <summary>Prefix of every image address; the host replaces it per world.</summary>
    public static string IMAGES_BASE_URL { get; set; } = DefaultImagesBaseUrl;

    public const float INTEREST_ANIMATION_TIME = 0.5f;
    public const int BUY_MODE_CELL_SIZE = 20;

    internal static void ResetStatics() => IMAGES_BASE_URL = DefaultImagesBaseUrl;
}
