using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.Perf;

/// <summary>The spaces world as its builder makes it while a finger drags across it, in the world and in buy mode.</summary>
public sealed class DragFrameTests : AppTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_frames_of_a_drag_make_no_garbage(bool buyMode)
    {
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

        var at = new Vector2(300, 250);
        var step = new Vector2(3, 1);
        var finger = new Finger[1];
        finger[0] = new Finger(0, at, Vector2.Zero, FingerPhase.Began);
        Engine.Input.SetFingers(finger);
        Host.Step();
        var made = new List<string>();
        for (int i = 1; i <= 40; i++)
        {
            finger[0] = new Finger(0, at + step * i, step, FingerPhase.Moved);
            Engine.Input.SetFingers(finger);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) made.Add($"#{i} {bytes} B");
        }
        finger[0] = new Finger(0, at + step * 40, Vector2.Zero, FingerPhase.Ended);
        Engine.Input.SetFingers(finger);
        Host.Step();
        Engine.Input.SetFingers([]);
        Host.Step(10);

        Assert.True(camera.Position != position || camera.Rotation != rotation, "the drag moved nothing");
        // A timed effect (a shooting star, a colour change) may start in a frame or two; the drag itself makes nothing.
        Assert.True(made.Count <= 3, $"frames of the drag that allocated: {string.Join(", ", made)}");
    }
}
