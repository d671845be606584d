using System.Collections;
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The desktop bridge's helpers: answers after a delay and pictures fetched in place of the host's.</summary>
public static class WindowsBridgeUtility
{
    /// <summary>A picture larger than this is refused rather than decoded.</summary>
    public const int MaxPictureBytes = 4 * 1024 * 1024;

    private static readonly HttpClient http = new() { Timeout = TimeSpan.FromSeconds(20) };
    private static readonly TimeSpan DefaultPictureDeadline = TimeSpan.FromSeconds(20);

    /// <summary>A picture not wholly come by then is given up: a client's time-out ends at the headers, not the body.</summary>
    public static TimeSpan PictureDeadline { get; set; } = DefaultPictureDeadline;
    private static Dictionary<int, Texture2D>? httpImages;
    // The scene each picture was asked for in: a host frees a scene's pictures with it, and so does this table.
    private static readonly Dictionary<int, Scene> askedIn = new();
    // A host keeps one texture behind an id; pictures an id held before stay until the id goes, as a wrapper made
    // from one may not have heard of the next (only the first of several binds finds a callback).
    private static readonly Dictionary<int, List<Texture2D>> supersededOf = new();
    private static readonly HashSet<(int Id, string Address)> fetching = new();

    private static Dictionary<int, Texture2D> Images
    {
        get
        {
            if (httpImages is null)
            {
                httpImages = new Dictionary<int, Texture2D>();
                var engine = Engine.Current;
                engine.Dispatcher.EnsureExists();
                engine.Scenes.SceneLoaded += ReleaseLeftScenes;
            }
            return httpImages;
        }
    }

    /// <summary>The text is not used: the action reads its field when it runs.</summary>
    public static void DelayedStringResponse(float delay, string? text, Action action) => DelayedVoidResponse(delay, action);

    public static void DelayedVoidResponse(float delay, Action action) =>
        Engine.Current.Dispatcher.StartRoutine(Delayed(delay, action));

    /// <summary>Fetches the picture, files it under the id and reports the bind to the current scene's receiver.</summary>
    public static void LoadRandomHttpImage(string address, int id)
    {
        var engine = Engine.Current;
        _ = Images;
        var scene = engine.Scenes.ActiveScene;
        askedIn[id] = scene;
        // The same picture already on its way binds the id once it comes.
        if (!fetching.Add((id, address))) return;
        engine.Dispatcher.StartRoutine(Fetch(engine, address, id, scene));
    }

    public static nint GetTexturePointerById(int id) =>
        httpImages is not null && httpImages.TryGetValue(id, out var picture) ? picture.NativePointer : 0;

    public static void RemoveTexture(int id)
    {
        askedIn.Remove(id);
        if (supersededOf.Remove(id, out var earlier))
            foreach (var each in earlier) each.Release();
        if (httpImages is null || !httpImages.Remove(id, out var picture)) return;
        picture.Release();
    }

    /// <summary>Pictures filed in the table.</summary>
    public static int Count => httpImages?.Count ?? 0;

    private static void ReleaseLeftScenes(Scene entered)
    {
        foreach (var (id, scene) in askedIn.ToArray())
            if (scene != entered && !scene.IsLoaded) RemoveTexture(id);
    }

    internal static void ResetStatics()
    {
        PictureDeadline = DefaultPictureDeadline;
        askedIn.Clear();
        fetching.Clear();
        foreach (var earlier in supersededOf.Values)
            foreach (var each in earlier) each.Release();
        supersededOf.Clear();
        if (httpImages is null) return;
        foreach (var picture in httpImages.Values) picture.Release();
        httpImages = null;
    }

    private static IEnumerator Delayed(float delay, Action action)
    {
        yield return new WaitForSeconds(delay);
        action();
    }

    private static IEnumerator Fetch(Engine engine, string address, int id, Scene scene)
    {
        try
        {
            // Started on a worker, as a native host fetches away from the frame: a request's start makes its many
            // objects on the thread that starts it.
            var download = Task.Run(() => DownloadAsync(address));
            yield return new WaitUntil(() => download.IsCompleted);
            if (!download.IsCompletedSuccessfully)
            {
                engine.Log.Error($"Picture for texture {id} from {address} failed : {download.Exception?.GetBaseException().Message}");
                yield break;
            }
            if (!Texture2D.FitsPictureLimit(engine, download.Result, (id, address), static p => $"Picture for texture {p.id} from {p.address}")) yield break;
            Texture2D? picture = null;
            bool decoded = false;
            Texture2D.LoadImageAsync(engine, download.Result, null, t => { picture = t; decoded = true; });
            yield return new WaitUntil(() => decoded);
            if (picture is null)
            {
                engine.Log.Error($"Picture for texture {id} from {address} is no image");
                yield break;
            }
            // Asked for by a scene that has ended (or let go of since): no one is left to show it.
            if (!scene.IsLoaded || !askedIn.ContainsKey(id))
            {
                picture.Release();
                yield break;
            }
            picture.Name = "host picture " + id.ToString(CultureInfo.InvariantCulture);
            if (Images.Remove(id, out var earlier))
            {
                if (!supersededOf.TryGetValue(id, out var list)) supersededOf[id] = list = new List<Texture2D>();
                list.Add(earlier);
            }
            Images[id] = picture;
            ReleaseUnshownEarlier(engine);
            var receiver = BaseOSReceiver.InCurrentScene<BaseOSReceiver>(engine);
            if (receiver is null)
            {
                engine.Log.Warning($"No receiver for the bind of texture {id}; it stays filed");
                yield break;
            }
            receiver._OnOSTextureBindComplete(id.ToString(CultureInfo.InvariantCulture));
        }
        finally { fetching.Remove((id, address)); }
    }

    /// <summary>An earlier picture of an id that no wrapper shows any more is freed, as the host's one texture would be.</summary>
    private static void ReleaseUnshownEarlier(Engine engine)
    {
        if (supersededOf.Count == 0) return;
        var shown = shownPointers;
        shown.Clear();
        foreach (var texture in RenderRegistry.Of(engine).LiveTextures)
            if (texture is ExternalTexture wrapper) shown.Add(wrapper.NativePointer);
        // Removing while enumerating is allowed and, unlike a copy, makes no garbage for every picture fetched.
        foreach (var (id, earlier) in supersededOf)
        {
            for (int i = earlier.Count - 1; i >= 0; i--)
            {
                if (shown.Contains(earlier[i].NativePointer)) continue;
                earlier[i].Release();
                earlier.RemoveAt(i);
            }
            if (earlier.Count == 0) supersededOf.Remove(id);
        }
        shown.Clear();
    }

    // Working set of the check above, emptied after each use.
    private static readonly HashSet<nint> shownPointers = new();

    private static async Task<byte[]> DownloadAsync(string address)
    {
        using var copy = new MemoryStream();
        var deadline = PictureDeadline;
        using var late = new CancellationTokenSource(deadline);
        try
        {
            await CappedDownload.CopyAsync(http, new Uri(address), copy, MaxPictureBytes, late.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (late.IsCancellationRequested)
        {
            throw new TimeoutException($"no whole picture came within {deadline.TotalSeconds.ToString(CultureInfo.InvariantCulture)} s");
        }
        return copy.ToArray();
    }
}
