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
    /// <summary>Glyph widths for layouts made in managed code; the window backend gives its font's.</summary>
    public ITextMetrics TextMetrics { get; set; } = new ApproximateTextMetrics();
    /// <summary>The scene's sky, shown by cameras that clear to the skybox.</summary>
    public Material? Skybox { get; set; }
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Canvas> Canvases => canvases;
    public IReadOnlyCollection<Texture> LiveTextures => live;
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
    internal void Add(Renderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Remove(Renderer r) => renderers.Remove(r);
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
    public List<Camera> CamerasInDrawOrder() =>
        cameras.Where(c => c.IsActiveAndEnabled).Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();

    /// <summary>Canvases bottom to top.</summary>
    public List<Canvas> CanvasesInDrawOrder() =>
        canvases.Where(c => c.IsActiveAndEnabled).Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();

    /// <summary>
    /// What the camera draws: opaque renderers by queue, near to far; then transparent ones by queue and sorting
    /// order, far to near.
    /// </summary>
    public void CollectDrawList(Camera camera, List<Renderer> into)
    {
        into.Clear();
        var frustum = camera.Frustum;
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var keyed = new List<(Renderer R, float Depth)>();
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || !camera.Sees(r.SceneObject.Layer)) continue;
            var b = r.WorldBounds;
            if (!frustum.Intersects(b)) continue;
            keyed.Add((r, Vector3.Dot(b.Center - eye, forward)));
        }
        into.AddRange(keyed.Where(k => !k.R.IsTransparent)
            .OrderBy(k => k.R.RenderQueue).ThenBy(k => k.Depth).Select(k => k.R));
        into.AddRange(keyed.Where(k => k.R.IsTransparent)
            .OrderBy(k => k.R.RenderQueue).ThenBy(k => k.R.SortingOrder).ThenByDescending(k => k.Depth).Select(k => k.R));
    }

    private void AfterLateUpdate()
    {
        UpdateVisibility();
        ReleaseOrphans();
        float now = Engine.Time.UnscaledTime;
        debugLines.RemoveAll(l => l.Until < now);
    }

    private void UpdateVisibility()
    {
        if (renderers.Count == 0) return;
        var active = cameras.Where(c => c.IsActiveAndEnabled).Select(c => (Camera: c, Frustum: c.Frustum)).ToArray();
        foreach (var r in renderers.ToArray())
        {
            if (!r.IsActiveAndEnabled) continue;
            var b = r.WorldBounds;
            bool seen = false;
            foreach (var (camera, frustum) in active)
                if (camera.Sees(r.SceneObject.Layer) && frustum.Intersects(b)) { seen = true; break; }
            r.SetVisible(seen);
        }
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
