using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The gallery in the spaces scene as its builder makes it, drawn in the real window and driven by its keys.</summary>
[Collection(WindowCollection.Name)]
public sealed class GalleryWindowTests : WindowTest
{
    public GalleryWindowTests(WindowFixture window)
        : base(window)
    {
    }

    private void OpenGallery()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        // No server here: its overlay would dim the picture.
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        // A second after the entry the camera glides to the corridor's entrance; it stands still well after.
        for (int i = 0; i < 150; i++) Window.Host.RunFrame(Engine);
    }

    private RectTransform Card(bool left)
    {
        var flip = SwitchEffectBehaviour.Instance;
        return (left ? flip.LeftSide! : flip.RightSide!).SceneObject.GetComponent<RectTransform>()!;
    }

    [XdotoolTheory]
    [InlineData("Right", true)]
    [InlineData("Left", false)]
    public void An_arrow_key_turns_its_flip_card_into_view_and_leaves_the_camera_where_it_stands(string key, bool leftCardFirst)
    {
        OpenGallery();
        var corner = Rl.GetWindowPosition();
        var camera = Camera.main!.Transform.Position;
        var card = Card(leftCardFirst);
        Assert.Equal(0f, card.HorizontalScale(), 2);

        // Keys go to the window under the pointer when no window manager gives focus.
        Xdotool.Run($"mousemove {corner.X + 5} {corner.Y + 5} key --delay 0 {key}");
        for (int i = 0; i < 60 && !SwitchEffectBehaviour.Instance.Flipping; i++) Window.Host.RunFrame(Engine);
        Assert.True(SwitchEffectBehaviour.Instance.Flipping, "no flip began");
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        var inside = card.ScreenRect;
        Assert.True(inside.width > 100, $"the card stays edge-on: {inside}");
        var face = frame.GetPixel((int)inside.center.X, (int)(inside.center.Y - inside.height * 0.35f));
        Assert.True(face.B > face.R + 20 && face.B < 90, $"the card's face shows {face}");

        // The flip ends with the display back, and the held key never moved the camera.
        for (int i = 0; i < 90; i++) Window.Host.RunFrame(Engine);
        Assert.False(SwitchEffectBehaviour.Instance.Flipping);
        Assert.True(GalleryHUDViewModel.Instance.SceneObject.ActiveSelf);
        Assert.Equal(camera, Camera.main!.Transform.Position);
    }
}
