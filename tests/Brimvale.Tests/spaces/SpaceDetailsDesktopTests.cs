/*
 * Runs the app on the desktop bridge against a sample server started inside the test, and checks
 * that the names shown to the user match the records the server sent. The test enters the spaces
 * scene, waits for two named spaces, then takes each through a long tap and a gallery visit.
 * Server, bridge and start scene have to be ready, in that order, before the spaces scene loads.
 */
using Brimvale.Platform;
using Brimvale.SampleServer;

namespace Brimvale.Tests.spaces;

/// <summary>A space's details as the desktop bridge answers them, for spaces the sample server placed.</summary>
public sealed class SpaceDetailsDesktopTests : AppTest
{
    public SpaceDetailsDesktopTests() : base(recordBridge: false) { }

    [Fact]
    public async Task The_label_and_the_gallery_head_name_the_space_that_was_tapped()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        UseDesktopBridge(server, "test-token");
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
        AppManager.Instance.DataContainer.LastInterestID = 1;
        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        // The stored key marks the gallery's own tutorial as seen, so it does not open when the
        // gallery does.
        Prefs.SetInt(GalleryWorld.TutorialKey, 0);
        try
        {
            var named = new List<SpaceObject>();
            Assert.True(Host.StepUntil(() =>
            {
                named = Engine.FindObjectsOfType<SpaceObject>().Where(o => o.SpaceEntity is { spacenName.Length: > 0 }).Take(2).ToList();
                return named.Count == 2;
            }, TimeSpan.FromSeconds(20)), "no spaces came from the server");

            var label = SpaceNameLabelController.Instance;
            foreach (var space in named)
            {
                var record = space.SpaceEntity!;
                space.GetComponent<SpaceClickHandler>()!.OnLongTap(new PointerEventData());
                Host.Step(2);
                Assert.StartsWith(record.spacenName + "| Followers : ", label.text!.text);

                GalleryWorldSwitcher.Instance.OpenGallery(record.uniqueId, 0);
                Host.Step(2);
                Assert.Equal(record.spacenName, GalleryHUDViewModel.Instance.spaceName!.text);
                GalleryWorldSwitcher.Instance.CloseGallery();
                // Leaving the gallery takes some frames, and the next round's long tap needs the
                // normal view back.
                Assert.True(Host.StepUntil(() => Enums.CurrentMode == Enums.Mode.Normal, 300));
            }
        }
        finally
        {
            if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        }
    }
}
