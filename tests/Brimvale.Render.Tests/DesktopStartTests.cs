using Brimvale.Desktop;
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>The desktop program started straight into the spaces world, past the globe.</summary>
[Collection(WindowCollection.Name)]
public sealed class DesktopStartTests : WindowTest
{
    public DesktopStartTests(WindowFixture window)
        : base(window)
    {
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Window.Host.RunFrame(Engine);
    }

    [WindowFact]
    public void The_spaces_show_their_logos_from_the_configured_image_server()
    {
        // As a fresh program has them (earlier tests leave the gray world's type and their bridges): only the
        // globe's loader and a world switch take the host's image base.
        AppManager.ResetStatics();
        Constants.ResetStatics();
        HostStatics.Reset();
        using var server = new SampleServerSession("desktop-start-5e1a");
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);
        var host = new SceneObject(Engine, "DesktopHost") { Hidden = true };
        EngineObject.DontDestroyOnLoad(host);
        host.AddComponent<DesktopHost>().StartScene = Constants.SCENE_SPACES;

        // Each space asks for its own logo; one outside the configured server's addresses gets the one placeholder.
        int Logos() => server.Server.PicturesAsked.Where(p => p.Contains("logos/", StringComparison.Ordinal)).Distinct().Count();
        // Bounded by a stall, not by the whole wait: a busy machine only asks later.
        var lastAsked = DateTime.UtcNow;
        for (int asked = 0; Logos() < 10 && DateTime.UtcNow - lastAsked < TimeSpan.FromSeconds(20);)
        {
            Frames(10);
            if (server.Server.PicturesAsked.Count != asked) (asked, lastAsked) = (server.Server.PicturesAsked.Count, DateTime.UtcNow);
        }
        Assert.Equal(Constants.SCENE_SPACES, Engine.Scenes.ActiveScene.Name);
        Assert.True(Logos() >= 10, "pictures asked: " + string.Join(", ", server.Server.PicturesAsked.Distinct()));
    }
}
