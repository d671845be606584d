using System.Numerics;
using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>
/// An engine's cameras, renderers, canvases and textures, and the graphics device the backend installs (the headless
/// one until then). After every LateUpdate it works out visibility and releases the textures whose owner is gone.
/// </summary>
public sealed class RenderRegistry
{
    private static readonly ConditionalWeakTable<Engine, RenderRegistry> registries = new();

    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> renderers = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Texture> owned = new();
    private readonly HashSet<Texture> live = new();
    private readonly List<DebugLine> debugLines = new();

    private RenderRegistry(Engine engine)
    {
        Engine = engine;
        engine.AfterLateUpdate += AfterLateUpdate;
    }

    public static RenderRegistry Of(Engine engine) => registries.GetValue(engine, e => new RenderRegistry(e));

    public Engine Engine { get; }
    public IGraphicsDevice Device { get; set; } = new HeadlessGraphics();
    public const int DefaultMaxPictureSize = 4096;
    /// <summary>Pictures wider or taller than this many pixels are refused before they are decoded.</summary>
    public int MaxPictureSize { get; set; } = DefaultMaxPictureSize;
    /// <summary>Glyph widths for layouts made in managed code; the window backend gives its font's.</summary>
    public ITextMetrics TextMetrics { get; set; } = new ApproximateTextMetrics();
    /// <summary>The scene's sky, shown by cameras that clear to the skybox.</summary>
    public Material? Skybox { get; set; }
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers
    {
        get
        {
            Compact();
            return renderers;
        }
    }
    public IReadOnlyList<Canvas> Canvases => canvases;
    public IReadOnlyCollection<Texture> LiveTextures => live;
    /// <summary>The live textures walked without an enumerator object, for checks made as often as pictures come.</summary>
    public HashSet<Texture>.Enumerator EnumerateLiveTextures() => live.GetEnumerator();
    public IReadOnlyList<DebugLine> DebugLines => debugLines;

    internal void AddDebugLine(Vector3 from, Vector3 to, Color color, float duration) =>
        debugLines.Add(new DebugLine(from, to, color, Engine.Time.UnscaledTime + MathF.Max(0, duration)));

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras)
                if (c.IsActiveAndEnabled && c.CompareTag(Camera.MainCameraTag)) return c;
            return null;
        }
    }

    internal void Add(Camera c) { if (!cameras.Contains(c)) cameras.Add(c); }
    internal void Remove(Camera c) => cameras.Remove(c);
    // The live renderers again, by layer (bit of a culling mask), so a camera walks only the layers it draws.
    private readonly List<Renderer>?[] byLayer = new List<Renderer>?[32];
    private long registrations;

    private List<Renderer> Bucket(int layer) => byLayer[layer & 31] ??= new List<Renderer>();

    // Renderers removed since the lists were last compacted.
    private int unlisted;

    internal void Add(Renderer r)
    {
        if (r.registered) return;
        // Back before its old entries went: they go first, so it joins at the end as a new registration does.
        if (r.listed) Compact();
        r.layer = r.SceneObject.Layer;
        r.registered = true;
        r.listed = true;
        r.registration = ++registrations;
        renderers.Add(r);
        Bucket(r.layer).Add(r);
    }

    // Taking a renderer out of a long list one by one costs a walk of the list each; a world dropping hundreds of
    // spaces at once would spend a frame on it. Its entries go together at the next compaction instead.
    internal void Remove(Renderer r)
    {
        if (!r.registered) return;
        r.registered = false;
        unlisted++;
    }

    private static readonly Predicate<Renderer> Unregistered = static r => !r.registered;

    private static readonly Predicate<Renderer> Unlist = static r =>
    {
        if (r.registered) return false;
        r.listed = false;
        return true;
    };

    private void Compact()
    {
        if (unlisted == 0) return;
        unlisted = 0;
        foreach (var bucket in byLayer) bucket?.RemoveAll(Unregistered);
        renderers.RemoveAll(Unlist);
    }

    /// <summary>A registered renderer's object moved to another layer.</summary>
    internal void MoveToLayer(Renderer r, int layer)
    {
        if ((r.layer & 31) != (layer & 31))
        {
            Bucket(r.layer).Remove(r);
            Bucket(layer).Add(r);
        }
        r.layer = layer;
    }
    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    internal void Track(Texture t)
    {
        live.Add(t);
        if (t.Owner is not null) owned.Add(t);
    }

    internal void Untrack(Texture t)
    {
        live.Remove(t);
        owned.Remove(t);
    }

    /// <summary>Cameras in drawing order: ascending depth, then the order they were enabled in.</summary>
    public List<Camera> CamerasInDrawOrder()
    {
        var into = new List<Camera>();
        CamerasInDrawOrder(into);
        return into;
    }

    /// <summary>Fills the list with the cameras in drawing order.</summary>
    public void CamerasInDrawOrder(List<Camera> into)
    {
        into.Clear();
        foreach (var c in cameras)
            if (c.IsActiveAndEnabled) into.Add(c);
        StableSort(into, static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    /// <summary>Canvases bottom to top.</summary>
    public List<Canvas> CanvasesInDrawOrder()
    {
        var into = new List<Canvas>();
        CanvasesInDrawOrder(into);
        return into;
    }

    /// <summary>Fills the list with the canvases bottom to top.</summary>
    public void CanvasesInDrawOrder(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in canvases)
            if (c.IsActiveAndEnabled) into.Add(c);
        StableSort(into, static (a, b) => a.SortingOrder.CompareTo(b.SortingOrder));
    }

    // Insertion sort: a handful of items, equal ones kept in their order, nothing allocated.
    private static void StableSort<T>(List<T> items, Func<T, T, int> compare)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && compare(items[j], item) > 0)
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = item;
        }
    }

    private readonly record struct DrawKey(Renderer Renderer, bool Transparent, int Queue, int Sorting, float Depth, long Registration);

    private DrawKey[] keys = new DrawKey[64];

    private static readonly Comparison<DrawKey> DrawOrder = static (a, b) =>
    {
        if (a.Transparent != b.Transparent) return a.Transparent ? 1 : -1;
        int c = a.Queue.CompareTo(b.Queue);
        if (c != 0) return c;
        if (a.Transparent)
        {
            c = a.Sorting.CompareTo(b.Sorting);
            if (c == 0) c = b.Depth.CompareTo(a.Depth);
        }
        else c = a.Depth.CompareTo(b.Depth);
        return c != 0 ? c : a.Registration.CompareTo(b.Registration);
    };

    /// <summary>
    /// What the camera draws: opaque renderers by queue, near to far; then transparent ones by queue and sorting
    /// order, far to near. Equal ones keep the order they were added in.
    /// </summary>
    public void CollectDrawList(Camera camera, List<Renderer> into)
    {
        into.Clear();
        Compact();
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        int mask = camera.CullingMask;
        int n = 0;
        for (int layer = 0; layer < byLayer.Length; layer++)
        {
            // Cheapest first: only the layers the camera draws, live renderers, and only then the box against the planes.
            if ((mask & (1 << layer)) == 0 || byLayer[layer] is not { Count: > 0 } bucket) continue;
            foreach (var r in bucket)
            {
                if (!r.IsLive || r.DrawsNothing) continue;
                var b = r.WorldBounds;
                if (!frustum.Intersects(b)) continue;
                if (n == keys.Length) Array.Resize(ref keys, n * 2);
                keys[n++] = new DrawKey(r, r.IsTransparent, r.RenderQueue, r.SortingOrder, Vector3.Dot(b.Center - eye, forward), r.registration);
            }
        }
        var span = keys.AsSpan(0, n);
        span.Sort(DrawOrder);
        foreach (var k in span) into.Add(k.Renderer);
        // Let go of the renderers until the next frame.
        span.Clear();
    }

    private void AfterLateUpdate()
    {
        UpdateVisibility();
        ReleaseOrphans();
        float now = Engine.Time.UnscaledTime;
        for (int i = debugLines.Count - 1; i >= 0; i--)
            if (debugLines[i].Until < now) debugLines.RemoveAt(i);
    }

    private readonly List<Renderer> visibilitySnapshot = new();
    private ViewCheck[] views = new ViewCheck[4];

    // A camera's layers and planes as they stood when the walk began.
    private struct ViewCheck
    {
        public int Mask;
        public Frustum Frustum;
    }

    private void UpdateVisibility()
    {
        Compact();
        if (renderers.Count == 0) return;
        int viewCount = 0;
        int anyMask = 0;
        foreach (var c in cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (viewCount == views.Length) Array.Resize(ref views, viewCount * 2);
            views[viewCount++] = new ViewCheck { Mask = c.CullingMask, Frustum = c.Frustum };
            anyMask |= c.CullingMask;
        }
        // A listener may switch renderers on or off; walk a copy.
        visibilitySnapshot.Clear();
        visibilitySnapshot.AddRange(renderers);
        foreach (var r in visibilitySnapshot)
        {
            // A listener earlier in the walk may have switched this one off.
            if (!r.IsLive) continue;
            int bit = 1 << r.layer;
            bool seen = false;
            if ((anyMask & bit) != 0)
            {
                var b = r.WorldBounds;
                for (int i = 0; i < viewCount && !seen; i++)
                {
                    ref readonly var view = ref views[i];
                    seen = (view.Mask & bit) != 0 && view.Frustum.Intersects(b);
                }
            }
            r.SetVisible(seen);
        }
        visibilitySnapshot.Clear();
    }

    private void ReleaseOrphans()
    {
        for (int i = owned.Count - 1; i >= 0; i--)
            if (i < owned.Count && owned[i].Owner is { } owner && !owner) owned[i].Release();
    }

    /// <summary>Releases every texture still alive (the window is closing).</summary>
    public void ReleaseAll()
    {
        foreach (var t in live.ToArray()) t.Release();
    }
}
