/*
 * Drives the gray world through the objects its scene has placed and checks what comes out: camera
 * movement, calls recorded by the bridge, socket requests, texts and visibility. The constructor
 * enters the scene before it reads the layer controller, because the tests rely on what that scene
 * sets up. A test usually writes a state such as the static zoom level, steps the host so that the
 * scene's own updates run, and then reads the placed components. Tests that need server traffic
 * open the client first and answer its recorded requests by hand.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests;

/// <summary>The gray scene's display, space creation and navigation as the scene's builder places them.</summary>
public sealed class GrayInterfaceTests : NetTest
{
    private readonly GrayWorldLayersController layers;

    public GrayInterfaceTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        layers = GrayWorldLayersController.Instance;
    }

    /// <summary>
    /// A missing component fails here with its type name, instead of as a null reference further
    /// on.
    /// </summary>
    private T Placed<T>() where T : Component => Engine.FindObjectOfType<T>() ?? throw new InvalidOperationException("no " + typeof(T).Name);

    private IEnumerable<object?[]> Created => Bridge.CallsOf("CreateSpaceInGW");

    /// <summary>
    /// The level is static and shared with the scene, so the two frames let the scene's updates
    /// take it in before a test reads any result.
    /// </summary>
    private void ToLevel(float level)
    {
        GrayWorldLayersController.zoomLevel = level;
        Host.Step(2);
    }

    // The point on the plane under a screen point, seen through the main camera itself.
    private static Vector2 PlaneUnder(Vector2 screen)
    {
        var ray = BaseCamera.MainCamera.ScreenPointToRay(screen);
        // A ray that misses the plane at z = 0 fails the test at once, so d can be relied on
        // below.
        Assert.True(ray.Intersect(Ray.PlaneAtZ(0f), out float d));
        var p = ray.GetPoint(d);
        return new Vector2(p.X, p.Y);
    }

    [Theory]
    [InlineData("GoToCenter", false)]
    [InlineData("GoToMySpace", false)]
    [InlineData(null, true)]
    public void A_drag_pans_the_gray_world_only_when_it_starts_off_the_interface(string? control, bool pans)
    {
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Host.Step(2);
        // A null control means open ground at (400, 300); otherwise the drag starts at the middle
        // of the named button, and Single fails if that name is absent or doubled.
        var from = control is null ? new Vector2(400, 300)
            : Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == control).GetComponent<RectTransform>()!.ScreenRect.center;
        // Proves the starting point is on or off the interface as intended; without it a drag that
        // pans nothing could pass for the wrong reason.
        Assert.Equal(control is not null, Engine.Fingers.IsOverInterface(from));
        var cam = BaseCamera.MainCamera.Transform;
        var before = cam.Position;
        DragScreen(from, from - new Vector2(200f, 0f));
        Assert.Equal(pans, Vector3.Distance(before, cam.Position) > 1f);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_long_press_on_the_spaces_layer_sends_the_world_point_scaled_from_the_centre(float scale)
    {
        var handler = Placed<GrayLongPressHandler>();
        handler.indicatorScaleOffset = scale;
        BaseCamera.baseMove.SetPosition(new Vector2(3.5f, 4.25f));
        MainFloatOrigin.Instance.Offset = new Vector2d(100.5, -20.25);
        var centre = new Vector2(400, 300);
        var press = centre + new Vector2(160, -90);

        handler.LongTapDown(press);

        // The scale pulls the press toward the centre. The press is at (560, 210), so 0.5 gives
        // (480, 255) and 0 gives the centre itself.
        var expected = PlaneUnder(centre + (press - centre) * scale);
        var args = Assert.Single(Created);
        // The origin's offset is added before the cast, and the cast cuts the fraction toward
        // zero, so the order decides which whole unit is sent.
        Assert.Equal((long)(100.5 + expected.X), (long)args[0]!);
        Assert.Equal((long)(-20.25 + expected.Y), (long)args[1]!);
        // Worked without PlaneUnder: the centre looks at the camera's place, so 100.5 + 3.5 = 104
        // and -20.25 + 4.25 = -16.
        if (scale == 0f) Assert.Equal(new object?[] { 104L, -16L }, args);
    }

    // On layer 2 in layer 1's frame the main layer camera stands six times nearer; the ray-cast camera stays at the
    // main camera's own depth, so a drag keeps pace with the finger.
    [Theory]
    [InlineData(20f, 1)]
    [InlineData(120f, 2)]
    public void The_ray_cast_camera_stands_over_the_origin_at_the_main_camera_depth(float level, int main)
    {
        BaseCamera.baseMove.SetPosition(new Vector2(7f, -3f));
        // The zoom controller would carry the camera on from the level set next.
        Engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        ToLevel(level);
        Assert.Equal(main, layers.MainLayer!.Index);
        var ray = Placed<RayCastCameraController>().Transform.Position;
        // The main camera was put at (7, -3), so zeros here show that only its depth is taken over
        // and not its pan.
        Assert.Equal(0f, ray.X);
        Assert.Equal(0f, ray.Y);
        Assert.Equal(BaseCamera.MainCamera.Transform.Position.Z, ray.Z, 3);
        Assert.Same(BaseCamera.RaycastCamera, Placed<RayCastCameraController>().GetComponent<Camera>());
    }

    [Fact]
    public void Above_the_spaces_layer_a_long_press_sends_nothing_and_the_create_control_asks_for_any_place()
    {
        var create = Placed<BuySpaceGrayWorld>();
        create.CreateSpace();
        // One call from the spaces layer is the baseline; the same count at the end shows that
        // neither later action added another.
        Assert.Single(Created);

        ToLevel(200f);
        Assert.Equal(2, layers.MainLayer!.Index);
        Placed<GrayLongPressHandler>().LongTapDown(new Vector2(100, 100));
        create.CreateSpace();
        Assert.Single(Created);
        Assert.Single(Bridge.CallsOf("CreateSpaceInGWAtRandomLocation"));
    }

    [Fact]
    public void The_loading_indicator_shows_while_replies_are_late_and_goes_when_they_came()
    {
        OpenClient();
        Host.Step(3);
        var indicator = Placed<GrayLoadingIndecatorController>().indicator!;
        Assert.False(indicator.IsVisible);
        // The indicator waits before it appears: it is still hidden after three frames and visible
        // half a second later with the requests unanswered.
        Host.StepSeconds(0.5f);
        Assert.True(indicator.IsVisible);
        // ToList takes a snapshot, so a request sent while replies come in cannot break the loop
        // over Sent.
        foreach (var sent in Connection.Sent.Where(s => s.Contains("get_spaces_in_rect")).ToList())
            Connection.Receive(Reply("get_spaces_in_rect", sent, "[]"));
        Host.Step(3);
        Assert.False(indicator.IsVisible);
    }

    [Fact]
    public void A_reply_that_writes_its_numbers_in_another_form_still_fills_the_spaces_layer()
    {
        OpenClient();
        Host.Step(3);
        var sent = JObject.Parse(Connection.Sent.First(s => s.Contains("get_spaces_in_rect") && s.Contains("\"zoom\": 1,")));
        var echoed = new JObject();
        // Whole numbers are echoed as floating point, so 1 comes back as 1.0, and a field the
        // client never sent is added. The reply must be matched to its request by value, not by
        // comparing text.
        foreach (var p in sent.Properties()) echoed[p.Name] = p.Value.Type == JTokenType.Integer ? new JValue((double)p.Value) : p.Value;
        echoed["server_side"] = "added";
        Connection.Receive(Reply("get_spaces_in_rect", echoed.ToString(Newtonsoft.Json.Formatting.None),
            "[{\"id\":900,\"space_id\":900,\"x\":2,\"y\":3,\"zoom_level\":1,\"space_count\":1,\"size_factor\":0.5,\"logo_id\":-1}]"));
        Host.Step(3);
        Assert.NotNull(layers.OddLayer.loader!.spaceManager!.GetSpaceObject(900));
    }

    /// <summary>
    /// At level 5 the base-five logarithm is 1 and the slider rests at 0. At 20 the logarithm is
    /// about 1.861, yet the slider has moved only 0.0768, because the scale spans far higher
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(5f, "1", 0f)]
    [InlineData(20f, "77", 0.0768f)]
    public void The_read_out_and_the_slider_follow_the_zoom_level_on_a_log_five_scale(float level, string text, float slider)
    {
        ToLevel(level);
        Assert.Equal(text, Placed<GrayZoomTextUI>().text!.text);
        Assert.Equal(slider, Placed<GrayZoomSlider>().slider!.Value, 3);
        Assert.Contains("Zoom Level : " + level, Placed<GrayWorldConsole>().text!.text);
        Assert.Contains("layer Index : " + layers.MainLayer!.Index, Placed<GrayWorldConsole>().text!.text);
    }

    [Fact]
    public void The_own_space_button_visits_the_next_space_each_press_and_greys_out_without_any()
    {
        var button = Placed<GoToMySpaceGrayWorld>();
        var source = GrayMySpacesDataSource.Instance;
        button.OnMySpaceListChange([]);
        Assert.False(button.button!.Interactable);
        // Without own spaces the image is fully transparent as well as the button being disabled.
        Assert.Equal(0f, button.image!.Color.a);
        var three = new List<GreyWebSocketEntity> { new() { spaceID = 1 }, new() { spaceID = 2 }, new() { spaceID = 3 } };
        button.OnMySpaceListChange(three);
        Assert.True(button.button.Interactable);
        Assert.Equal(1f, button.image.Color.a);
        foreach (var e in three) source.UpdateSpace(e);
        // Reading index is what advances it: four reads over three spaces give 1, 2, 0, 1,
        // wrapping after the last. ToArray runs the reads once and in order.
        Assert.Equal([1, 2, 0, 1], Enumerable.Range(0, 4).Select(_ => button.index).ToArray());
    }
}
