using System.Diagnostics;
using System.Numerics;
using Brimvale.Platform;
using Brimvale.SampleServer;
using Brimvale.SampleServer.Development;
using Brimvale.SampleServer.World;

namespace Brimvale.Tests.Perf;

/// <summary>The gallery opened and left again and again with the desktop bridge, as a user browsing spaces does.</summary>
public sealed class GallerySoakTests : AppTest
{
    public GallerySoakTests() : base(recordBridge: false) { }

    private bool Run(double seconds, Func<bool>? until = null)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < TimeSpan.FromSeconds(seconds))
        {
            if (until?.Invoke() == true) return true;
            Host.Step();
            Thread.Sleep(2);
        }
        return until is null;
    }

    private void Swipe(Vector2 from, Vector2 to)
    {
        foreach (var (at, phase) in new[] { (from, FingerPhase.Began), (Vector2.Lerp(from, to, 0.5f), FingerPhase.Moved), (to, FingerPhase.Ended) })
        {
            Engine.Input.SetFingers([new Finger(0, at, Vector2.Zero, phase)]);
            Host.Step();
        }
        Engine.Input.SetFingers([]);
        Run(0.6);
    }

    [Fact]
    public async Task Six_visits_of_the_gallery_through_its_posts_leave_the_live_textures_flat()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "soak-token" });
        await server.StartAsync();
        ConnectionSettings.Current = new ConnectionSettings(server.BaseAddress.AbsoluteUri, "soak-token", server.ImagesUrl.AbsoluteUri);
        // The texts the desktop program carries: posts of the sample world, whose pictures the server draws.
        var texts = DevelopmentTexts.Generate(new SampleWorld(DevelopmentTexts.Seed));
        var galleries = EnterDesktopSpaces(name => texts.GetValueOrDefault(name[WindowsBridge.ResourceFolder.Length..]));

        var seen = new List<int>();
        try
        {
            for (int trip = 0; trip < 6; trip++)
            {
                GalleryWorldSwitcher.Instance.OpenGallery(77, 0);
                Assert.True(Run(20, () => galleries.ActiveGallery!.postViews.Count > 0), "no posts came");
                Assert.True(Run(20, () => galleries.ActiveGallery!.postViews.Values.Any(v => v.PostTexture is not null)), "no picture came");
                Run(1.5);
                // Down the corridor and back, so each post shows its larger picture too.
                for (int i = 0; i < 3; i++) Swipe(new(640, 200), new(640, 500));
                for (int i = 0; i < 3; i++) Swipe(new(640, 500), new(640, 200));
                GalleryWorldSwitcher.Instance.CloseGallery();
                Run(0.5);
                seen.Add(RenderRegistry.Of(Engine).LiveTextures.Count);
            }
        }
        finally
        {
            if (WebsocketHelper.IsInitialize) WebsocketHelper.Instatnce.Deintialize();
        }
        // The first visits fill the pool of post views; from then on each visit gives back what it took.
        var kinds = string.Join("; ", RenderRegistry.Of(Engine).LiveTextures.GroupBy(t => t.GetType().Name + " of " + (t.Owner?.GetType().Name ?? "none")).Select(g => g.Key + ": " + g.Count()));
        Assert.True(seen.Skip(3).All(s => s <= seen[2]), string.Join(", ", seen) + " | " + kinds);
    }
}
