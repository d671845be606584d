using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The spaces scene's world-space price panel, which nothing opens, and the development checks of the heat-point
/// material under the camera, off until a developer switches their holder on.
/// </summary>
public static class SpacesHeatObjects
{
    public const string ChecksName = "HeatPointChecks";
    // Off the plane, so the tracker's glow is not at the view's centre.
    public static readonly Vector3 TrackedPoint = new(100f, 60f, 0f);

    public static PriceBlockController BuildPriceBlock(Engine engine)
    {
        var o = Primitives.CreateObject(engine, PrimitiveType.Quad, "PriceBlock3D");
        o.Layer = PriceBlockController.Layer;
        o.GetComponent<MeshRenderer>()!.Material = new Material(new Color(1f, 1f, 0.87f, 0.8f)) { Lit = false, Blend = BlendMode.Alpha };
        o.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 0.05f);
        var controller = o.AddComponent<PriceBlockController>();
        o.SetActive(false);
        return controller;
    }

    /// <summary>Quads at the plane's distance in front of the camera, covering its view there as the scene starts.</summary>
    public static SceneObject BuildChecks(Engine engine, SceneObject camera, float planeDistance, float fieldOfView)
    {
        var holder = new SceneObject(engine, ChecksName, camera.Transform);
        holder.SetActive(false);
        holder.Transform.LocalPosition = new Vector3(0, 0, planeDistance);
        var size = engine.Input.ScreenSize;
        float aspect = size.Y > 0 ? size.X / size.Y : 1f;
        float height = planeDistance * 2f * MathF.Tan(fieldOfView * 0.5f * Mathf.Deg2Rad);
        var view = new Vector3(height * aspect, height, 1f);

        var target = new SceneObject(engine, "TrackedPoint", holder.Transform);
        target.Transform.Position = TrackedPoint;
        var tracker = Quad(engine, holder, "SphereHeatTracker", WideQuad(aspect), Vector3.One).AddComponent<SphereHeatTracker>();
        (tracker.material, tracker.target) = (Heat(tracker.SceneObject), target.Transform);
        var distributer = Quad(engine, holder, "TestHeatDistributer", Primitives.Shared(PrimitiveType.Quad), view).AddComponent<TestHeatDistributer>();
        distributer.material = Heat(distributer.SceneObject);
        var heatmap = Quad(engine, holder, "Heatmap", Primitives.Shared(PrimitiveType.Quad), view).AddComponent<HeatmapShader.Heatmap>();
        heatmap.material = Heat(heatmap.SceneObject);
        return holder;
    }

    private static SceneObject Quad(Engine engine, SceneObject holder, string name, Mesh mesh, Vector3 scale)
    {
        // With the trackers' glow, which the minimap leaves out.
        var o = new SceneObject(engine, name, holder.Transform) { Layer = PostsTrackerHeatmap.GlowLayer };
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = new Material(new Color(1f, 0.55f, 0.2f)) { Name = name, Shader = "PostsHeatGlow", Lit = false, Blend = BlendMode.Additive };
        o.Transform.LocalScale = scale;
        return o;
    }

    private static Material Heat(SceneObject o) => o.GetComponent<MeshRenderer>()!.Material!;

    // As wide as the view for a height of 1, so the tracker's uniform scale covers the view.
    private static Mesh WideQuad(float aspect)
    {
        var mesh = Primitives.Create(PrimitiveType.Quad);
        mesh.Vertices = mesh.Vertices.Select(v => v with { X = v.X * aspect }).ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }
}
