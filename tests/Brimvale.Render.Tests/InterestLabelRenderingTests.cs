/*
 * Puts a sprite whose texture is already released into the shared data container, loads the spaces
 * scene and reads the middle of the label's picture from the captured frame. The name and icon are
 * set before the scene loads, so the label meets the dead picture from its first frame.
 */
using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>The spaces scene's label of the entered interest; BRIMVALE_SCREENSHOT keeps the frame.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterestLabelRenderingTests : WindowTest
{
    public InterestLabelRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    [WindowFact]
    public void The_label_draws_no_blank_box_once_the_globe_picture_it_names_is_gone()
    {
        SceneCatalog.Register(Engine);
        // The globe's host picture is freed with the interests scene, before the spaces scene shows its label.
        var white = Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray();
        var picture = Texture2D.FromPixels(Engine, new DecodedImage(4, 4, white))!;
        picture.Release();
        var data = AppManager.Instance.dataContainer;
        data.LastInterestName = "Sports";
        data.LastInterestIcon = new Sprite(picture);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Uncover();
        Engine.FindObjectOfType<WebsocketMessageDisplay>()!.DisableUI();
        for (int i = 0; i < 3; i++) Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);

        var image = Engine.FindObjectOfType<CurrentInterestIconRenderer>()!.GetComponent<Image>()!;
        // Without this check a disabled image would pass the darkness test below for the wrong
        // reason.
        Assert.True(image.Enabled, "the label stands for the entered interest");
        var centre = image.RectTransform.ScreenRect.center;
        var p = frame.GetPixel((int)centre.X, (int)centre.Y);
        // White sums to 765, so a blank white box at the label's centre would be far over 300.
        Assert.True(p.R + p.G + p.B < 300, $"the label's picture shows {p}");
    }
}
