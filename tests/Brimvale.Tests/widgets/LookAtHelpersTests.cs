/*
 * Checks small components that depend on the main camera: two text readouts of its position and
 * rotation, and two that turn an object towards a target or away from the camera. The constructor
 * places a camera tagged as main at (1.5, -2, -10), and the expected texts and directions follow
 * from that position. One stepped frame is enough for each component to update.
 */
using System.Globalization;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.widgets;

public sealed class LookAtHelpersTests : AppTest
{
    private readonly Camera camera;

    public LookAtHelpersTests()
    {
        var o = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera = o.AddComponent<Camera>();
        o.Transform.Position = new Vector3(1.5f, -2f, -10f);
    }

    private static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void Readouts_use_a_point_whatever_the_culture()
    {
        // The culture outlives the test on its thread, so it is saved here and put back in the
        // finally block even when a check fails.
        var previous = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so a readout that used the current culture would show
        // "1,5000".
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var position = new SceneObject(Engine, "p").AddComponent<Text>();
            position.SceneObject.AddComponent<CameraPositionView>();
            var rotation = new SceneObject(Engine, "r").AddComponent<Text>();
            rotation.SceneObject.AddComponent<CameraRotationView>();
            // 12.25 is exact in binary, so the readout's 12.3 shows that a half is rounded up.
            camera.Transform.EulerAngles = new Vector3(0, 0, 12.25f);
            Host.Step();
            Assert.Equal("(1.5000, -2.0000, -10.0000)", position.text);
            Assert.Equal("(0.0, 0.0, 12.3)", rotation.text);
        }
        finally { CultureInfo.CurrentCulture = previous; }
    }

    [Fact]
    public void Look_at_faces_the_target_and_steps_look_at_points_away_from_the_camera()
    {
        var target = new SceneObject(Engine, "target");
        target.Transform.Position = new Vector3(5, 0, 0);
        var looker = new SceneObject(Engine, "looker").AddComponent<LookAt>();
        looker.Target = target.Transform;
        var away = new SceneObject(Engine, "away");
        // Same X and Y as the camera, so the direction away from it is exactly +Z.
        away.Transform.Position = new Vector3(1.5f, -2f, 0f);
        away.AddComponent<StepsLookAt>();
        Host.Step();
        Near(Vector3.UnitX, looker.Transform.Forward);
        Near(Vector3.UnitZ, away.Transform.Forward);
    }
}
