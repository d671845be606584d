using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Keeps a ring of tracked world points and, on every change of the camera's view, finds where the line from the
/// view's centre to each point outside it crosses the view's edge; subclasses draw indicators from those points.
/// One tracker works at a time: a tracker created while another is registered removes its own object.
/// </summary>
public abstract class PostsTracker : Component
{
    private static PostsTracker? instance;

    public float maxCalculatedDistance = 100f;
    public int maxCalculatedPoints = 100;

    protected Camera? mainCam;
    protected Rect camRect;
    protected float frustumHeight;
    protected float frustumWidth;
    protected List<Vector3> posts = new();
    protected List<Vector3> intersections = new();
    private int recyclerPointer;

    // A registration made under another engine counts as none, so tests need no reset.
    public static PostsTracker? Instance => Engine.HasCurrent && instance && instance!.Engine == Engine.Current ? instance : null;

    public IReadOnlyList<Vector3> Posts => posts;
    public IReadOnlyList<Vector3> Intersections => intersections;
    public Rect CamRect => camRect;

    protected override void Awake()
    {
        var live = Instance;
        if (live is not null && !ReferenceEquals(live, this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        posts = new List<Vector3>(maxCalculatedPoints);
        intersections = new List<Vector3>(maxCalculatedPoints);
        Init();
    }

    protected override void OnEnable() => BaseCamera.OnCameraRectChange += OnCameraChange;

    protected override void OnDisable() => BaseCamera.OnCameraRectChange -= OnCameraChange;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public virtual void Init()
    {
        mainCam = BaseCamera.MainCamera;
        // The camera stands at negative z looking at z = 0, so the height comes out positive.
        frustumHeight = mainCam.Transform.Position.Z * -2f * MathF.Tan(mainCam.FieldOfView * 0.5f * MathF.PI / 180f);
        frustumWidth = frustumHeight * mainCam.Aspect;
        CreateOriginPoints();
    }

    public void AddPostPoint(Vector3 postPosition, bool acceptMultipleDefaults)
    {
        if (!acceptMultipleDefaults && posts.Contains(postPosition)) return;
        if (posts.Count < maxCalculatedPoints)
        {
            posts.Add(postPosition);
            intersections.Add(Vector3.Zero);
        }
        else posts[recyclerPointer] = postPosition;
        recyclerPointer = (recyclerPointer + 1) % maxCalculatedPoints;
    }

    public void OnCameraChange()
    {
        camRect = BaseCamera.CameraRect;
        for (int i = 0; i < posts.Count; i++)
        {
            var p = posts[i];
            if (camRect.Contains(new Vector2(p.X, p.Y))) continue;
            var edge = LineScreenEdgeIntersection.IntersectionWithRayFromCenter(camRect, new Vector2(p.X, p.Y));
            intersections[i] = new Vector3(edge, 0f);
        }
        RenderIntersections(Copy(posts, ref postsCopy), Copy(intersections, ref intersectionsCopy));
    }

    // The copies handed to the indicators are kept from change to change (the camera changes every frame of a pan),
    // made again only when the number of points does.
    private Vector3[] postsCopy = [];
    private Vector3[] intersectionsCopy = [];

    private static Vector3[] Copy(List<Vector3> from, ref Vector3[] into)
    {
        if (into.Length != from.Count) into = new Vector3[from.Count];
        from.CopyTo(into);
        return into;
    }

    public abstract void RenderIntersections(Vector3[] postsPos, Vector3[] inters);

    protected bool IsOutside(Vector3 point) => !camRect.Contains(new Vector2(point.X, point.Y));

    /// <summary>Length of the view's size vector, the measure the indicators scale by.</summary>
    protected float ViewSize => camRect.size.Length();

    /// <summary>
    /// The point as seen from the camera, and whether it lies sideways: flatter than the screen's diagonal.
    /// </summary>
    protected Vector3 FromCamera(Vector3 point, out bool sideways)
    {
        var v = point - mainCam!.Transform.Position;
        sideways = mainCam.Aspect < MathF.Abs(v.X) / MathF.Abs(v.Y);
        return v;
    }

    /// <summary>Faces the indicator along <paramref name="direction"/> in the plane, its up axis into the world.</summary>
    protected static void Place(Transform arrow, Vector3 position, Vector3 direction, float scale)
    {
        arrow.Position = position;
        arrow.Rotation = Rotations.LookRotation(direction, Vector3.UnitZ);
        arrow.LocalScale = new Vector3(scale);
    }

    public void CreateOriginPoints()
    {
        for (int i = 0; i < maxCalculatedPoints; i++) AddPostPoint(Vector3.Zero, true);
    }

    /// <summary>Developer aid: 30 points on whole coordinates around the origin, none twice.</summary>
    public void CreateRandomPoints()
    {
        var random = SharedRandom.Of(Engine);
        for (int i = 0; i < 30; i++) AddPostPoint(new Vector3(random.Range(-100, 100), random.Range(-100, 100), 0f), false);
    }

    /// <summary>Developer aid: every tracked point on one line of the log.</summary>
    public void PrintOutAllPoints()
    {
        var line = new System.Text.StringBuilder();
        foreach (var point in posts) line.Append(point.ToString()).Append(" | ");
        Log.Info(line.ToString());
    }
}
