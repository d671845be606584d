/*
 * Loads the spaces scene in a real window, captures a frame, sends the blackout message and
 * captures the next one. Lit counts the bright pixels in both: some before, none after.
 */
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The host's blackout drawn over a whole built scene, interface and overlay included.</summary>
[Collection(WindowCollection.Name)]
public sealed class BlackoutRenderingTests : WindowTest
{
    public BlackoutRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void Blackout_turns_every_pixel_of_the_spaces_scene_black()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        var before = Window.Host.RunFrame(Engine, capture: true)!;
        // Without this check, a scene that never drew anything would pass the test.
        Assert.True(Lit(before) > 0, "the scene shows nothing before the blackout");

        Assert.True(HostMessage.Send(Engine, "_Blackout", ""));
        var after = Window.Host.RunFrame(Engine, capture: true)!;
        Assert.Equal(0, Lit(after));
    }

    /// <summary>
    /// Samples every fourth pixel each way, one in sixteen, and treats channel values up to 3 as
    /// black, so tiny rounding differences do not count as light.
    /// </summary>
    private static int Lit(FrameCapture frame)
    {
        int lit = 0;
        for (int y = 0; y < frame.Height; y += 4)
            for (int x = 0; x < frame.Width; x += 4)
            {
                var p = frame.GetPixel(x, y);
                if (p.R > 3 || p.G > 3 || p.B > 3) lit++;
            }
        return lit;
    }
}
