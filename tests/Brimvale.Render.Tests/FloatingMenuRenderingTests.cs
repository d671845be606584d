/*
 * Isolates the floating menu by switching off the cameras and the other canvases, then captures it
 * folded and again after a press on its main button. Both states are judged by counting light
 * pixels inside screen rectangles, which works only because nothing else is left to draw light
 * ones.
 */
using System.Diagnostics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The spaces scene's floating menu alone on a dark screen, folded and unfolded.</summary>
[Collection(WindowCollection.Name)]
public sealed class FloatingMenuRenderingTests : WindowTest
{
    public FloatingMenuRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    /// <summary>Light pixels (text, the plus) in a screen area, origin bottom-left.</summary>
    private static int LightPixels(FrameCapture frame, Rect area)
    {
        int count = 0;
        // The area is clamped to the frame, so a rectangle partly outside it is counted only where
        // it overlaps, and one wholly outside gives 0. The upper edges are exclusive.
        for (int y = (int)MathF.Max(0, area.yMin); y < (int)MathF.Min(frame.Height, area.yMax); y++)
            for (int x = (int)MathF.Max(0, area.xMin); x < (int)MathF.Min(frame.Width, area.xMax); x++)
            {
                var p = frame.GetPixel(x, y);
                // All three channels must pass 150, so a strongly coloured pixel such as 255, 200,
                // 0 is not light.
                if (p.R > 150 && p.G > 150 && p.B > 150) count++;
            }
        return count;
    }

    [WindowFact]
    public void A_folded_menu_draws_its_plus_alone_and_an_open_one_its_labels()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Window.Host.RunFrame(Engine);
        // Nothing but the canvas that holds the menu: no world, no other interface.
        foreach (var camera in Engine.FindObjectsOfType<Camera>()) camera.Enabled = false;
        foreach (var canvas in Engine.FindObjectsOfType<Canvas>())
            if (canvas.Name != "ModeControls") canvas.Enabled = false;
        var menu = Engine.FindObjectOfType<FloatingActionMenu>()!;
        var main = menu.MainButton!.GetComponent<RectTransform>()!.ScreenRect;
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        var folded = Window.Host.RunFrame(Engine, capture: true)!;
        var screen = new Rect(0, 0, folded.Width, folded.Height);
        // The right half of the screen beside and above the main button, where the column and labels unfold.
        var column = Rect.MinMaxRect(screen.width / 2, main.yMin, screen.xMax, screen.yMax);

        Assert.True(LightPixels(folded, main) > 30, "no plus on the main button");
        // The column contains the main button, so the plus is counted in both areas and cancels
        // out: 120 - 120 leaves 0. This holds only while the button lies wholly in the right half
        // of the screen.
        int outside = LightPixels(folded, column) - LightPixels(folded, main);
        Assert.True(outside == 0, $"{outside} light pixels beside the folded menu");

        menu.MainButton.Press();
        // Waits by the clock and not by a number of frames, so the time given to unfold does not
        // depend on how fast the machine draws.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(1.2)) Window.Host.RunFrame(Engine);
        var open = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) open.SavePng(path);
        foreach (var button in menu.Buttons)
        {
            var label = button.GetComponentInChildren<CanvasGroup>()!.GetComponent<RectTransform>()!.ScreenRect;
            // A label must fit on the screen before its pixels are counted, or clamping would
            // quietly count just the visible part.
            Assert.True(label.xMin >= 0 && label.xMax <= screen.xMax && label.yMax <= screen.yMax, $"{button.Name}'s label at {label}");
            Assert.True(LightPixels(open, label) > 20, $"{button.Name}'s label shows no text at {label}");
        }
    }
}
