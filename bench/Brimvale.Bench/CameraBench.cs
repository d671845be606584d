/*
 * Measures one drag and pinch step of the camera rig and one tap cast on a headless engine. Setup
 * builds the rig and a grid of colliders, projects a known grid spot to the screen and begins a
 * drag. GestureStep continues that drag on every call, so rig state and x carry over between
 * calls.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>
/// One gesture step of the camera rig (a drag sample, a pinch sample and the late step that glides and raises the
/// camera events) and one tap routed against 1,000 colliders, a few of which lie under the tap.
/// </summary>
[MemoryDiagnoser]
public class CameraBench
{
    private HeadlessHost host = null!;
    private MoveAndZoom rig = null!;
    private Vector2 tapPoint;
    private float x;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var e = host.Engine;
        e.Input.ScreenSize = new Vector2(1280, 720);
        var cam = new SceneObject(e, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.AddComponent<BaseCamera>().MinZoom = 200f;
        rig = cam.AddComponent<MoveAndZoom>();
        rig.Initialize();
        new SceneObject(e, "Tap").AddComponent<TapRayCaster2D>();
        BaseCamera.baseZoom.SetZoom(-150f);
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject(e, $"c{i}");
            // Lays out 40 columns and 25 rows, 3 units apart, on five depths. For i = 540 this
            // gives (0, 2, 0), the spot projected below for the tap; that object gets a box and,
            // being even, a trigger.
            o.Transform.Position = new Vector3(i % 40 * 3f - 60f, i / 40 * 3f - 37f, -(i % 5));
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(); break;
                case 1: o.AddComponent<SphereCollider>(); break;
                default: o.AddComponent<CircleCollider2D>(); break;
            }
            if (i % 2 == 0) o.AddComponent<TouchEventTrigger>();
        }
        host.Step();
        var p = BaseCamera.MainCamera.WorldToScreenPoint(new Vector3(0, 2, 0));
        tapPoint = new Vector2(p.X, p.Y);
        rig.MoveBegan(640, 360);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public float GestureStep()
    {
        // Climbs by 3 up to 903, then returns to 300, which keeps the drag inside the 1280-pixel
        // screen.
        x = x > 900f ? 300f : x + 3f;
        rig.MoveExecuting(x, 360f, 3f, 0f);
        rig.ZoomScaleExecuting(x, 360f, 1.01f, 10f);
        rig.ZoomScaleExecuting(x, 360f, 0.99f, 10f);
        rig.Current!.LateTick();
        return BaseCamera.CameraRect.x;
    }

    [Benchmark]
    public bool TapCast()
    {
        // Cleared first, so the result tells whether this tap set it and not an earlier one.
        TouchEventTrigger.clickLocker = false;
        TapRayCaster2D.Tap(tapPoint.X, tapPoint.Y);
        return TouchEventTrigger.clickLocker;
    }
}
