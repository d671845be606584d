/*
 * Loads the interests scene, plays its card with a sample interest and captures a frame while the
 * loading ring is almost closed. The logo and the ring are then sampled over their screen rects,
 * and the counts of bright and dark samples tell a picture with gaps from a filled box.
 */
using System.Diagnostics;
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>The interest card's pictures as the interests scene draws them; BRIMVALE_SCREENSHOT keeps the frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterestCardRenderingTests : WindowTest
{
    public InterestCardRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void The_brand_logo_and_the_loading_ring_draw_as_pictures_with_clear_gaps_not_as_filled_boxes()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_INTERESTS);
        Uncover();
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        var card = Engine.FindObjectOfType<NewInteresetHudViewController>()!;
        card.SetInterestInfo(new LocalInterestInfo { ID = 1, Name = "Art", Discription = "" }, Color.white);
        card.Play();
        var view = card.view!;
        // The loading ring nearly full round, well before the card's end where the next world would load.
        var watch = Stopwatch.StartNew();
        while (view.spinner!.FillAmount is < 0.8f or > 0.97f && watch.Elapsed.TotalSeconds < 1.2) Window.Host.RunFrame(Engine);
        // The wait also ends after 1.2 seconds, so a ring that never came into the range fails
        // here instead of being judged in the wrong state.
        Assert.InRange(view.spinner.FillAmount, 0.8f, 0.97f);
        card.SetAlpha(1f);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);

        static int Light((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
        foreach (var image in new[] { view.brandLogo!, view.spinner })
        {
            var rect = image.RectTransform.ScreenRect;
            int bright = 0, dark = 0;
            for (int x = (int)rect.xMin + 1; x < rect.xMax - 1; x += 2)
                for (int y = (int)rect.yMin + 1; y < rect.yMax - 1; y += 2)
                {
                    int light = Light(frame.GetPixel(x, y));
                    if (light > 600) bright++;
                    else if (light < 300) dark++;
                }
            // Light runs up to 765, and values from 300 to 600 count as neither. A solid white box
            // has hardly any dark samples and fails the second condition; a picture that is not
            // drawn has too few bright ones.
            Assert.True(bright > 10 && dark > bright, $"{image.SceneObject.Name} in {rect}: {bright} bright, {dark} dark samples");
        }
    }
}
