namespace Brimvale;

public static partial class Constants
{
    /// <summary>Prefix of every image address the records build; replaced from the host at each world change.</summary>
    public static string IMAGES_BASE_URL = string.Empty;
}
