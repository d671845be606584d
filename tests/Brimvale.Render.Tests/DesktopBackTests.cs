/*
 * Puts the spaces scene into buy mode or the gallery, sends one real Escape key through the X
 * server and checks that only that mode is left. The mode is static state shared with other tests,
 * so it is set to normal both before and after each run.
 */
using Brimvale.Desktop;
using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Escape in the desktop program's window is the host's back button, pressed once.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopBackTests : WindowTest
{
    public DesktopBackTests(WindowFixture window)
        : base(window)
    {
        Enums.CurrentMode = Enums.Mode.Normal;
    }

    [XdotoolTheory]
    [InlineData("buy")]
    [InlineData("gallery")]
    public void One_escape_only_leaves_buy_mode_or_the_gallery_and_stays_in_the_spaces_world(string mode)
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        // As the program places it; the splash start scene asks nothing of the module.
        var host = new SceneObject(Engine, "DesktopHost") { Hidden = true };
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<DesktopHost>().StartScene = Constants.SCENE_SPLASH;
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        if (mode == "buy") Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        else GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
        var entered = Enums.CurrentMode;
        // Without this a mode that was never entered would pass the final check untouched.
        Assert.NotEqual(Enums.Mode.Normal, entered);
        for (int i = 0; i < 90; i++) Window.Host.RunFrame(Engine);

        var corner = Rl.GetWindowPosition();
        Xdotool.Run($"mousemove {corner.X + 5} {corner.Y + 5} key --delay 0 Escape");
        int frames = 0;
        while (Enums.CurrentMode == entered && frames++ < 120) Window.Host.RunFrame(Engine);
        // Runs on after the mode has changed, so that a second step back caused by the same key
        // would show before the check.
        for (int i = 0; i < 30; i++) Window.Host.RunFrame(Engine);

        Assert.Equal((Enums.Mode.Normal, Constants.SCENE_SPACES), (Enums.CurrentMode, Engine.Scenes.ActiveScene.Name));
    }

    public override void Dispose()
    {
        base.Dispose();
        // Comes after the base clean-up, so a mode changed during that is overwritten too.
        Enums.CurrentMode = Enums.Mode.Normal;
    }
}
