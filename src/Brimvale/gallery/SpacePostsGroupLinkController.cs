using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A stack's line to its space on the world's plane: up or down a third of the height from the logo, across, and a
/// third into the space, with a pulse running from the space to the stack that makes the logo beat on arrival.
/// </summary>
[ExecutionOrder(10001)] // after the camera rig, so the logo is taken back into the world through this frame's view
public sealed class SpacePostsGroupLinkController : Component
{
    private const float LineZ = 0.05f;
    private const float PulseSpeed = 10f;
    private const float FadeDistance = 20f;
    private const float PulseRest = 1f;
    private const int SegmentCount = 3;

    [SetInScene] public SpriteRenderer? pulse;
    public MediaSnippetGroup3DController? msgc;

    private Vector3 source, distination;
    private LineRenderer? lineRenderer;
    private Material? linkMat;
    private float lerpParam;
    private int currentSegmentIndex;
    private bool pause;
    private readonly Vector3[] points = new Vector3[4];

    /// <summary>Links stay switched off in this world.</summary>
    public bool IsValid => false;

    public Vector3 Source { get => source; set => source = OnLine(value); }

    public Vector3 Distination { get => distination; set => distination = OnLine(value); }

    /// <summary>The line as drawn: source, above or below it, above or below the space, the space.</summary>
    public IReadOnlyList<Vector3> Points => points;

    public bool Shown => lineRenderer?.Enabled == true;

    protected override void Awake()
    {
        lineRenderer = GetComponent<LineRenderer>();
        if (lineRenderer is not null)
        {
            lineRenderer.PositionCount = points.Length;
            linkMat = lineRenderer.Material = new Material(lineRenderer.Material ?? new Material());
        }
        if (msgc is null && GetComponentInParent<MediaSnippetGroup3DController>() is { } group) SetParent(group);
        HideLink();
    }

    protected override void LateUpdate()
    {
        msgc?.UpdateLinkStep();
        if (Shown) DrawStep(Engine.Time.DeltaTime);
    }

    public void SetParent(MediaSnippetGroup3DController group)
    {
        msgc = group;
        group.linkCtrl = this;
    }

    public void UpdateLink(Vector3 from, Vector3 to)
    {
        source = OnLine(from);
        distination = OnLine(to);
    }

    public void ShowLink()
    {
        SetDrawn(true);
        var c = GetLinkColor();
        float x = BaseCamera.IsInitialize ? BaseCamera.MainCamera.Transform.Position.X : source.X;
        SetLinkColor(new Color(c.r, c.g, c.b, 1f - MathF.Abs(x - source.X) / FadeDistance));
    }

    public void HideLink() => SetDrawn(false);

    public Color GetLinkColor() => linkMat?.GetColor(Material.ColorProperty) ?? Color.clear;

    public void SetLinkColor(Color c)
    {
        linkMat?.SetColor(Material.ColorProperty, c);
        if (pulse is not null) pulse.Color = new Color(c.r, c.g, c.b, c.a > 0.6f ? 0.9f : 0f);
    }

    public void ResumePulseAnimation() => pause = false;

    private void SetDrawn(bool drawn)
    {
        if (lineRenderer is not null) lineRenderer.Enabled = drawn;
        if (pulse is not null) pulse.Enabled = drawn;
    }

    /// <summary>One frame of the drawn link: the line's points, then the pulse along them from the space.</summary>
    public void DrawStep(float deltaTime)
    {
        float d = MathF.Abs(source.Y - distination.Y) / 3f * MathF.Sign(distination.Y - source.Y);
        points[0] = source;
        points[1] = source with { Y = source.Y + d };
        points[2] = distination with { Y = distination.Y - d };
        points[3] = distination;
        if (lineRenderer is not null)
            for (int i = 0; i < points.Length; i++) lineRenderer.SetPosition(i, points[i]);
        if (pulse is null || pulse.Color.a == 0f) return;

        // The pulse runs the line backwards: segment k goes from points[3 - k] to points[2 - k].
        var from = points[3 - currentSegmentIndex];
        var to = points[2 - currentSegmentIndex];
        if (!pause)
        {
            float length = Vector3.Distance(from, to);
            lerpParam = length > 0f ? lerpParam + PulseSpeed / length * deltaTime : 1f;
            pulse.Transform.Position = Vector3.Lerp(from, to, MathF.Min(lerpParam, 1f)) with { Z = 0f };
        }
        if (lerpParam >= 1f)
        {
            if (msgc is not null && currentSegmentIndex == SegmentCount - 1)
            {
                msgc.Beat();
                pause = true;
                StartCoroutine(ResumeAfter(PulseRest));
            }
            currentSegmentIndex = (currentSegmentIndex + 1) % SegmentCount;
            lerpParam = 0f;
        }
        var up = from - to;
        if (up.LengthSquared() > 0f) pulse.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan2(-up.X, up.Y));
    }

    private IEnumerator ResumeAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        ResumePulseAnimation();
    }

    private static Vector3 OnLine(Vector3 p) => p with { Z = LineZ };
}

/// <summary>Puts a link, its line and its pulse under a stack of the trending strip.</summary>
public static class GroupLinkBuilder
{
    private const int PulseSize = 16;

    public static SpacePostsGroupLinkController Add(SceneObject group)
    {
        var linkObject = new SceneObject(group.Engine, "Link", group.Transform);
        var line = linkObject.AddComponent<LineRenderer>();
        line.Width = 0.06f;
        line.Material = new Material(Color.white) { Blend = BlendMode.Alpha, Lit = false, Name = "GroupLink" };
        var pulseObject = new SceneObject(group.Engine, "Pulse", linkObject.Transform);
        pulseObject.Transform.LocalScale = new Vector3(0.3f, 0.6f, 1f);
        var pulse = pulseObject.AddComponent<SpriteRenderer>();
        if (Texture2D.FromPixels(group.Engine, PulseSize, PulseSize, Dot(), pulseObject) is { } dot) pulse.Sprite = new Sprite(dot, pixelsPerUnit: PulseSize);
        var link = linkObject.AddComponent<SpacePostsGroupLinkController>();
        link.pulse = pulse;
        return link;
    }

    // A soft round spot, white, fading to its rim.
    private static byte[] Dot()
    {
        var pixels = new byte[PulseSize * PulseSize * 4];
        float r = PulseSize / 2f;
        for (int y = 0; y < PulseSize; y++)
            for (int x = 0; x < PulseSize; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r)) / r;
                int i = (y * PulseSize + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(255 * Math.Clamp(1f - d, 0f, 1f));
            }
        return pixels;
    }
}
