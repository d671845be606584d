using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Arrows as <see cref="PostsTrackerArrows"/>, decluttered: overlapping arrows merge into double arrows.</summary>
public sealed class PostsTrackerClustering : PostsTrackerArrows
{
    public OverlapCalculator? overlapCalculator;

    public PostsTrackerClustering() => ArrowTemplate = ClusteringArrowTemplate.Default;

    public override void Init()
    {
        base.Init();
        overlapCalculator ??= GetComponent<OverlapCalculator>();
        var found = new List<IOverlapper>(arrows.Length);
        foreach (var arrow in arrows)
            if (arrow.SceneObject.GetComponentInChildren<ArrowOverlapper>(true) is { } o) found.Add(o);
        overlapCalculator?.Init(found.ToArray());
    }
}

/// <summary>
/// A glow toward each tracked point drawn by one material: the points' places in a square round the view and their
/// strength by distance, handed over as arrays.
/// </summary>
public sealed class PostsTrackerHeatmap : PostsTracker
{
    /// <summary>The glow's layer: it belongs to the main view only, so other cameras leave it out.</summary>
    public const int GlowLayer = 12;

    [SetInScene] public Material? material;
    public float defaultHeatRadius = 0.2f;
    private List<Vector4> positions = new();
    private List<Vector4> properties = new();
    private Vector4[] positionArray = [];
    private Vector4[] propertyArray = [];
    private Rect heatRect;

    public Rect HeatRect => heatRect;

    protected override void Start()
    {
        positions = new List<Vector4>(maxCalculatedPoints);
        properties = new List<Vector4>(maxCalculatedPoints);
        base.Start();
    }

    public override void Init()
    {
        base.Init();
        for (int i = 0; i < maxCalculatedPoints; i++)
        {
            positions.Add(Vector4.Zero);
            properties.Add(Vector4.Zero);
        }
        positionArray = new Vector4[maxCalculatedPoints];
        propertyArray = new Vector4[maxCalculatedPoints];
        var camera = mainCam!;
        Transform.LocalScale = Vector3.One * frustumHeight;
        material?.SetFloat("_Margin", 0.5f - camera.Aspect * 0.5f);
        // The glow's quad stands on the plane where its height was measured and spans the view's width, so at that
        // scale it fills the view; under the camera it keeps filling it.
        var cameraTransform = camera.Transform;
        Transform.Position = cameraTransform.Position + cameraTransform.Forward * -cameraTransform.Position.Z;
        Transform.Rotation = cameraTransform.Rotation;
        if (GetComponent<MeshFilter>() is { } filter) filter.Mesh = ViewQuad(camera.Aspect);
    }

    private static Mesh ViewQuad(float aspect)
    {
        float x = aspect * 0.5f;
        return new Mesh
        {
            Name = "Tracker glow",
            Vertices = [new(-x, -0.5f, 0), new(-x, 0.5f, 0), new(x, 0.5f, 0), new(x, -0.5f, 0)],
            Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            Triangles = [0, 1, 2, 0, 2, 3],
        };
    }

    public override void RenderIntersections(Vector3[] postsPos, Vector3[] inters)
    {
        float side = camRect.height;
        var c = camRect.center;
        heatRect = new Rect(c.X - side / 2f, c.Y - side / 2f, side, side);
        var camera = new Vector2(mainCam!.Transform.Position.X, mainCam.Transform.Position.Y);
        for (int i = 0; i < postsPos.Length && i < positions.Count; i++)
        {
            var at = RectExtension.NormlizePosition(heatRect, new Vector2(inters[i].X, inters[i].Y));
            positions[i] = new Vector4(at.X, at.Y, 0f, 0f);
            float near = 1f - Mathf.InverseLerp(0f, maxCalculatedDistance, Vector2.Distance(new Vector2(postsPos[i].X, postsPos[i].Y), camera));
            properties[i] = new Vector4(defaultHeatRadius, near, 0f, 0f);
        }
        if (material is null) return;
        positions.CopyTo(positionArray);
        properties.CopyTo(propertyArray);
        material.SetInt("_PointsL", maxCalculatedPoints);
        material.SetVectorArray("_Properties", propertyArray);
        material.SetVectorArray("_Points", positionArray);
    }
}
