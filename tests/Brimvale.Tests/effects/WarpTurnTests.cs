using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

/// <summary>Which way the spaces world's warp tunnel turns when the developer's W key plays a flight to the right.</summary>
public sealed class WarpTurnTests : AppTest
{
    [Fact]
    public void A_flight_to_the_right_turns_the_tunnel_from_up_to_behind_then_down()
    {
        EnterWorld(Constants.SCENE_SPACES);
        var warp = Engine.FindObjectOfType<WarpEffectChangePosition>()!;
        Engine.Input.KeyDown("W");
        Host.Step();
        Engine.Input.KeyUp("W");
        Vector3 Forward() => Vector3.Transform(Vector3.UnitZ, warp.Transform.Rotation);

        // It starts pointing up the screen (+y) and tilts in over 0.8 s to point back against the flight (-x).
        Host.StepSeconds(0.4f);
        var halfway = Forward();
        Assert.True(halfway.X < -0.6f && halfway.Y > 0.6f, $"half tilted in: {halfway}");
        Host.StepSeconds(0.45f);
        Assert.Equal(-1f, Forward().X, 2);
        // The last 0.8 s tilt it on, down the screen (-y), by way of down and back.
        Host.StepSeconds(18.75f);
        var tiltingOut = Forward();
        Assert.True(tiltingOut.X < -0.6f && tiltingOut.Y < -0.6f, $"half tilted out: {tiltingOut}");
        Host.StepSeconds(0.6f);
        var end = Forward();
        Assert.True(end.Y < -0.95f, $"tilted out: {end}");
    }
}
