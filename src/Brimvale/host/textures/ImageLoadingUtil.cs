namespace Brimvale;

/// <summary>
/// Go-between for images the host draws into native textures: hands out texture ids, forwards load requests and
/// keeps one completion per id until the host reports that id bound.
/// </summary>
public sealed class ImageLoadingUtil
{
    private static ImageLoadingUtil? instance;

    private readonly BridgesHandler bridgesHandler;
    private readonly Dictionary<int, Action?> callbacksHash = new();
    private readonly object _loopLock = new();

    private ImageLoadingUtil() => bridgesHandler = BridgesHandler.Instance;

    public static ImageLoadingUtil GetInstance() => instance ??= new ImageLoadingUtil();

    public nint GetExternalTexturePtr() => bridgesHandler.GetExternalTexturePtr();

    public void FetchNativeTexture(string? imageUrl, ImageSize size, int texturePtr, long thumbVer, string? hashPath, Action callback)
    {
        if (Utils.isNullOrEmpty(imageUrl)) return;
        LoadImageByOS(imageUrl!, size, texturePtr, thumbVer, hashPath, callback);
    }

    public void FetchNativeTexture(string? imageUrl, ImageSize size, int texturePtr, long thumbVer, Action callback) =>
        FetchNativeTexture(imageUrl, size, texturePtr, thumbVer, "", callback);

    /// <summary>The form that takes its completion as a plain object has never been supported.</summary>
    public void FetchNativeTexture(string? randomImageUrl, ImageSize small, int ptr, long v, object loadImage) =>
        throw new NotImplementedException();

    public void LoadImageByOS(string imageUrl, ImageSize size, int texturePtr, long thumbVer, string? hashPath, Action callback)
    {
        AddToListOfIcons(texturePtr, callback);
        if (Utils.isNullOrEmpty(hashPath)) bridgesHandler.LoadImageFromOS(imageUrl, (int)size, texturePtr, thumbVer);
        else bridgesHandler.LoadImageFromOS(imageUrl, (int)size, texturePtr, thumbVer, hashPath);
    }

    public void AddToListOfIcons(int pointer, Action callback)
    {
        lock (_loopLock) callbacksHash[pointer] = callback;
    }

    /// <summary>Unfiles the id's callback when it is still this one.</summary>
    public void RemoveFromListOfIcons(int pointer, Action callback)
    {
        lock (_loopLock)
        {
            if (callbacksHash.TryGetValue(pointer, out var filed) && filed == callback) callbacksHash.Remove(pointer);
        }
    }

    public bool IsFiled(int pointer)
    {
        lock (_loopLock) return callbacksHash.ContainsKey(pointer);
    }

    /// <summary>
    /// Runs the callback filed for the id, outside the lock, then unfiles it; one filed again meanwhile stays for the
    /// next report.
    /// </summary>
    public void OnNativeTextureCreated(int pointer)
    {
        Action? callback;
        lock (_loopLock)
        {
            if (!callbacksHash.TryGetValue(pointer, out callback) || callback is null) return;
        }
        try { callback(); }
        finally { RemoveFromListOfIcons(pointer, callback); }
    }

    internal static void ResetStatics() => instance = null;
}
