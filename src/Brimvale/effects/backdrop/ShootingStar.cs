using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A star that enters from outside the view, crosses it toward a point near its centre and, once its trail has left
/// the view, flies again a second later from another side. Its trail is a particle system among its children.
/// </summary>
public sealed class ShootingStar : Component
{
    public float speed = 1f;
    public bool randomize = true;
    public float currentSpeed;
    public float sizeInPixel = 10f;
    public SpriteRenderer? GlowRenderer;
    public ParticleSystem? trailRenderer;
    public Rect zeroRect;
    public bool isVisable;
    public int direction;
    public float timeSinceLastGenrate, modificator, cameraDistance;
    private Vector3 forward;
    private float trailTime = 1f;
    private bool launchPending;
    private float launchAt;
    private long launchFrame;

    public Vector3 Forward => forward;

    protected override void Start()
    {
        trailRenderer = GetComponentInChildren<ParticleSystem>();
        if (!randomize) currentSpeed = speed;
        Generate(0f);
    }

    public void Generate(float delay)
    {
        trailRenderer?.Clear();
        if (randomize) currentSpeed = SharedRandom.Of(Engine).Range(0.5f * speed, speed);
        // Every flight would start a routine, and a routine costs a little garbage each time: the wait is kept as
        // numbers and ended after the frame's routines, where the routine would have ended it.
        launchPending = true;
        launchAt = Time.TimeSinceStart + delay;
        launchFrame = Time.FrameCount + 1;
    }

    public IEnumerator Activate(float delay)
    {
        yield return new WaitForSeconds(delay);
        while (!TryLaunch()) yield return null;
    }

    protected override void LateUpdate()
    {
        if (launchPending && Time.FrameCount >= launchFrame && Time.TimeSinceStart >= launchAt && TryLaunch()) launchPending = false;
    }

    private static float Side(SharedRandom random) => random.Value < 0.5f ? -0.5f : 1.5f;

    /// <summary>Starts a flight from outside the view, once the view is known and the glow has left it.</summary>
    private bool TryLaunch()
    {
        if (BaseCamera.CameraRect == zeroRect || (GlowRenderer is not null && GlowRenderer.IsVisible)) return false;
        var random = SharedRandom.Of(Engine);
        var rect = BaseCamera.CameraRect;
        direction = random.Range(0, 4);
        Vector2 start = direction switch
        {
            0 or 1 => new Vector2(random.Range(-0.5f, 1f), Side(random)),
            2 => new Vector2(Side(random), random.Range(0f, 1.5f)),
            _ => new Vector2(Side(random), random.Range(-0.5f, 1f)),
        };
        var world = rect.RectSpaceToWorld(start.X, start.Y);
        Transform.Position = new Vector3(world, Transform.Position.Z);
        trailRenderer?.Clear();
        var camera = BaseCamera.MainCamera.Transform.Position;
        var toward = new Vector3(camera.X, camera.Y, 0) - Transform.Position
            + new Vector3(random.Range(0f, rect.width / 2), random.Range(0f, rect.height / 2), 0);
        forward = toward with { Z = 0 };
        if (forward.LengthSquared() > 0) forward = Vector3.Normalize(forward);
        return true;
    }

    protected override void Update()
    {
        var before = Transform.Position;
        Transform.Position += forward * currentSpeed;
        if (trailRenderer is not null)
        {
            float pixelsPerSecond = ScreenSpeed(before, Transform.Position);
            trailTime = pixelsPerSecond > 0 ? 600f / pixelsPerSecond : trailTime;
            // Fill the frame's stretch so the trail reads as one streak, not dots.
            float size = trailRenderer.StartSize;
            int steps = size > 0 ? Math.Clamp((int)MathF.Ceiling(Vector3.Distance(before, Transform.Position) / (size * 0.4f)), 1, 24) : 1;
            for (int i = 1; i <= steps; i++)
            {
                trailRenderer.Emit(new EmitParams
                {
                    Position = Vector3.Lerp(before, Transform.Position, (float)i / steps),
                    Size = size,
                    Color = trailRenderer.StartColor,
                    Lifetime = MathF.Max(0.01f, trailTime - Engine.Time.DeltaTime * (steps - i) / steps),
                });
            }
        }
        UpdateScale();
        bool visible = trailRenderer is not null && trailRenderer.IsVisible;
        if (visible != isVisable && !visible) Generate(1f);
        isVisable = visible;
    }

    private float ScreenSpeed(Vector3 from, Vector3 to)
    {
        var camera = Camera.main;
        float dt = Engine.Time.DeltaTime;
        if (camera is null || dt <= 0) return 0f;
        var a = camera.WorldToScreenPoint(from);
        var b = camera.WorldToScreenPoint(to);
        return new Vector2(b.X - a.X, b.Y - a.Y).Length() / dt;
    }

    public void UpdateScale() => SetScale(GetScale(sizeInPixel));

    public float GetScale(float SizeInPixel)
    {
        float h = GetGlowHeightInScreenSpace();
        return h > 0 ? (GlowRenderer?.Transform.LossyScale.X ?? 0f) / h * SizeInPixel : 0f;
    }

    public void SetScale(float scale)
    {
        if (GlowRenderer is null) return;
        float current = Transform.LocalScale.X;
        if (trailRenderer is not null) trailRenderer.StartSize *= current > 0 ? scale / current : 1f;
        Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>Pixels between the points half the glow's world height above and below its centre.</summary>
    public float GetGlowHeightInScreenSpace()
    {
        if (GlowRenderer?.Sprite is not { } sprite || Camera.main is not { } camera) return 0f;
        float half = sprite.LocalRect.height * GlowRenderer.Transform.LossyScale.Y / 2;
        var centre = GlowRenderer.Transform.Position;
        var top = camera.WorldToScreenPoint(centre + new Vector3(0, half, 0));
        var bottom = camera.WorldToScreenPoint(centre - new Vector3(0, half, 0));
        return new Vector2(top.X - bottom.X, top.Y - bottom.Y).Length();
    }
}
