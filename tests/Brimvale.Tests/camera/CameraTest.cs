/*
 * Gives derived tests a ready camera rig and a way to feed it touches. BuildRig has to be called
 * first, since Owner and Rig are null until then, and Cam and CamT read through Owner. Fingers
 * sets the touches for a frame and steps the host once, with Down, Move and Up making the single
 * touches. Screen size and dpi are fixed in the constructor, before the rig exists, so pixel
 * positions mean the same in each test.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.camera;

/// <summary>A camera rig on a headless engine: owner, facade and hub on the main camera, adapter and caster beside.</summary>
public abstract class CameraTest : AppTest
{
    /// <summary>
    /// Derived tests rely on these numbers: they use (400, 300) as the screen centre, for example.
    /// </summary>
    public static readonly Vector2 Screen = new(800, 600);

    protected CameraTest()
    {
        Engine.Input.ScreenSize = Screen;
        Engine.Input.Dpi = 160f;
    }

    protected BaseCamera Owner { get; private set; } = null!;
    protected MoveAndZoom Rig { get; private set; } = null!;
    protected Camera Cam => Owner.mainCamera;
    protected Transform CamT => Owner.mainCamera.Transform;

    /// <summary>Builds the rig; the scene's settings are in place before the components wake.</summary>
    protected void BuildRig(Rect limit, float near = 3f, float far = 10f, Vector3? placed = null, bool centerZoom = true, bool gestures = true)
    {
        Engine.BeginBuild();
        var o = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = placed ?? new Vector3(0, 0, -5);
        o.AddComponent<Camera>();
        Owner = o.AddComponent<BaseCamera>();
        Owner.LimitRect = limit;
        // The names run opposite to distance: MaxZoom takes the near limit, because the camera is
        // zoomed in furthest when it is closest to the plane.
        Owner.MaxZoom = near;
        Owner.MinZoom = far;
        Owner.CenterZoomOnAwake = centerZoom;
        Rig = o.AddComponent<MoveAndZoom>();
        if (gestures)
        {
            o.AddComponent<CameraController>();
            var touch = new SceneObject(Engine, "Touch");
            touch.AddComponent<TouchAdapter>();
            touch.AddComponent<TapRayCaster2D>();
        }
        Engine.EndBuild();
        // Without a CameraController the rig is initialised by hand, after EndBuild, when the
        // owner and its limits are already awake.
        if (!gestures) Rig.Initialize();
        Host.Step();
    }

    protected Vector2 CamXY => new(CamT.Position.X, CamT.Position.Y);

    protected void Fingers(params Finger[] fingers)
    {
        Engine.Input.SetFingers(fingers);
        Host.Step();
    }

    /// <summary>
    /// The id tells fingers apart. The default of 0 suits one-finger gestures; a second finger in
    /// the same frame needs an id of its own.
    /// </summary>
    protected static Finger Down(Vector2 at, int id = 0) => new(id, at, Vector2.Zero, FingerPhase.Began);

    protected static Finger Move(Vector2 at, int id = 0) => new(id, at, Vector2.Zero, FingerPhase.Moved);

    protected static Finger Up(Vector2 at, int id = 0) => new(id, at, Vector2.Zero, FingerPhase.Ended);
}
