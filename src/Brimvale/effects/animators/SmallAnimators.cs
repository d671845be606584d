/*
 * Holds small independent components that each animate one aspect of their own object, such as
 * position, colour, scale or fill. Most recompute it every frame from the clock or the main
 * camera, so they keep little state and can be enabled at any moment. Two of them instead hand an
 * endless tween to the engine in Start and need no Update. LineLink differs in that other code
 * supplies its end points and shows or hides it, and its LateUpdate then writes the points to the
 * line.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Runs round the edge of a 2 × 2 square about its parent, one edge per quarter turn.</summary>
public sealed class AroundPostEffect : Component
{
    public int side;
    public int speed;

    protected override void Update()
    {
        float t = Engine.Time.Time;
        // Side shifts the phase by half a turn per unit of speed: at speed 1, side 1 runs on the
        // edge opposite side 0.
        float phase = (t - side * MathF.PI) * speed;
        // The doubled angle sweeps c from one end of its range to the other within each quarter
        // turn. It can leave out side because, with whole numbers, twice the shift is a whole
        // number of turns.
        float a = MathF.Sin(phase), b = MathF.Cos(phase), c = MathF.Cos(2 * t * speed);
        // Exactly on a corner no edge applies, so the position is kept for this frame. A speed of
        // 0 makes the phase 0 and lands here every frame.
        if (a == 0 || b == 0)
        {
            Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, Quaternion.Identity, 0.5f);
            return;
        }
        // The edges join up: on the left edge c falls from 1 to -1, so y climbs from -1 to 1, and
        // the top edge then starts at x = -1 with c = -1.
        var (position, look) = (a > 0, b > 0) switch
        {
            (true, true) => (new Vector3(-1, -c, 0), Vector3.UnitY),
            (true, false) => (new Vector3(c, 1, 0), Vector3.UnitX),
            (false, false) => (new Vector3(1, c, 0), -Vector3.UnitY),
            _ => (new Vector3(-c, -1, 0), -Vector3.UnitX),
        };
        Transform.LocalPosition = position;
        // Blending halfway each frame rounds off the turn at a corner; how quickly it settles
        // depends on the frame rate.
        Transform.LocalRotation = Quaternion.Lerp(Transform.LocalRotation, Rotations.LookRotation(look, -Vector3.UnitZ), 0.5f);
    }
}

/// <summary>An S-shaped four-point link that leaves its source and reaches its destination vertically.</summary>
public sealed class LineLink : Component
{
    private const float Lift = 0.05f;
    private Vector3 source, distination;
    private LineRenderer? line;
    private Material? material;

    public Vector2 Source { set => source = new Vector3(value, Lift); }
    public Vector2 Distination { set => distination = new Vector3(value, Lift); }

    protected override void Awake()
    {
        line = GetComponent<LineRenderer>();
        if (line is null) return;
        line.PositionCount = 4;
        material = line.Material ??= new Material { Blend = BlendMode.Alpha, Lit = false };
    }

    /// <summary>
    /// Only stores the end points; LateUpdate draws them while the line is enabled.
    /// </summary>
    public void UpdateLink(Vector2 source, Vector2 distination)
    {
        Source = source;
        Distination = distination;
    }

    public void ShowLink()
    {
        if (line is null) return;
        line.Enabled = true;
        var c = GetLinkColor();
        float cameraX = BaseCamera.MainCamera.Transform.Position.X;
        // Alpha falls with the camera's sideways distance from the source: 5 units away gives 0.75
        // and 20 gives 0. It is computed only on this call, so a moving camera needs repeated
        // calls to refresh it.
        SetLinkColor(c.WithAlpha(1 - MathF.Abs(cameraX - source.X) / 20f));
    }

    public void HideLink()
    {
        if (line is not null) line.Enabled = false;
    }

    /// <summary>
    /// Falls back to white while there is no material, as before Awake or without a LineRenderer.
    /// </summary>
    public Color GetLinkColor() => material?.GetColor(Material.ColorProperty) ?? Color.white;

    public void SetLinkColor(Color color) => material?.SetColor(Material.ColorProperty, color);

    protected override void LateUpdate()
    {
        if (line is null || !line.Enabled) return;
        // A signed third of the height difference. From y = 0 to y = 6 it is 2, so the points lie
        // at 0, 2, 4 and 6, with the sideways shift all in the middle segment.
        float k = MathF.Abs(source.Y - distination.Y) / 3f * MathF.Sign(distination.Y - source.Y);
        line.SetPosition(0, source);
        line.SetPosition(1, source with { Y = source.Y + k });
        line.SetPosition(2, distination with { Y = distination.Y - k });
        line.SetPosition(3, distination);
    }
}

/// <summary>Shows the crosshair near the near zoom limit and in the last 8 units before the far one.</summary>
public sealed class CrosshairAlphaCtrl : Component
{
    private float maxZoom, minZoom;
    private Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void OnEnable()
    {
        // The limits are copied here, so a later change to them shows only after the component is
        // enabled again.
        maxZoom = CameraLimits.maxZoom;
        minZoom = CameraLimits.minZoom;
    }

    /// <summary>
    /// The first term rises from 0 at distance 10 to 1 at maxZoom, the second from 0 at minZoom - 8
    /// to 1 at minZoom. With minZoom at 40, a distance of 36 makes the second term 0.5.
    /// </summary>
    public static float AlphaAt(float distance, float maxZoom, float minZoom) =>
        Mathf.InverseLerp(10f, maxZoom, distance) + Mathf.InverseLerp(minZoom - 8f, minZoom, distance);

    protected override void Update()
    {
        if (image is null) return;
        // The camera's negated z serves as its distance, which assumes it sits on the negative
        // side of the plane z = 0.
        image.Color = image.Color.WithAlpha(AlphaAt(-BaseCamera.MainCamera.Transform.Position.Z, maxZoom, minZoom));
    }
}

/// <summary>Raises the horizon line as the camera tilts from looking along +z toward looking back.</summary>
public sealed class HorizonTilter : Component
{
    public float minUIHeight;
    public float maxUIHeight;

    protected override void Update()
    {
        if (GetComponent<RectTransform>() is not { } rect || Camera.main is not { } camera) return;
        // Looking along +z gives 0 and the minimum height, looking back gives 1 and the maximum,
        // and looking straight sideways or up gives the midpoint.
        float f = Mathf.InverseLerp(-1f, 1f, Vector3.Dot(-Vector3.UnitZ, camera.Transform.Forward));
        rect.AnchoredPosition = rect.AnchoredPosition with { Y = minUIHeight + (maxUIHeight - minUIHeight) * f };
    }
}

/// <summary>Fills its image round and round, once a second.</summary>
public sealed class PeriodicRadialCut : Component
{
    protected override void Start() =>
        GetComponent<Image>()?.TweenFillAmount(1f, 1f).SetEase(Ease.InOutCirc).SetLoops(-1, LoopType.Restart);
}

/// <summary>Breathes its scale between min and max.</summary>
public sealed class SeeSawScale : Component
{
    public float speed;
    public float min;
    public float max;

    /// <summary>
    /// The sine is mapped from -1..1 to 0..1 and applied to all three axes. With min 1 and max 3
    /// the scale is 2 at time 0, and a full cycle takes 2π / speed seconds.
    /// </summary>
    protected override void Update() =>
        Transform.LocalScale = new Vector3(min + (max - min) * (MathF.Sin(Engine.Time.Time * speed) + 1) / 2);
}

/// <summary>Squeezes its image's width to nothing and back, for ever.</summary>
public sealed class YoyoXScale : Component
{
    protected override void Start()
    {
        if (GetComponent<Image>() is not { } image) return;
        var t = image.Transform;
        // Each way takes half a second. The setter replaces only x, so other code may change y and
        // z meanwhile.
        Engine.Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, 0f, 0.5f)
            .SetLoops(-1, LoopType.Yoyo).SetTarget(t);
    }
}

/// <summary>A neon sign's flicker: the sprite's alpha follows smooth noise within a band.</summary>
public sealed class NeonFlicker : Component
{
    public float minAlpha = 0.2f;
    public float maxAlpha = 0.8f;
    public float speed = 1f;
    private SpriteRenderer? sprite;

    protected override void Awake() => sprite = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (sprite is null) return;
        float t = Engine.Time.Time * speed;
        // Both coordinates advance together, so the noise is read along a diagonal. Values outside
        // the band are cut rather than rescaled: 0.1 becomes 0.2 and holds there until the noise
        // rises.
        sprite.Color = sprite.Color.WithAlpha(Mathf.Clamp(PerlinNoise.Sample(t, t), minAlpha, maxAlpha));
    }
}
