/*
 * Drives the tunnel with coroutines that move, turn and stretch it frame by frame, while two flags
 * record whether its particles are stopped and whether a zoom is in progress. Awake gathers the
 * particle systems and leaves them stopped and empty. A start method first calls EndRoutines, so
 * that two routines don't write the same transform, then hands a new routine to Run. A zoom
 * request is ignored while another zoom is in progress, but a move cuts the zoom short. Both
 * routines start the particles themselves and stop them at the end.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The warp tunnel played during long camera moves and zooms: it tilts in, holds and tilts out along the direction
/// of travel, or stretches its first child in depth for a zoom. Its visible parts are the particle systems below it.
/// </summary>
public sealed class WarpEffectChangePosition : Component
{
    public readonly List<ParticleSystem> particleSystems = new();
    /// <summary>
    /// Seconds before the end of a move at which emission stops. It is tested only in the tilt-out
    /// phase, so a zoomIn shorter than this delays the stop until that phase begins.
    /// </summary>
    private float stopParticleTime = 0.8f;
    private bool particelesStoped;
    private bool zoomStoped = true;
    private readonly List<Routine> running = new();

    public bool ParticlesStopped => particelesStoped;

    public bool ZoomStopped => zoomStoped;

    protected override void Awake()
    {
        particleSystems.AddRange(GetComponentsInChildren<ParticleSystem>());
        // The flag starts as false, so this first call gets past its guard, stops the systems and
        // sets the flag that StartParticles needs before it will play.
        StopParticles();
        ClearParticle();
    }

    public void StartMoveAnimation(Vector2 direction, float duration, float zoomOut, float zoomIn, bool changePosition)
    {
        EndRoutines();
        Run(MoveRoutine(new Vector3(direction, 0f), duration, zoomOut, zoomIn, changePosition));
    }

    public void StartRandomMoveAnimation(float duration)
    {
        // The square root spreads the points evenly over the unit disc; using the raw random
        // number as radius would crowd them near the centre.
        double a = Random.Shared.NextDouble() * Math.PI * 2, r = Math.Sqrt(Random.Shared.NextDouble());
        StartMoveAnimation(new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a))), duration, 1f, 1f, false);
    }

    public void StartZoomInAnimation(float deltaZoom, float duration)
    {
        // The flag stays false through the 2.5 second tail as well, so a second zoom can't take a
        // shifted child depth as its resting depth.
        if (!zoomStoped) return;
        EndRoutines();
        Run(ZoomRoutine(deltaZoom, duration, zoomIn: true));
    }

    public void StartZoomOutAnimation(float deltaZoom, float duration)
    {
        if (!zoomStoped) return;
        EndRoutines();
        Run(ZoomRoutine(deltaZoom, duration, zoomIn: false));
    }

    public void ZoomIn(float delta, float duration) => StartZoomInAnimation(delta, duration);

    public void ZoomOut(float delta, float duration) => StartZoomOutAnimation(delta, duration);

    public void StartParticles()
    {
        // When a new routine cuts off one that was still playing, the flag is still false and the
        // particles carry on without a restart.
        if (!particelesStoped) return;
        foreach (var p in particleSystems) p.Play();
        particelesStoped = false;
    }

    public void StopParticles()
    {
        if (particelesStoped) return;
        foreach (var p in particleSystems) p.Stop();
        particelesStoped = true;
    }

    public void ClearParticle()
    {
        foreach (var p in particleSystems) p.Clear();
    }

    private void Run(IEnumerator routine)
    {
        // On an inactive or disabled component the request is dropped. Finished routines stay in
        // the list until the next EndRoutines.
        if (IsActiveAndEnabled) running.Add(StartCoroutine(routine));
    }

    // A move ends a running zoom; its child's depth and flag are put back so later zooms are not refused for good.
    private void EndRoutines()
    {
        foreach (var r in running) StopCoroutine(r);
        running.Clear();
        // This must run before the two resets below, because it needs both the flag and the saved
        // depth of the interrupted zoom.
        if (!zoomStoped && zoomRestoreZ is { } z && FirstChild is { } child) child.Position = child.Position with { Z = z };
        zoomStoped = true;
        zoomRestoreZ = null;
    }

    /// <summary>
    /// The first child's depth before the zoom, held only while a zoom is in progress.
    /// </summary>
    private float? zoomRestoreZ;

    private Transform? FirstChild => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    private float Now => Engine.Time.Time;

    private static Vector3 CameraPosition => BaseCamera.MainCamera.Transform.Position;

    private void TurnAbout(Vector3 pivot, Vector3 axis, float degrees)
    {
        // A zero axis gives no direction to turn about, so the pose is left as it is.
        if (axis.LengthSquared() < 1e-12f) return;
        var q = Rotations.AngleAxis(degrees, axis);
        Transform.Rotation = q * Transform.Rotation;
        Transform.Position = pivot + Vector3.Transform(Transform.Position - pivot, q);
    }

    private IEnumerator MoveRoutine(Vector3 direction, float duration, float zoomOut, float zoomIn, bool changePosition)
    {
        float t0 = Now;
        // For travel along +x, (1, 0, 0), this gives (0, 0, -1).
        var axis = Vector3.Cross(direction, -Vector3.UnitY);
        var startRotation = Rotations.Euler(270f, 0f, 0f);
        StartParticles();
        yield return null;
        while (true)
        {
            float now = Now;
            if (now <= t0 + zoomOut)
            {
                // The pivot is read before the tunnel jumps to the camera, so the turn also swings
                // the offset between the two. Without changePosition they coincide and only the
                // rotation changes.
                var pivot = Transform.Position;
                if (changePosition) Transform.Position = CameraPosition;
                // Resetting the rotation each frame makes the angle below absolute; otherwise each
                // frame's turn would add to the last.
                Transform.Rotation = startRotation;
                TurnAbout(pivot, axis, Mathf.Lerp(0f, -90f, zoomOut > 0 ? (now - t0) / zoomOut : 1f));
            }
            else if (now <= t0 + duration - zoomIn)
            {
                if (changePosition) Transform.Position = CameraPosition;
            }
            else if (now <= t0 + duration)
            {
                if (changePosition) Transform.Position = CameraPosition;
                Transform.Rotation = startRotation;
                float f = zoomIn > 0 ? (now - t0 - (duration - zoomIn)) / zoomIn : 1f;
                // The turn continues from the -90 degrees where the tilt in ended, and pivots on
                // the tunnel's own position so that only the rotation changes.
                TurnAbout(Transform.Position, axis, Mathf.Lerp(-90f, -180f, f));
                if (now >= t0 + duration - stopParticleTime) StopParticles();
            }
            else break;
            yield return null;
        }
        StopParticles();
    }

    private IEnumerator ZoomRoutine(float deltaZoom, float duration, bool zoomIn)
    {
        zoomStoped = false;
        Transform.Rotation = zoomIn ? Rotations.Euler(180f, 0f, 0f) : Quaternion.Identity;
        var child = FirstChild;
        float childZ = child?.Position.Z ?? 0f;
        float startZ = zoomIn ? childZ + MathF.Abs(deltaZoom) : childZ;
        float endZ = zoomIn ? childZ : childZ - MathF.Abs(deltaZoom);
        // Either way this is the child's original depth. With a depth of 5 and a delta of 10,
        // zooming in runs from 15 to 5 and zooming out from 5 to -5, and both restore 5.
        zoomRestoreZ = zoomIn ? endZ : startZ;
        float t0 = Now;
        StartParticles();
        while (Now <= t0 + duration)
        {
            yield return null;
            Transform.Position = CameraPosition;
            float f = duration > 0 ? (Now - t0) / duration : 1f;
            // The easing starts fast and slows down: halfway through the time it has covered 0.75
            // of the way. A last frame slightly past the end does little harm to the value, as f =
            // 1.1 still gives 0.99.
            if (child is not null) child.Position = child.Position with { Z = Mathf.Lerp(startZ, endZ, f * (2f - f)) };
        }
        StopParticles();
        yield return new WaitForSeconds(2.5f);
        ClearParticle();
        // The saved depth can't be null here, because EndRoutines stops this routine before
        // clearing it.
        if (child is not null) child.Position = child.Position with { Z = zoomRestoreZ.Value };
        zoomRestoreZ = null;
        zoomStoped = true;
    }
}
