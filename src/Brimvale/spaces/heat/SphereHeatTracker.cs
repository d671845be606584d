/*
 * Sets one heat point on the edge of the view towards the target and uploads it to the material.
 * Start measures the view once and fills both lists; Update then rewrites their entry and uploads
 * it. Without a camera at Start the lists stay empty, and Update does nothing from then on.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>A heat-point glow at the edge of the view, on the side of its target, fainter as the target is farther.</summary>
public sealed class SphereHeatTracker : Component
{
    private const float FarDistance = 100f;

    [SetInScene] public Material? material;
    [SetInScene] public Transform? target;
    private List<Vector4> positions = new();
    private List<Vector4> properties = new();
    private readonly HeatPoints upload = new();
    private Rect rect1;
    private Rect rect2;
    private float frustumHeight;
    private float frustumWidth;

    public IReadOnlyList<Vector4> Positions => positions;
    public IReadOnlyList<Vector4> Properties => properties;

    protected override void Start()
    {
        positions = new List<Vector4>(1);
        properties = new List<Vector4>(1);
        if (RenderRegistry.Of(Engine).MainCamera is not { } camera) return;
        (frustumHeight, frustumWidth) = HeatPoints.ViewOfPlane(camera);
        // The whole view, and below it the square of the view's height, both centred on the
        // origin; points are found on the first and normalised by the second.
        rect1 = new Rect(-frustumWidth / 2, -frustumHeight / 2, frustumWidth, frustumHeight);
        rect2 = new Rect(-frustumHeight / 2, -frustumHeight / 2, frustumHeight, frustumHeight);
        positions.Add(EdgePoint());
        Transform.LocalScale = Vector3.One * frustumHeight;
        properties.Add(new Vector4(1.2f, 1f, 0f, 0f));
        // For an aspect of 2 this is -0.5: where the view's left edge lies when the centred square
        // spans 0 to 1.
        material?.SetFloat("_Margin", 0.5f - camera.Aspect * 0.5f);
    }

    protected override void Update()
    {
        if (positions.Count == 0 || RenderRegistry.Of(Engine).MainCamera is not { } camera) return;
        positions[0] = EdgePoint();
        var eye = camera.Transform.Position;
        float distance = target is null ? 0f : Vector2.Distance(Flat(target.Position), new Vector2(eye.X, eye.Y));
        // 25 units away gives 0.75, 100 or more gives 0; no target counts as distance 0 and full
        // strength.
        properties[0] = new Vector4(0.2f, 1f - Mathf.InverseLerp(0f, FarDistance, distance), 0f, 0f);
        SetShaderVariables();
    }

    public void SetShaderVariables() => upload.Upload(material, positions, properties);

    private Vector4 EdgePoint()
    {
        var towards = target is null ? Vector2.Zero : Flat(target.Position);
        var edge = LineScreenEdgeIntersection.IntersectionWithRayFromCenter(rect1, towards);
        var at = rect2.NormlizePosition(edge);
        return new Vector4(at.X, at.Y, 0f, 0f);
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}
