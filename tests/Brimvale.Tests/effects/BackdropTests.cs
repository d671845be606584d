/*
 * Exercises the moving backgrounds of a world: shooting stars, seeded and endless star fields, and
 * two skybox controllers that react to the main camera. The shooting-star tests enter a whole
 * world scene, while the others build a few objects by hand. In those, settings are assigned right
 * after the component is added and the host is stepped before results are read, because the
 * components do their work during a step.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.effects;

public sealed class BackdropTests : AppTest
{
    [Fact]
    public void Spaces_world_backdrop_flies_shooting_stars_across_the_view()
    {
        EnterWorld(Constants.SCENE_SPACES);
        Host.Step(120);
        var stars = Engine.FindObjectsOfType<ShootingStar>();
        Assert.NotEmpty(stars);
        foreach (var s in stars)
            Assert.True(s.trailRenderer!.ParticleCount > 0, $"{s.Name} at {s.Transform.Position} forward {s.Forward} rect {BaseCamera.CameraRect}");
    }

    [Theory]
    [InlineData(Constants.SCENE_SPACES)]
    [InlineData(Constants.SCENE_GREY)]
    public void A_shooting_star_whose_trail_left_the_view_flies_again_from_outside_it(string scene)
    {
        EnterWorld(scene);
        var stars = Engine.FindObjectsOfType<ShootingStar>();
        Assert.NotEmpty(stars);
        var flights = stars.ToDictionary(s => s, _ => 0);
        // The heading at the start is the baseline, so the flight already under way is not
        // counted; the two flights required at the end are both relaunches.
        var heading = stars.ToDictionary(s => s, s => s.Forward);
        // 3000 steps stand for the 50 s named in the failure message, which is 60 frames a second.
        for (int i = 0; i < 3000; i++)
        {
            Host.Step();
            foreach (var s in stars)
            {
                // A changed heading is the sign of a relaunch, so the position below is read in
                // the launch frame, before the star can fly into view.
                if (s.Forward == heading[s]) continue;
                heading[s] = s.Forward;
                flights[s]++;
                // A new flight starts half a view or more outside the camera's rectangle.
                var view = BaseCamera.CameraRect;
                var p = new Vector2(s.Transform.Position.X, s.Transform.Position.Y);
                Assert.False(view.Contains(p), $"{s.Name} launched inside the view at {p}, view {view}");
            }
        }
        Assert.All(stars, s => Assert.True(flights[s] >= 2, $"{s.Name} flew {flights[s]} times in 50 s"));
    }

    private Camera MainCamera(Vector3 at)
    {
        var cam = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = at;
        var c = cam.AddComponent<Camera>();
        Host.Step();
        return c;
    }

    private RandomStarfield Seeded(int seed)
    {
        var field = new SceneObject(Engine, "Stars").AddComponent<RandomStarfield>();
        // These values must be in place before the step below, where the field makes its stars.
        field.myStarCount = 50;
        field.myRandomSeed = seed;
        field.myColorAlphaMult = 0.5f;
        Host.Step();
        return field;
    }

    [Fact]
    public void Seeded_fields_repeat_stay_in_their_shell_and_leave_the_shared_sequence_alone()
    {
        var random = SharedRandom.Of(Engine);
        random.InitState(3);
        // A fresh generator with the same seed gives the value the shared one should return next.
        // If building the two fields had drawn from or reseeded the shared sequence, the
        // comparison would fail.
        float expected = new SharedRandom(3).Value;
        var a = Seeded(11);
        var b = Seeded(11);
        Assert.Equal(expected, random.Value);
        Assert.Equal(a.myStarfieldPS!.Particles.Select(p => p.Position), b.myStarfieldPS!.Particles.Select(p => p.Position));
        foreach (var p in a.myStarfieldPS.Particles)
        {
            Assert.InRange(p.Position.Length(), 100f, 2000.01f);
            // Half alpha is expected as 128/255, about 0.502: 0.5 × 255 is 127.5, which ends up at
            // the whole step 128.
            Assert.Equal(Color.white.WithAlpha(128 / 255f), p.Color);
        }
    }

    [Fact]
    public void Endless_field_emits_ten_a_frame_round_the_camera_and_runs_out_when_stopped()
    {
        MainCamera(new Vector3(1000, 0, 0));
        var field = new SceneObject(Engine, "Endless").AddComponent<InfiniteStarfieldEffect>();
        Host.Step();
        Assert.Equal(10, field.myStarfieldPS!.ParticleCount);
        Assert.All(field.myStarfieldPS.Particles, p => Assert.InRange(Vector3.Distance(p.Position, new Vector3(1000, 0, 0)), 100f, 5000.01f));
        field.Stop();
        // Stopping ends emission but leaves living particles, so the wait has to outlast them
        // before the count can reach zero.
        Host.StepSeconds(5.1f);
        Assert.Equal(0, field.myStarfieldPS.ParticleCount);
        field.Play();
        Host.Step();
        // Ten, as after the first frame, shows that a restarted field neither keeps old particles
        // nor catches up on the time it was stopped.
        Assert.Equal(10, field.myStarfieldPS.ParticleCount);
    }

    [Theory]
    [InlineData(195f, 0.25f)]
    [InlineData(305f, 0.25f)]
    [InlineData(250f, 1f)]
    public void Sky_blends_across_each_hundred(float distance, float blend)
    {
        // The 0.6 and 0.8 factors form a 3-4-5 triangle, so the distance from the origin in the
        // x-y plane equals the parameter: 195 gives (117, 156), whose length is 195.
        MainCamera(new Vector3(distance * 0.6f, distance * 0.8f, -10));
        var sky = new SceneObject(Engine, "Blender").AddComponent<SkyboxBlenderController>();
        sky.skyboxMat = new Material();
        Host.Step(2);
        Assert.Equal(blend, sky.skyboxMat.GetFloat(Skybox.BlendProperty), 3);
        // Compares references: the scene must show the very material whose blend was set, so a
        // copy would fail.
        Assert.Same(sky.skyboxMat, RenderRegistry.Of(Engine).Skybox);
    }

    [Theory]
    [InlineData(240f, 2, 0.5f)]
    [InlineData(-301f, 0, 0.25f)]
    public void Sky_changes_and_dims_with_the_camera_x(float x, int index, float exposure)
    {
        MainCamera(new Vector3(x, 0, -10));
        var sky = new SceneObject(Engine, "Skyboxes").AddComponent<SkyboxCameraController>();
        sky.skyboxes = new[] { new Material(), new Material(), new Material() };
        Host.Step(2);
        // With three materials the index must stay within 0 to 2, also for a camera left of the
        // origin: x = -301 gives 0, not a negative index.
        Assert.Equal(index, sky.currentSkyboxIndex);
        Assert.Same(sky.skyboxes[index], RenderRegistry.Of(Engine).Skybox);
        Assert.Equal(exposure, sky.skyboxes[index].GetFloat(Skybox.ExposureProperty), 3);
    }
}
