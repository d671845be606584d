using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The instance-grid effect as the spaces scene shows it: a rippling floor of dots drawn by its own camera.</summary>
public static class InstanceGridEffect
{
    /// <summary>Far beyond the world's far plane, so only the effect's own camera sees it.</summary>
    public static readonly Vector3 Stage = new(0, 0, 9000);

    /// <summary>The dots' own layer: the effect's camera draws it alone, and no other camera draws it.</summary>
    public const int Layer = 24;

    private const float Side = 16f;

    // A dot a sixth of its cell wide, so the floor reads as points with dark gaps, not as a solid plane. Opaque: its
    // camera draws it straight over the view, where it covers what lies behind it.
    private static readonly Template Dot = new("MeshFXDot", root =>
    {
        root.Layer = Layer;
        var cube = Primitives.CreateObject(root.Engine, PrimitiveType.Cube, "Dot");
        cube.Layer = Layer;
        cube.Transform.SetParent(root.Transform, false);
        cube.Transform.LocalScale = new Vector3(0.16f);
        cube.GetComponent<MeshRenderer>()!.Material = new Material(new Color(0.22f, 0.38f, 0.62f, 1f))
        {
            Name = "MeshFXDot", Blend = BlendMode.Opaque, Lit = false,
        };
    });

    /// <summary>
    /// Places the effect among the normal mode's decoration, so buy mode hides it with the rest, and hides it while a
    /// gallery is open, where the corridor has backgrounds of its own.
    /// </summary>
    public static MeshFXRT Build(Engine engine, Transform decoration)
    {
        var root = new SceneObject(engine, "InstanceGrid", decoration);
        var grid = new SceneObject(engine, "MeshFX", root.Transform);
        grid.Transform.Position = Stage + new Vector3(-Side / 2, -2f, 0f);
        grid.Transform.LocalScale = new Vector3(Side);
        var fx = grid.AddComponent<MeshFX>();
        fx.gridInput = new MeshFX.GridInput(Dot, 20, 2f);
        fx.grid = MeshFX.Grid.Normal;
        fx.surface = MeshFX.Surface.PlaneXZ;
        fx.moition = MeshFX.Motion.AdvanceSin;
        fx.MoitionMultipier = 0.03f;
        fx.timeMultipiler = 0.4f;

        // Looks down across the sheet so it fills the lower part of its picture; the rest stays clear.
        var eye = new SceneObject(engine, "MeshFXCamera", root.Transform);
        eye.Transform.Position = Stage + new Vector3(0f, 1.2f, -2f);
        eye.Transform.Rotation = Rotations.Euler(12f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.BackgroundColor = Color.clear;
        camera.Depth = -10;
        camera.FarClipPlane = 40f;
        camera.CullingMask = 1 << Layer;
        eye.AddComponent<OtherCamerasSkipLayer>();

        var holder = new SceneObject(engine, "MeshFXRT", root.Transform);
        var rt = holder.AddComponent<MeshFXRT>();
        rt.RTCamera = camera;
        rt.Offset = 2f;
        rt.drawOverView = true;

        if (engine.FindObjectOfType<GalleryOpenEvent>() is { } gallery)
        {
            gallery.OnGalleryOpen += () => root.SetActive(false);
            gallery.OnGalleryClose += () => root.SetActive(true);
        }
        return rt;
    }

    /// <summary>Takes the dots' layer out of every other camera, so the world's views never walk or draw them.</summary>
    private sealed class OtherCamerasSkipLayer : Component
    {
        protected override void Start()
        {
            var own = GetComponent<Camera>();
            foreach (var camera in Engine.FindObjectsOfType<Camera>(includeInactive: true))
                if (camera != own) camera.CullingMask &= ~(1 << Layer);
        }
    }
}
