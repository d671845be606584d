/*
 * Covers the zoom controls, the minimap and the tutorial arrow, mostly on rigs assembled by hand
 * from the CameraTest helpers. BuildRig sets up the camera and its limits, then the Add methods
 * attach one component with the objects it needs and, where it must start up, step a frame. Tests
 * then move the camera, send fingers or call the component's handlers, and read the result after
 * stepping. One test enters the real spaces scene instead. The expected numbers come from limits,
 * frame times and scales given in the test itself, so these must change together.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.camera;

namespace Brimvale.Tests.widgets;

public sealed class ZoomAndMinimapTests : CameraTest
{
    private static readonly Rect Limit = new(-100, -100, 200, 200);

    /// <summary>
    /// The step lets ZoomSlider set up the slider's range and value before a test reads them.
    /// </summary>
    private Slider AddSlider()
    {
        var o = new SceneObject(Engine, "slider");
        var slider = o.AddComponent<Slider>();
        o.AddComponent<ZoomSlider>();
        Host.Step();
        return slider;
    }

    [Fact]
    public void Slider_spans_the_widened_limits_shows_the_distance_and_follows_limit_changes_after_a_re_enable()
    {
        BuildRig(Limit, near: 3f, far: 10f, placed: new Vector3(0, 0, -7), centerZoom: false);
        var slider = AddSlider();
        // The range is the zoom limits widened by 0.2 at each end: 3 - 0.2 and 10 + 0.2. The value
        // is the camera's distance, 7 for a Z of -7.
        Assert.Equal(2.8f, slider.MinValue, 4);
        Assert.Equal(10.2f, slider.MaxValue, 4);
        Assert.Equal(7f, slider.Value, 4);

        // MaxZoom is the nearest distance, so it moves the slider's minimum: 5 - 0.2 = 4.8.
        CameraLimits.MaxZoom = 5f;
        Assert.Equal(4.8f, slider.MinValue, 4);
        slider.GetComponent<ZoomSlider>()!.Enabled = false;
        // While disabled, the component ignores the change and the minimum stays at 4.8. The 5.8
        // below shows that it has caught up after being enabled again.
        CameraLimits.MaxZoom = 6f;
        Assert.Equal(4.8f, slider.MinValue, 4);
        slider.GetComponent<ZoomSlider>()!.Enabled = true;
        CameraLimits.MinZoom = 20f;
        Assert.Equal(5.8f, slider.MinValue, 4);
        Assert.Equal(20.2f, slider.MaxValue, 4);
        Assert.Equal(7f, slider.Value, 4);
    }

    /// <summary>
    /// Records the zoom steps in order without calling the base methods, so the camera stays where
    /// it is and the calls can be counted.
    /// </summary>
    private sealed class CountingRig : MoveAndZoom
    {
        public readonly List<string> Calls = new();
        public override void ZoomIn() => Calls.Add("in");
        public override void ZoomOut() => Calls.Add("out");
    }

    /// <summary>
    /// Builds a main camera around the counting rig and a button in the middle of the screen. The
    /// returned list is the rig's own, so it goes on growing as the test runs.
    /// </summary>
    private (ZoomButton Button, Image Image, List<string> Calls) AddButton(ZoomButton.ZoomButtonType type)
    {
        var o = new SceneObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -5);
        o.AddComponent<Camera>();
        o.AddComponent<BaseCamera>();
        var rig = o.AddComponent<CountingRig>();
        o.AddComponent<CameraController>();
        new SceneObject(Engine, "events").AddComponent<EventSystem>();
        var canvas = new SceneObject(Engine, "canvas").AddComponent<Canvas>();
        var image = new SceneObject(Engine, "zoom", canvas.Transform).AddComponent<Image>(); // 100 x 100 round the centre
        var button = image.SceneObject.AddComponent<ZoomButton>();
        button.zoomButtonType = type;
        Host.Step();
        return (button, image, rig.Calls);
    }

    [Theory]
    [InlineData(ZoomButton.ZoomButtonType.ZoomIn, "in")]
    [InlineData(ZoomButton.ZoomButtonType.ZoomOut, "out")]
    public void Held_button_steps_each_frame_and_a_release_or_slide_off_stops_once(ZoomButton.ZoomButtonType type, string step)
    {
        var (_, _, calls) = AddButton(type);
        var centre = Screen / 2;
        Fingers(Down(centre));
        Host.Step(9);
        // Fingers runs one frame itself, so the press and nine further steps make ten calls.
        Assert.Equal(Enumerable.Repeat(step, 10), calls);
        // Neither the release frame nor the empty one after it may add a step.
        Fingers(Up(centre));
        Fingers();
        Assert.Equal(10, calls.Count);

        Fingers(Down(centre));
        Assert.Equal(11, calls.Count);
        // The image reaches 50 units from its centre, so a shift of 300 leaves it while the finger
        // is still down.
        Fingers(Move(centre + new Vector2(300, 0)));
        Host.Step(5);
        Assert.Equal(11, calls.Count);
    }

    [Fact]
    public void Button_disabled_while_held_stops_stepping()
    {
        var (button, _, calls) = AddButton(ZoomButton.ZoomButtonType.ZoomIn);
        Fingers(Down(Screen / 2));
        button.Enabled = false;
        button.Enabled = true;
        Host.Step(5);
        // The one call comes from the press frame. Enabling the button again under a resting
        // finger must not resume the stepping.
        Assert.Single(calls);
    }

    private ZoomSliderFade AddFade(float alpha, bool active = true)
    {
        var o = new SceneObject(Engine, "fade");
        var image = o.AddComponent<Image>();
        image.SetAlpha(alpha);
        // Deactivated before the fade component is added, so the component never sees its object
        // active.
        if (!active) o.SetActive(false);
        var fade = o.AddComponent<ZoomSliderFade>();
        fade.images = new[] { image };
        return fade;
    }

    [Fact]
    public void Fade_in_goes_on_from_the_current_alpha_and_further_zooms_do_not_restart_it()
    {
        BuildRig(Limit);
        Host.FrameSeconds = 0.05f;
        var fade = AddFade(0.5f);
        fade.OnZoomed(MoveAndZoom.ZoomType.ZoomIn, 1f);
        Host.StepSeconds(0.3f);
        float mid = fade.images[0].Color.a;
        // After six frames the fade has risen from 0.5 but is not finished, which leaves room to
        // tell whether the next call disturbs it.
        Assert.InRange(mid, 0.8f, 0.99f);
        fade.OnZoomed(MoveAndZoom.ZoomType.ZoomIn, 1f);
        Host.StepSeconds(0.25f);
        // Only 0.55 s have passed since the first call, so the second one has not set the fade
        // back.
        Assert.True(fade.images[0].Color.a > 0.99f, $"alpha {fade.images[0].Color.a}");

        fade.OnStopedZooming();
        // Alpha holds for a while after zooming stops. It is still full at 0.95 s and partly gone
        // at 1.55 s; the wide range avoids fixing the exact curve.
        Host.StepSeconds(0.95f);
        Assert.True(fade.images[0].Color.a > 0.99f);
        Host.StepSeconds(0.6f);
        Assert.InRange(fade.images[0].Color.a, 0.05f, 0.5f);
    }

    [Fact]
    public void Zoom_while_the_fade_object_is_inactive_marks_zooming_but_fades_nothing()
    {
        BuildRig(Limit);
        var fade = AddFade(0.2f, active: false);
        fade.OnZoomed(MoveAndZoom.ZoomType.ZoomOut, 1f);
        Host.StepSeconds(1f);
        // The flag is set even though the inactive object cannot run a fade, so the alpha keeps
        // its 0.2.
        Assert.True(fade.Zooming);
        Assert.Equal(0.2f, fade.images[0].Color.a, 4);
    }

    /// <summary>
    /// Y scale stays 1, and gridScale sets the grid's snapping step in the test that reads its
    /// position.
    /// </summary>
    private (MinimapCameraController Map, Camera MapCamera, Transform Grid) AddMinimap(float gridScale)
    {
        var o = new SceneObject(Engine, "map camera");
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        var grid = new SceneObject(Engine, "grid").Transform;
        grid.LocalScale = new Vector3(gridScale, 1, gridScale);
        var map = o.AddComponent<MinimapCameraController>();
        map.GridPlane = grid;
        Host.Step();
        return (map, camera, grid);
    }

    [Fact]
    public void Map_camera_stands_above_the_main_camera_zooms_with_its_depth_and_snaps_the_grid_halves_to_even()
    {
        BuildRig(new Rect(-1000, -1000, 2000, 2000), near: 3f, far: 1000f, placed: new Vector3(12, -7, -500), centerZoom: false);
        var (_, mapCamera, grid) = AddMinimap(4f);
        Assert.Equal(new Vector3(12, -7, -100), mapCamera.Transform.Position);
        // Both sizes checked here fit 25 + depth / 40: a depth of 500 gives 37.5 and a depth of 20
        // gives 25.5.
        Assert.Equal(37.5f, mapCamera.OrthographicSize, 3);
        // At scale 4 the grid snaps in steps of 20. X 12 is 0.6 of a step and rounds to 20; Y -7
        // is -0.35 and rounds to 0.
        Assert.Equal(new Vector3(20, 0, 0), grid.Position);

        // Y -10 is exactly half a step and goes to the even multiple, 0, not to -20. X 31 is 1.55
        // steps and goes to 40.
        Owner.Transform.Position = new Vector3(31, -10, -20);
        Host.Step();
        Assert.Equal(new Vector3(40, 0, 0), grid.Position);
        Assert.Equal(25.5f, mapCamera.OrthographicSize, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(30f)]
    public void Map_turns_as_the_screen_does_while_the_main_camera_looks_straight_along_the_depth_axis(float roll)
    {
        BuildRig(Limit, placed: new Vector3(0, 0, -10), centerZoom: false);
        CamT.EulerAngles = new Vector3(0, 40, 0); // forward leans along +x, which then points up on the map
        var (_, mapCamera, _) = AddMinimap(1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, mapCamera.Transform.Up) < 1e-3f, $"up {mapCamera.Transform.Up}");
        // The camera now looks straight along Z, so its forward has no part in the map plane to
        // take a heading from. The map must use the screen's up instead; normalising the empty
        // part would give NaN, hence the finite check.
        CamT.EulerAngles = new Vector3(0, 0, roll);
        Host.Step();
        var up = mapCamera.Transform.Up;
        var screenUp = CamT.Up;
        Assert.True(float.IsFinite(up.X) && Vector3.Distance(screenUp, up) < 1e-3f, $"up {up}, the screen's {screenUp}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, mapCamera.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Map_texture_is_a_quarter_of_the_screen_the_image_takes_its_shape_and_the_gallery_hides_it()
    {
        Engine.Input.ScreenSize = new Vector2(1080, 1920);
        BuildRig(Limit);
        var o = new SceneObject(Engine, "map ui");
        var group = o.AddComponent<CanvasGroup>();
        var mapCamera = new SceneObject(Engine, "map camera").AddComponent<Camera>();
        var image = new SceneObject(Engine, "image", o.Transform).AddComponent<RawImage>();
        image.RectTransform.SizeDelta = new Vector2(200, 100);
        var map = o.AddComponent<MapController>();
        map.mapCamera = mapCamera;
        map.mapImage = image;
        map.canvasGroup = group;
        Host.Step();
        var texture = Assert.IsType<RenderTexture>(image.Texture);
        Assert.Same(texture, mapCamera.TargetTexture);
        // A quarter of 1080 by 1920 on each side.
        Assert.Equal((270, 480), (texture.Width, texture.Height));
        Assert.Equal(new RenderTextureFormat(DepthBits: 8, Filter: FilterMode.Point, AntiAliasing: 4), texture.Format);
        // The width is kept and the height is multiplied by the screen's 16:9 ratio, from 100 to
        // about 177.8.
        Assert.Equal(new Vector2(200, 100 * 1920f / 1080f), image.RectTransform.SizeDelta);

        var switcher = GalleryWorldSwitcher.Instance;
        switcher.OpenGallery(1, 0);
        // Opening hides the map object after a fade. Closing activates it at once and only its
        // alpha needs time to return to 1.
        Host.StepSeconds(0.4f);
        Assert.False(o.ActiveSelf);
        switcher.CloseGallery();
        Assert.True(o.ActiveSelf);
        Host.StepSeconds(0.4f);
        Assert.Equal(1f, group.Alpha, 3);
    }

    [Fact]
    public void The_spaces_scene_map_stands_at_depth_100_over_the_main_camera_and_draws_into_its_own_texture()
    {
        EnterWorld(Constants.SCENE_SPACES);
        var map = Engine.FindObjectOfType<MapController>()!;
        var main = BaseCamera.MainCamera.Transform.Position;
        // X and Y follow the main camera while the depth is fixed at -100, whatever the main
        // camera's own Z.
        Assert.Equal(new Vector3(main.X, main.Y, -100), map.mapCamera!.Transform.Position);
        var texture = Assert.IsType<RenderTexture>(map.mapImage!.Texture);
        Assert.Same(texture, map.mapCamera.TargetTexture);
        Assert.Equal((200, 150, FilterMode.Point), (texture.Width, texture.Height, texture.Format.Filter));
    }

    [Fact]
    public void Arrow_hint_hides_one_frame_after_the_first_camera_move()
    {
        BuildRig(Limit);
        var arrow = new SceneObject(Engine, "arrow").AddComponent<TutorialArrowHandler>();
        // Gives the handler a frame to start before the move event is raised.
        Host.Step();
        Rig.Current!.RiseOnMoved();
        // The event alone does not hide the arrow; that waits for the next frame.
        Assert.True(arrow.SceneObject.ActiveSelf);
        Host.Step();
        Assert.False(arrow.SceneObject.ActiveSelf);
    }
}
