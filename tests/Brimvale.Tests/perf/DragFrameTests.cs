using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.Perf;

/// <summary>The spaces world as its builder makes it while a finger drags across it or the wheel zooms, in the world and in buy mode.</summary>
public sealed class DragFrameTests : AppTest
{
    [Theory]
    [InlineData("turn")]
    [InlineData("buy-pan")]
    [InlineData("wheel")]
    public void The_frames_of_a_drag_or_a_zoom_make_no_garbage(string motion)
    {
        bool buyMode = motion == "buy-pan";
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(3);
        // A first visit opens with the gesture tutorial, which holds the free look until it is closed.
        Engine.FindObjectOfType<GestureTutorialV2>()?.Close();
        // No server here: the connection overlay would cover the screen.
        Engine.FindObjectOfType<ConnectionOverlayView>()!.SceneObject.SetActive(false);
        if (buyMode) Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Host.StepSeconds(2f);
        var camera = BaseCamera.MainCamera.Transform;
        var (position, rotation) = (camera.Position, camera.Rotation);

        var made = new List<string>();
        bool moved = false;

        void Frame(int i)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) made.Add($"#{i} {bytes} B");
            moved |= camera.Position != position || camera.Rotation != rotation;
        }

        if (motion == "wheel")
        {
            // Out and back in: the view's rectangle changes every frame, and everyone watching it hears so.
            for (int i = 0; i < 120; i++)
            {
                Engine.Input.WheelDelta = i < 20 ? -1f : i is >= 60 and < 80 ? 1f : 0f;
                Frame(i);
            }
            Engine.Input.WheelDelta = 0f;
        }
        else Drag(Frame);

        Assert.True(moved, "the motion moved nothing");
        // A timed effect (a shooting star, a colour change) may start in a frame or two, and the posts of a view that
        // changes are asked for now and then; the motion itself makes nothing.
        Assert.True(made.Count <= 6, $"frames that allocated: {string.Join(", ", made)}");
    }

    private void Drag(Action<int> frame)
    {
        var at = new Vector2(300, 250);
        var step = new Vector2(3, 1);
        var finger = new Finger[1];
        finger[0] = new Finger(0, at, Vector2.Zero, FingerPhase.Began);
        Engine.Input.SetFingers(finger);
        Host.Step();
        for (int i = 1; i <= 40; i++)
        {
            finger[0] = new Finger(0, at + step * i, step, FingerPhase.Moved);
            Engine.Input.SetFingers(finger);
            frame(i);
        }
        finger[0] = new Finger(0, at + step * 40, Vector2.Zero, FingerPhase.Ended);
        Engine.Input.SetFingers(finger);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.Step(10);
    }
}
