using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Stand-in content for the world scenes until their worlds exist: a camera rig over a ground plane with a few
/// tappable objects whose taps are logged, or an orbit camera round a globe of tappable icons.
/// </summary>
public static class CameraRigPlaceholder
{
    public static readonly Rect PlanarLimit = new(-60, -40, 120, 80);

    private static readonly Color[] Palette =
    {
        Color.red, new(0.2f, 0.6f, 1f), new(1f, 0.7f, 0.1f), new(0.5f, 0.9f, 0.4f), new(0.8f, 0.3f, 0.9f),
    };

    /// <summary>A planar rig: pan with glide, pinch or wheel zoom, double tap, taps on the objects.</summary>
    public static void BuildPlanar(Engine engine, Color ground) => BuildPlanar<MoveAndZoom>(engine, ground);

    /// <summary>The planar rig with the world's own kind of facade.</summary>
    public static void BuildPlanar<TRig>(Engine engine, Color ground) where TRig : MoveAndZoom, new()
    {
        BuildPlanarRig<TRig>(engine, PlanarLimit, 4f, 60f, -20f);

        var plane = Primitives.CreateObject(engine, PrimitiveType.Plane, "Ground");
        plane.Transform.Position = new Vector3(PlanarLimit.center.X, PlanarLimit.center.Y, 0.05f);
        plane.Transform.EulerAngles = new Vector3(-90, 0, 0);
        plane.Transform.LocalScale = new Vector3(PlanarLimit.width / 10f, 1f, PlanarLimit.height / 10f);
        plane.GetComponent<MeshRenderer>()!.Material!.Color = ground;
        Outline(engine, PlanarLimit);

        int i = 0;
        for (int ix = -4; ix <= 4; ix++)
            for (int iy = -1; iy <= 1; iy++)
            {
                var type = (((ix + iy) % 3 + 3) % 3) switch { 0 => PrimitiveType.Cube, 1 => PrimitiveType.Sphere, _ => PrimitiveType.HexagonalPrism };
                var o = Tappable(engine, type, $"Object {i}", new Vector3(ix * 12f, iy * 13f, -1.5f), Palette[i % Palette.Length]);
                if (type == PrimitiveType.HexagonalPrism) o.Transform.EulerAngles = new Vector3(-90, 0, 0);
                else if (type == PrimitiveType.Cube) o.Transform.EulerAngles = new Vector3(0, 0, 20);
                o.Transform.LocalScale = new Vector3(3f, 3f, 3f);
                i++;
            }
        // A flat marker on the plane itself, reached by the target-plane test rather than the ray.
        var disc = Primitives.CreateObject(engine, PrimitiveType.Cylinder, "Plane marker");
        disc.Transform.Position = new Vector3(0, 12, 0f);
        disc.Transform.EulerAngles = new Vector3(-90, 0, 0);
        disc.Transform.LocalScale = new Vector3(4f, 0.01f, 4f);
        disc.GetComponent<MeshRenderer>()!.Material!.Color = Color.white;
        disc.AddComponent<CircleCollider2D>().Radius = 0.5f;
        LogTaps(disc.AddComponent<TouchEventTrigger>());
    }

    /// <summary>The planar rig alone: camera, owner with its limits, facade, controller and gestures.</summary>
    public static SceneObject BuildPlanarRig<TRig>(Engine engine, Rect limit, float near, float far, float startZ) where TRig : MoveAndZoom, new()
    {
        var camera = CameraObject(engine, new Vector3(0, 0, startZ));
        var owner = camera.AddComponent<BaseCamera>();
        owner.LimitRect = limit;
        owner.MaxZoom = near;
        owner.MinZoom = far;
        camera.AddComponent<TRig>();
        camera.AddComponent<CameraController>();
        Gestures(engine);
        return camera;
    }

    /// <summary>An orbit camera round the origin, where the interests globe stands; taps still route.</summary>
    public static SceneObject BuildOrbit(Engine engine)
    {
        var camera = CameraObject(engine, new Vector3(5, 0, 0));
        var owner = camera.AddComponent<BaseCamera>();
        owner.CenterZoomOnAwake = false;
        var arcball = camera.AddComponent<Arcball>();
        arcball.rotationSpeed = 60f;
        arcball.radius = 9f;
        // The globe rests at 4 after its intro: the key zoom keeps round that, so D comes nearer from there.
        arcball.minCamDist = 3f;
        arcball.maxCamDist = 6f;
        arcball.inertiaDrag = 0.05f;
        camera.AddComponent<MoveAndZoom>();
        camera.AddComponent<CameraController>();
        camera.AddComponent<OrbitOnly>();
        Gestures(engine);
        return camera;
    }

    internal static SceneObject CameraObject(Engine engine, Vector3 at)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = at;
        var c = camera.AddComponent<Camera>();
        c.BackgroundColor = new Color(0.08f, 0.09f, 0.13f);
        c.FarClipPlane = 2000f;
        SceneFades.Place(camera);
        return camera;
    }

    internal static void Gestures(Engine engine)
    {
        var touch = new SceneObject(engine, "Touch");
        touch.AddComponent<TouchAdapter>();
        touch.AddComponent<TapRayCaster2D>();
        touch.AddComponent<SceneLoader>();
    }

    /// <summary>A drag begun on a button, a slider, a list or the posts strip is theirs: the map does not pan under it.</summary>
    public static void KeepInterfaceDragsOffTheMap(Engine engine) => engine.FindObjectOfType<TouchAdapter>()!.IgnoreStartOverGUI = true;

    private static SceneObject Tappable(Engine engine, PrimitiveType type, string name, Vector3 at, Color color)
    {
        var o = Primitives.CreateObject(engine, type, name);
        o.Transform.Position = at;
        o.GetComponent<MeshRenderer>()!.Material!.Color = color;
        if (type == PrimitiveType.Sphere) o.AddComponent<SphereCollider>();
        else o.AddComponent<BoxCollider>();
        LogTaps(o.AddComponent<TouchEventTrigger>());
        return o;
    }

    private static void LogTaps(TouchEventTrigger trigger) =>
        trigger.OnTapTriggerEvent.AddListener(e => Log.Info($"Tap receiver of '{trigger.Name}' fired at {e.Position}"));

    private static void Outline(Engine engine, Rect r)
    {
        var line = new SceneObject(engine, "Limit").AddComponent<LineRenderer>();
        line.SetPositions(new[]
        {
            new Vector3(r.xMin, r.yMin, 0), new Vector3(r.xMin, r.yMax, 0), new Vector3(r.xMax, r.yMax, 0), new Vector3(r.xMax, r.yMin, 0),
        });
        line.Loop = true;
        line.Width = 0.4f;
        line.StartColor = line.EndColor = Color.yellow;
    }

    /// <summary>Keeps the rig's own gestures off so the orbit camera alone turns the view; taps still route.</summary>
    private sealed class OrbitOnly : Component
    {
        protected override void Start() => MoveAndZoom.Instance.SetTouchDisabled();
    }
}
