/*
 * Keeps the camera on a sphere around the target and turns it by finger drags, tweens and zoom
 * steps. The state that counts is sc, holding distance, azimuth and elevation: Update changes it
 * from the drag or the remaining spin, then rebuilds the transform from it each frame.
 * SnapToPosition and TransitToPosition therefore have to write sc as well, or the next Update
 * would undo them. Radius and the two shifts are read afresh in Update, which lets Drift animate
 * them from outside.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Orbit camera of the interests globe: the camera stays on a sphere around the target, always looking at it, and a
/// drag spins the sphere with inertia. Works in spherical coordinates (distance, azimuth, elevation).
/// </summary>
public sealed class Arcball : Component
{
    public const float twoPi = 6.2831855f;
    public const float MinElevation = -0.2f;
    public const float MaxElevation = 1f;

    public float rotationSpeed = 1f;
    public float radius = 5f;
    public float minCamDist = 3f;
    public float maxCamDist = 6f;
    public float zoomSpeed = 1f;
    /// <summary>
    /// Share of the spin taken away per frame after release: 1 stops it at once, 0.1 leaves 90% for
    /// the next frame.
    /// </summary>
    public float inertiaDrag = 1f;
    public float horizontalShift;
    public float verticalShift;

    private Vector3 last;
    private readonly Vector3 target = Vector3.Zero;
    private Vector3 sc;
    private float dx;
    private float dy;
    private bool ballEnabled;
    private bool dragEnabled;
    /// <summary>
    /// One over the screen's dots per inch, so the same finger travel in inches turns the globe
    /// equally on different screens.
    /// </summary>
    private float normalizer;

    public float RotSpeed => dx;

    /// <summary>Distance, azimuth and elevation now in use.</summary>
    public Vector3 Spherical => sc;

    protected override void Start()
    {
        Transform.Position = new Vector3(radius, 0, 0);
        Transform.LookAt(target);
        sc = GetSphericalCoordinates(Transform.Position);
        float dpi = Engine.Fingers.ScreenDpi;
        normalizer = 1f / dpi;
        Log.Info("dpi = " + dpi.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public void SnapToPosition(Vector3 pos)
    {
        // The zero point has no direction to face.
        if (pos.LengthSquared() < 1e-12f) return;
        // The point is put at the current radius first, because GetSphericalCoordinates divides by
        // that radius to find the elevation.
        Transform.Position = Vector3.Normalize(pos) * radius;
        Transform.LookAt(target);
        sc = GetSphericalCoordinates(Transform.Position);
    }

    public void TransitToPosition(Vector3 pos, float time)
    {
        if (pos.LengthSquared() < 1e-12f) return;
        var end = GetSphericalCoordinates(Vector3.Normalize(pos) * radius);
        var start = GetSphericalCoordinates(Transform.Position);
        // Takes the short way round. From azimuth 3.0 to -3.0 the difference is 6.0, above pi, so
        // the end becomes about 3.28 and the turn is 0.28 instead of 6.
        if (start.Y - end.Y > MathF.PI) end.Y += twoPi;
        else if (start.Y - end.Y < -MathF.PI) end.Y -= twoPi;
        // Update lets sc.Y run beyond the range of Atan2, so it is set back to the range in which
        // the end angle was worked out.
        sc.Y = start.Y;
        sc.Z = start.Z;
        Tweens.To(() => sc.Y, v => sc.Y = v, end.Y, time).SetTarget(this);
        Tweens.To(() => sc.Z, v => sc.Z = v, end.Z, time).SetTarget(this);
    }

    /// <summary>
    /// The spin adds one full turn, so the camera ends at the azimuth where it began. The radius
    /// goes straight to the given distance, without the clamp of ZoomIn and ZoomOut.
    /// </summary>
    public void Drift(float hor, float ver, float distance, float time, bool spin)
    {
        Tweens.To(() => horizontalShift, v => horizontalShift = v, hor, time).SetTarget(this);
        Tweens.To(() => verticalShift, v => verticalShift = v, ver, time).SetTarget(this);
        Tweens.To(() => radius, v => radius = v, distance, time).SetTarget(this);
        if (spin) Tweens.To(() => sc.Y, v => sc.Y = v, sc.Y + twoPi, time).SetTarget(this);
    }

    public void DriftReset() => Drift(0, 0, 4, 0.5f, false);

    public void ZoomIn() => radius = Mathf.Clamp(radius - zoomSpeed, minCamDist, maxCamDist);

    public void ZoomOut() => radius = Mathf.Clamp(radius + zoomSpeed, minCamDist, maxCamDist);

    /// <summary>The distance is always the current radius; the asin argument is held in range so no NaN gets out.</summary>
    public Vector3 GetSphericalCoordinates(Vector3 c)
    {
        float s = radius != 0f ? Math.Clamp(c.Y / radius, -1f, 1f) : 0f;
        return new Vector3(radius, MathF.Atan2(c.Z, c.X), MathF.Asin(s));
    }

    /// <summary>
    /// Inverse of GetSphericalCoordinates with y as the up axis: (5, 0, 0) maps to the point (5, 0,
    /// 0), where Start places the camera for radius 5.
    /// </summary>
    public static Vector3 GetCartesianCoordinates(Vector3 s) => new(
        s.X * MathF.Cos(s.Z) * MathF.Cos(s.Y),
        s.X * MathF.Sin(s.Z),
        s.X * MathF.Cos(s.Z) * MathF.Sin(s.Y));

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKey("D")) ZoomIn();
        if (input.GetKey("C")) ZoomOut();

        var fingers = Engine.Fingers.Fingers;
        var primary = fingers.Count > 0 ? fingers[0] : null;
        // Without a finger the last point is used again, which makes the difference zero.
        var pointer = primary is not null ? new Vector3(primary.ScreenPosition, 0) : last;
        if (primary is { Down: true })
        {
            // Starting from the touched point keeps the globe from jumping by the distance to the
            // previous touch.
            last = pointer;
            ballEnabled = true;
            dragEnabled = false;
        }
        if (primary is { Up: true })
        {
            ballEnabled = false;
            // dx and dy still hold the previous frame's spin here, since this frame's is worked
            // out below. A slower release stops dead.
            if (MathF.Abs(dx) > 0.05f || MathF.Abs(dy) > 0.05f) dragEnabled = true;
        }

        float dt = Engine.Time.DeltaTime;
        if (ballEnabled)
        {
            dx = dt * normalizer * rotationSpeed * (last.X - pointer.X);
            dy = dt * normalizer * rotationSpeed * (last.Y - pointer.Y);
        }
        else if (dragEnabled)
        {
            dx = Mathf.Lerp(dx, 0f, inertiaDrag);
            dy = Mathf.Lerp(dy, 0f, inertiaDrag);
        }
        else dx = dy = 0f;

        sc.X = radius;
        sc.Y += dx;
        // Brings a negative azimuth back by one turn: -0.1 becomes about 6.18.
        if (sc.Y < 0f) sc.Y += twoPi;
        sc.Z = Mathf.Clamp(sc.Z + dy, MinElevation, MaxElevation);

        Transform.Position = GetCartesianCoordinates(sc) + target;
        Transform.LookAt(target);
        // The shifts come after LookAt, so they slide the globe across the view without turning
        // the camera. They don't add up, because the next frame starts from sc again.
        Transform.Position += Transform.Right * horizontalShift;
        Transform.Position += Transform.Up * verticalShift;
        last = pointer;
    }

    protected override void OnDisable()
    {
        // A release that happens while disabled would go unseen, so neither drag nor spin may
        // carry over.
        ballEnabled = false;
        dragEnabled = false;
    }
}
