using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One host-drawn image of a scene object: its own texture id, a ready event with the wrapped texture, and the id
/// released at the host on disposal. The wrapper never frees the host's pixels.
/// </summary>
public sealed class NativeTextureEntity : IDisposable
{
    private readonly Action loaded;
    private ImageLoadingUtil? ilu;

    public NativeTextureEntity(int outputSize)
    {
        textureSize = outputSize;
        ilu = ImageLoadingUtil.GetInstance();
        myTexturePtr = ilu.GetExternalTexturePtr();
        loaded = OnTextureLoaded;
    }

    public event Action<Texture>? OnTextureReady;

    public int textureSize { get; }
    public Texture? texture { get; private set; }
    public nint myTexturePtr { get; }

    private int Id => (int)myTexturePtr;

    public void LoadNativeTexture(string? spaceLogoUrl, ImageSize requestSizePreset, long version)
    {
        if (ilu is null || Utils.isNullOrEmpty(spaceLogoUrl)) return;
        ilu.FetchNativeTexture(spaceLogoUrl, requestSizePreset, Id, version, loaded);
    }

    public void OnTextureLoaded()
    {
        texture?.Release();
        var wrapped = ExternalTexture.CreateMipMapped(Engine.Current, NativeHandle(Engine.Current.Platform, Id), textureSize, textureSize);
        wrapped.Name = "native texture " + Id;
        texture = wrapped;
        var handler = OnTextureReady;
        if (handler is null) return;
        try { handler(wrapped); }
        catch (Exception e) { Log.Error($"NativeTextureEntity OnTextureReady event : {e.Message}"); }
    }

    public void Dispose()
    {
        BridgesHandler.Instance.DestroyMyTexture(Id);
        ilu?.RemoveFromListOfIcons(Id, loaded);
        texture?.Release();
        texture = null;
        ilu = null;
    }

    /// <summary>The host's handle for the id on this platform; 0 where there is no host to ask.</summary>
    public static nint NativeHandle(RuntimePlatform platform, int id) => platform switch
    {
        RuntimePlatform.Android => AndroidBridge.GetGLTexturePointerById(id),
        RuntimePlatform.IPhonePlayer => IOSBridge.GetMetalTexturePointerById(id),
        _ when BridgesHandler.Instance.OSBridge is WindowsBridge => WindowsBridge.GetTexturePointerById(id),
        _ => 0,
    };
}
