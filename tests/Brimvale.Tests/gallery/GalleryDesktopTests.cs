using System.Diagnostics;
using Brimvale.Platform;
using Brimvale.SampleServer;

namespace Brimvale.Tests.gallery;

/// <summary>The gallery on a bare desktop: the desktop bridge answers, fed by the sample server.</summary>
public sealed class GalleryDesktopTests : AppTest
{
    public GalleryDesktopTests() : base(recordBridge: false) { }

    [Fact]
    public async Task The_head_panel_shows_the_spaces_logo_each_time_the_gallery_opens()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        ConnectionSettings.Current = new ConnectionSettings(server.BaseAddress.AbsoluteUri, "test-token", server.ImagesUrl.AbsoluteUri);
        BridgesHandler.Install(new WindowsBridge(ConnectionSettings.Current, _ => null));
        EnterWorld(Constants.SCENE_SPACES);
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);

        for (int trip = 1; trip <= 2; trip++)
        {
            GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
            var pic = GalleryHUDViewModel.Instance.profilePic!;
            var watch = Stopwatch.StartNew();
            while (pic.Sprite?.Texture is not { Width: > 4 } && watch.Elapsed < TimeSpan.FromSeconds(20))
            {
                Host.Step();
                await Task.Delay(5);
            }
            Assert.True(pic.Sprite?.Texture is { Width: > 4 }, $"trip {trip}: the logo stays a white box");
            Assert.Equal(Color.white, pic.Color);
            GalleryWorldSwitcher.Instance.CloseGallery();
            Host.Step();
        }
        Assert.DoesNotContain(Host.LogSink.Messages(LogLevel.Error), m => m.Contains("Picture", StringComparison.Ordinal));
    }
}
