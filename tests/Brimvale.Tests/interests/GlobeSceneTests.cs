/*
 * Drives the interests globe from the end of its intro through selecting an icon, playing the card
 * and entering the interest's scene. Each test starts from the constructor's state: three
 * interests loaded, the intro over and one icon highlighted. Press calls an icon's pointer
 * handlers directly, while Tap sends fingers through the screen, so the camera ray and the
 * collider are tested too. A press on an icon that is not highlighted only turns the globe to it,
 * and a press on the highlighted one plays the card.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>The interests globe in its scene: intro, selection, the card and the road into an interest.</summary>
public sealed class GlobeSceneTests : AppTest
{
    /// <summary>
    /// The interests must be set before the scene is entered. The three seconds after loading let
    /// the intro finish, so the camera is at rest when a test begins.
    /// </summary>
    public GlobeSceneTests()
    {
        Bridge.InterestsJson = "{\"Interests\":[{\"interest_id\":5,\"name\":\"Five\",\"background_color\":\"#ff0000\"},"
            + "{\"interest_id\":15,\"name\":\"Fifteen\",\"background_color\":\"#00ff00\"},{\"interest_id\":21,\"name\":\"TwentyOne\"}]}";
        EnterWorld(Constants.SCENE_INTERESTS);
        Assert.True(Host.StepUntil(() => Loader.IsDataLoaderReady));
        Host.StepSeconds(3f);
    }

    private InterestsDataLoader Loader => Engine.FindObjectOfType<InterestsDataLoader>()!;
    private NewInteresetHudViewController Hud => Engine.FindObjectOfType<NewInteresetHudViewController>()!;
    /// <summary>
    /// Single throws when no icon or more than one is highlighted, so each use also checks that
    /// exactly one is.
    /// </summary>
    private HexInteresetIcon Highlighted => Loader.interestIcons.Single(i => i.IsHighlighted);
    private static Vector3 CameraPosition => BaseCamera.MainCamera.Transform.Position;

    /// <summary>
    /// Compares directions from the world origin, which is the globe's centre here. Above 0.999 the
    /// icon lies within about 2.6 degrees of the line to the camera.
    /// </summary>
    private static bool Faces(HexInteresetIcon icon) =>
        Vector3.Dot(Vector3.Normalize(icon.Transform.Position), Vector3.Normalize(CameraPosition)) > 0.999f;

    /// <summary>
    /// Sends down, drag and up straight to the icon, moving only sideways. PointerEnter names the
    /// same icon, so the release counts as being over it.
    /// </summary>
    private static void Press(HexInteresetIcon icon, float move)
    {
        var at = new Vector2(300, 300);
        icon.OnPointerDown(new PointerEventData { Position = at });
        icon.OnDrag(new PointerEventData { Position = at + new Vector2(move, 0) });
        icon.OnPointerUp(new PointerEventData { Position = at + new Vector2(move, 0), PointerEnter = icon.SceneObject });
    }

    /// <summary>
    /// One finger state lasts exactly one frame, so each phase is seen by the input code before the
    /// next replaces it.
    /// </summary>
    private void Frame(Vector2 at, FingerPhase phase)
    {
        Engine.Input.SetFingers(new[] { new Finger(0, at, Vector2.Zero, phase) });
        Host.Step();
    }

    /// <summary>A press and release through the screen: the camera's ray, the physics cast and the icon's collider.</summary>
    private void Tap(HexInteresetIcon icon, float move = 0f)
    {
        var screen = BaseCamera.MainCamera.WorldToScreenPoint(icon.Transform.Position);
        var at = new Vector2(screen.X, screen.Y);
        // No server here: the connection overlay would cover the screen, as it does while disconnected.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        Frame(at, FingerPhase.Began);
        // The way is split into three equal moves, so a move of 40 passes about 13.3 and 26.7
        // before reaching 40. With a move of 0 the finger stays in place.
        for (int i = 1; i <= 3; i++) Frame(at + new Vector2(move * i / 3f, 0), FingerPhase.Moved);
        Frame(at + new Vector2(move, 0), FingerPhase.Ended);
        // The finger list is emptied after the release, or the ended finger would still be there
        // in later frames.
        Engine.Input.SetFingers(Array.Empty<Finger>());
        Host.Step();
    }

    [Fact]
    public void The_cards_dot_layer_wanders_to_a_new_point_every_move_and_keeps_within_its_square()
    {
        var dots = Hud.view!.dotLayer!.Transform;
        var seen = new HashSet<Vector3>();
        var (min, max) = (dots.Position, dots.Position);
        // Frames of 0.1 s make a 0.6 s move last six frames, so the 60 steps below cover ten
        // moves.
        Host.FrameSeconds = 0.1f;
        for (int i = 0; i < 60; i++)
        {
            Host.Step();
            var p = dots.Position;
            (min, max) = (Vector3.Min(min, p), Vector3.Max(max, p));
            // A move lasts 0.6 s: every sixth frame ends one and starts the next from there.
            if (i % 6 == 5) seen.Add(p);
        }
        Assert.True(seen.Count >= 9, $"{seen.Count} distinct ends of ten moves");
        // Within a square of 100 each way round its start, no two places lie more than 200 apart on an axis.
        Assert.True(max.X - min.X <= 200.01f && max.Y - min.Y <= 200.01f, $"wandered over {max - min}");
        // The upper limit alone would also pass for a layer that stands still.
        Assert.True(max.X - min.X > 50f || max.Y - min.Y > 50f, $"hardly moved: {max - min}");
    }

    [Fact]
    public void A_tap_through_the_screen_on_the_highlighted_icon_enters_its_interest()
    {
        var icon = Highlighted;
        Assert.True(Faces(icon), "the view after the intro faces an icon");
        Tap(icon);
        Assert.Equal(1, Hud.Pos);
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES, 400));
        Assert.Equal(icon.MyInfo.ID, AppManager.Instance.DataContainer.LastInterestID);
        // The host's argument is a boxed long, which can be unboxed only as long, so the icon's ID
        // is widened to match.
        Assert.Equal((long)icon.MyInfo.ID, (long)Assert.Single(Bridge.CallsOf("enteredInterest"))[0]!);
    }

    [Fact]
    public void Only_the_icons_on_the_cameras_side_of_the_globe_show_their_picture_and_title()
    {
        var facing = Highlighted;
        // The one most nearly behind the globe from the camera.
        var behind = Loader.interestIcons.MinBy(i => Vector3.Dot(Vector3.Normalize(i.Transform.Position), Vector3.Normalize(CameraPosition)))!;
        // Makes sure the chosen icon really is on the far side: a negative product means more than
        // 90 degrees from the camera.
        Assert.True(Vector3.Dot(behind.Transform.Position, CameraPosition) < 0f);
        Host.Step();
        Assert.True(facing.title!.SceneObject.ActiveInHierarchy && facing.Icon!.SceneObject.ActiveInHierarchy);
        Assert.False(behind.title!.SceneObject.ActiveInHierarchy || behind.Icon!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_drag_through_the_screen_that_starts_on_the_highlighted_icon_plays_no_card()
    {
        var icon = Highlighted;
        // A move of 40 is well beyond the ten pixels that still count as a tap.
        Tap(icon, 40f);
        Host.StepSeconds(1f);
        Assert.Equal(0, Hud.Pos);
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());
    }

    /// <summary>
    /// The limit belongs to the tap: 10 still turns the globe, 11 does nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, true)]
    [InlineData(11f, false)]
    public void A_press_that_moves_at_most_ten_pixels_on_a_far_icon_turns_the_globe_to_it_without_playing_the_card(float move, bool turns)
    {
        var other = Loader.interestIcons.First(i => !i.IsHighlighted);
        Press(other, move);
        Host.StepSeconds(0.6f);
        Assert.Equal(turns, Faces(other));
        Assert.Equal(0, Hud.Pos);
        // After a press that moved too far no interest has been chosen, so the card's info still
        // has no name.
        Assert.Equal(turns ? other.MyInfo.Name : null, Hud.Info.Name);
    }

    [Fact]
    public void A_dehighlighted_icon_returns_to_its_scene_colours_and_a_tapped_one_carries_its_image_colour_in()
    {
        var first = Highlighted;
        var scene = new Color(0.85f, 0.88f, 0.95f);
        var other = Loader.interestIcons.First(i => !i.IsHighlighted);
        Press(other, 0f);
        // Leaves time for the globe to turn and for the first icon's colours to go back.
        Host.StepSeconds(1f);
        Assert.False(first.IsHighlighted);
        Assert.Equal((scene, scene), (first.Icon!.Color, first.title!.Color));

        // The first press made the other icon the highlighted one, so this second press enters its
        // interest.
        Press(Highlighted, 0f);
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES, 300));
        // A press carries the colour of the icon's image, whereas GotoMyInterest is expected to
        // use the interest's background colour.
        Assert.Equal(scene, AppManager.Instance.DataContainer.LastInterestColor);
    }

    [Fact]
    public void A_tap_on_the_highlighted_icon_plays_the_card_saves_the_camera_and_enters_the_interest()
    {
        var icon = Highlighted;
        int taps = 0;
        icon.OnTap.AddListener(_ => taps++);
        Press(icon, 0f);
        Assert.Equal(1, Hud.Pos);
        Assert.Equal(1, taps);
        // The camera position is saved as soon as the card starts, and lies about 4 from the
        // origin.
        Assert.Equal(4f, Engine.FindObjectOfType<GlobeIntroAnimation>()!.GetLastCameraPosition().Length(), 1);
        Assert.True(Host.StepUntil(() => ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES, 300));
        var data = AppManager.Instance.DataContainer;
        Assert.Equal(icon.MyInfo.ID, data.LastInterestID);
        Assert.Equal(icon.MyInfo.Name, data.LastInterestName);
    }

    [Fact]
    public void A_rewind_in_the_first_part_hides_the_card_returns_the_camera_and_never_enters()
    {
        Highlighted.GotoMyInterest();
        // After one second the card is playing but the scene has not changed, so a rewind can
        // still stop the entry.
        Host.StepSeconds(0.5f + 0.5f);
        Assert.Equal(1, Hud.Pos);
        Hud.Rewind();
        Host.StepSeconds(1f);
        Assert.Equal(0f, Hud.Position);
        Assert.False(Engine.FindObjectOfType<NewInteresetHudView>()!.root!.SceneObject.ActiveSelf);
        // The card is back at its start before the camera is, so the radius is read a little
        // later.
        Host.StepSeconds(0.6f);
        Assert.Equal(3.35f, Engine.FindObjectOfType<Arcball>()!.radius, 2);
        // Gives a scene change that the rewind failed to cancel the time to show itself.
        Host.StepSeconds(2f);
        Assert.Equal(Constants.SCENE_INTERESTS, ScenesHandler.getCurrentSceneName());
    }

    [Fact]
    public void Going_to_an_interest_carries_its_background_colour_and_the_saved_position_is_read_back()
    {
        // The indexer finds an icon by interest ID, whether or not it is the highlighted one.
        var icon = Loader[15]!;
        icon.GotoMyInterest();
        Assert.Equal(new Color(0, 1, 0, 1), icon.MyInfo.Color);
        Host.StepSeconds(0.6f);
        Assert.Equal(1, Hud.Pos);
        var intro = Engine.FindObjectOfType<GlobeIntroAnimation>()!;
        Assert.True(Vector3.Dot(Vector3.Normalize(intro.GetLastCameraPosition()), Vector3.Normalize(icon.Transform.Position)) > 0.99f);
        // Losing one saved coordinate is enough to fall back to the default position.
        Prefs.DeleteKey(Preferences.CAM_X_POS);
        Assert.Equal(intro.DefaultCameraPosition, intro.GetLastCameraPosition());
    }

    [Fact]
    public void Playing_the_card_switches_on_the_warp_sphere_at_the_camera_when_the_camera_flies_out()
    {
        var sphere = WarpEffectActivator.Instance.warpSphereContainer!;
        Assert.False(sphere.ActiveSelf);
        Press(Highlighted, 0f);
        Host.StepSeconds(0.5f);
        // Half a second into the card the sphere is still off, and by one second it is on, so the
        // effect waits for the camera's flight and does not start with the press.
        Assert.False(sphere.ActiveSelf);
        Host.StepSeconds(0.5f);
        Assert.True(sphere.ActiveInHierarchy);
        var at = WarpEffectActivator.Instance.Transform.Position;
        Assert.Equal(0f, at.Z);
        Assert.True(sphere.GetComponentInChildren<ParticleSystem>()!.ParticleCount > 0);
    }

    [Fact]
    public void The_globe_dust_moves_at_base_speed_at_rest_and_bursts_when_an_interest_is_chosen()
    {
        var modifier = Engine.FindObjectOfType<ParticleDynamicSpeedModifier>()!;
        var dust = modifier.GetComponent<ParticleSystem>()!;
        Assert.True(dust.ParticleCount > 0);
        Assert.Equal(1f, dust.VelocityMultiplier);
        Assert.Equal(0f, dust.NoiseStrength);
        // The positions are copied before the press, because the next frame moves the particles.
        var before = dust.Particles.Select(p => p.Position).ToArray();
        Press(Highlighted, 0f);
        Assert.Equal(ParticleDynamicSpeedModifier.BurstNoise, dust.NoiseStrength);
        Host.Step();
        Assert.InRange(dust.VelocityMultiplier, 1f, 5f);
        // The distance covered in a sixtieth of a second at a speed of 0.25, about 0.0042. Some
        // particle must move more than twice that in the frame after the press.
        float calm = 0.25f / 60f;
        // Old and new positions are paired by index, and particles beyond the old count are left
        // out.
        Assert.Contains(dust.Particles.Take(before.Length).Zip(before), m => Vector3.Distance(m.First.Position, m.Second) > 2 * calm);
    }

    [Fact]
    public void The_card_and_the_entered_interest_carry_the_picture_the_host_drew_for_the_icon()
    {
        // The host reports every icon picture it was asked for as drawn.
        foreach (var call in Bridge.CallsOf("LoadImageFromOS").ToList()) ImageLoadingUtil.GetInstance().OnNativeTextureCreated((int)call[2]!);
        Host.Step();
        var icon = Highlighted;
        var picture = icon.Icon!.Sprite;
        Assert.NotNull(picture);
        Tap(icon);
        // The card must show the very sprite object the icon holds, not an equal copy.
        Assert.Same(picture, Hud.view!.icon!.Sprite);
        Host.StepSeconds(1.6f);
        Assert.Same(picture, AppManager.Instance.DataContainer.LastInterestIcon);
    }

    /// <summary>
    /// The sign lets both keys share the checks: for D a distance falling from 3.5 to 3.3 gives -1
    /// * -0.2 = 0.2, which counts as movement the right way.
    /// </summary>
    [Theory]
    [InlineData("D", -1)]
    [InlineData("C", 1)]
    public void Holding_D_brings_the_camera_nearer_the_globe_and_holding_C_takes_it_farther(string key, int way)
    {
        float before = CameraPosition.Length();
        Engine.Input.KeyDown(key);
        Host.Step();
        float first = CameraPosition.Length();
        Host.StepSeconds(0.5f);
        Engine.Input.KeyUp(key);
        Host.Step();
        float held = CameraPosition.Length();
        Assert.True(way * (first - before) > 0.1f, $"{key}: {before} to {first} at the first frame");
        // Zero is allowed here, so the camera may stop at a limit while the key is held.
        Assert.True(way * (held - first) >= 0f, $"{key}: {first} to {held} while held");
        // Let go, the camera stays where the key left it.
        Host.StepSeconds(0.5f);
        Assert.Equal(held, CameraPosition.Length(), 3);
    }
}
