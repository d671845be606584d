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
    // The scene each id's picture was asked for in (a host frees a scene's pictures with it, and so does this table)
    // and the address asked for last: a view given another post asks again under its id, and only that one may bind.
    private static readonly Dictionary<int, (Scene Scene, string Address)> askedIn = new();
    // A host keeps one texture behind an id; pictures an id held before stay until the id goes, as a wrapper made
    // from one may not have heard of the next (only the first of several binds finds a callback).
    private static readonly Dictionary<int, List<Texture2D>> supersededOf = new();
    private static readonly HashSet<(int Id, string Address)> fetching = new();
    // A slot is bound again each time it shows another picture: its texts and its list of earlier pictures are kept.
    private static readonly Dictionary<int, (string Id, string Name)> textsOf = new();
    private static readonly Stack<List<Texture2D>> spareLists = new();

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
        askedIn[id] = (scene, address);
        // The same picture already on its way binds the id once it comes.
        if (!fetching.Add((id, address))) return;
        PictureFetch.Start(engine, address, id, scene);
    }

    public static nint GetTexturePointerById(int id) =>
        httpImages is not null && httpImages.TryGetValue(id, out var picture) ? picture.NativePointer : 0;

    public static void RemoveTexture(int id)
    {
        askedIn.Remove(id);
        textsOf.Remove(id);
        if (supersededOf.Remove(id, out var earlier))
        {
            foreach (var each in earlier) each.Release();
            earlier.Clear();
            spareLists.Push(earlier);
        }
        if (httpImages is null || !httpImages.Remove(id, out var picture)) return;
        picture.Release();
    }

    /// <summary>Pictures filed in the table.</summary>
    public static int Count => httpImages?.Count ?? 0;

    private static void ReleaseLeftScenes(Scene entered)
    {
        foreach (var (id, asked) in askedIn.ToArray())
            if (asked.Scene != entered && !asked.Scene.IsLoaded) RemoveTexture(id);
    }

    internal static void ResetStatics()
    {
        PictureDeadline = DefaultPictureDeadline;
        askedIn.Clear();
        fetching.Clear();
        textsOf.Clear();
        spareLists.Clear();
        PictureFetch.ForgetSpares();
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

    /// <summary>
    /// One picture on its way: fetched, checked and decoded on a worker, as a native host does away from the frame;
    /// uploaded, filed and bound on the main thread. Kept for the next picture once done, so a picture costs the main
    /// thread no objects of its own beyond the texture it files.
    /// </summary>
    private sealed class PictureFetch : IThreadPoolWorkItem
    {
        private static readonly Stack<PictureFetch> spare = new();

        private readonly Action finish;
        private Engine engine = null!;
        private IGraphicsDevice device = null!;
        private string address = "";
        private int id;
        private Scene scene = null!;
        private Exception? failure;
        private bool fits;
        private DecodedImage? image;

        private PictureFetch() => finish = Finish;

        public static void Start(Engine engine, string address, int id, Scene scene)
        {
            var fetch = spare.Count > 0 ? spare.Pop() : new PictureFetch();
            fetch.engine = engine;
            fetch.device = RenderRegistry.Of(engine).Device;
            fetch.address = address;
            fetch.id = id;
            fetch.scene = scene;
            ThreadPool.UnsafeQueueUserWorkItem(fetch, preferLocal: false);
        }

        public static void ForgetSpares() => spare.Clear();

        void IThreadPoolWorkItem.Execute() => _ = FetchAndDecode();

        private async Task FetchAndDecode()
        {
            try
            {
                var encoded = await DownloadAsync(address).ConfigureAwait(false);
                fits = Texture2D.FitsPictureLimit(engine, encoded, this, static f => $"Picture for texture {f.id} from {f.address}");
                if (fits)
                {
                    try { image = device.Decode(encoded); }
                    catch (Exception e) { engine.Log.Error($"Texture2D decode : {e.Message}"); }
                }
            }
            catch (Exception e) { failure = e; }
            engine.Dispatcher.Post(finish);
        }

        private void Finish()
        {
            try { Bind(); }
            finally
            {
                fetching.Remove((id, address));
                engine = null!;
                device = null!;
                address = "";
                scene = null!;
                failure = null;
                image = null;
                spare.Push(this);
            }
        }

        private void Bind()
        {
            if (failure is not null)
            {
                engine.Log.Error($"Picture for texture {id} from {address} failed : {failure.GetBaseException().Message}");
                return;
            }
            if (!fits) return;
            var picture = image is null ? null : Texture2D.FromPixels(engine, image);
            if (picture is null)
            {
                engine.Log.Error($"Picture for texture {id} from {address} is no image");
                return;
            }
            // Asked for by a scene that has ended (or let go of since): no one is left to show it. Overtaken by a
            // later ask of the id for another picture: it would bind in that one's place.
            if (!scene.IsLoaded || !askedIn.TryGetValue(id, out var asked) || asked.Address != address)
            {
                picture.Release();
                return;
            }
            var texts = TextsOf(id);
            picture.Name = texts.Name;
            if (Images.Remove(id, out var earlier))
            {
                if (!supersededOf.TryGetValue(id, out var list))
                    supersededOf[id] = list = spareLists.TryPop(out var spare) ? spare : new List<Texture2D>();
                list.Add(earlier);
            }
            Images[id] = picture;
            ReleaseUnshownEarlier(engine);
            var receiver = BaseOSReceiver.InCurrentScene<BaseOSReceiver>(engine);
            if (receiver is null)
            {
                engine.Log.Warning($"No receiver for the bind of texture {id}; it stays filed");
                return;
            }
            receiver._OnOSTextureBindComplete(texts.Id);
        }
    }

    private static (string Id, string Name) TextsOf(int id)
    {
        if (textsOf.TryGetValue(id, out var texts)) return texts;
        string text = id.ToString(CultureInfo.InvariantCulture);
        return textsOf[id] = (text, "host picture " + text);
    }

    /// <summary>An earlier picture of an id that no wrapper shows any more is freed, as the host's one texture would be.</summary>
    private static void ReleaseUnshownEarlier(Engine engine)
    {
        if (supersededOf.Count == 0) return;
        var shown = shownPointers;
        shown.Clear();
        var live = RenderRegistry.Of(engine).EnumerateLiveTextures();
        while (live.MoveNext())
            if (live.Current is ExternalTexture wrapper) shown.Add(wrapper.NativePointer);
        // Removing while enumerating is allowed and, unlike a copy, makes no garbage for every picture fetched.
        foreach (var (id, earlier) in supersededOf)
        {
            for (int i = earlier.Count - 1; i >= 0; i--)
            {
                if (shown.Contains(earlier[i].NativePointer)) continue;
                earlier[i].Release();
                earlier.RemoveAt(i);
            }
            if (earlier.Count > 0) continue;
            supersededOf.Remove(id);
            spareLists.Push(earlier);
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
