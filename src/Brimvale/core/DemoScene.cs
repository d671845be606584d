using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The developers' scene of demonstration and test components, kept off the screens a user sees: the rich-text
/// demonstrations (an emoji text with a tappable hashtag, a sprite that changes colour on every tap), the flat
/// interest icon's look test, the media strips that run without host data, and the heat-point material's checks.
/// Reached with the desktop program's --scene.
/// </summary>
public static class DemoScene
{
    public const string Name = "DemoScene";
    public const float CameraDistance = 10f;

    public static void Build(Engine engine)
    {
        var camera = new SceneObject(engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new Vector3(0f, 0f, -CameraDistance);
        var view = camera.AddComponent<Camera>();
        view.BackgroundColor = new Color(0.08f, 0.09f, 0.13f);
        CameraRigPlaceholder.Gestures(engine);

        var canvas = new SceneObject(engine, "DemoCanvas").AddComponent<Canvas>();
        new SceneObject(engine, "EventSystem").AddComponent<EventSystem>();
        RichTextDemos(engine, canvas.Transform);
        IconLookTest(engine);
        MediaStripDemos.Build(engine);
        SpacesHeatObjects.BuildChecks(engine, camera, CameraDistance, view.FieldOfView);
    }

    private static void RichTextDemos(Engine engine, Transform canvas)
    {
        var demo = WorldInterface.Rect(engine, "RichTextLinkDemo", canvas, new(1f, 0f), new(1f, 0f), new(-20, 20), new(220, 40));
        var mesh = demo.SceneObject.AddComponent<RichTextMesh>();
        mesh.FontSize = 24;
        mesh.Alignment = TextAnchor.MiddleRight;
        demo.SceneObject.AddComponent<RichTextLinkDemo>();

        var fire = new SceneObject(engine, "BrimvaleFireController");
        fire.Transform.Position = new Vector3(0, -2f, 0);
        fire.Transform.LocalScale = Vector3.One * 0.5f;
        fire.AddComponent<SpriteRenderer>().Sprite = RichTextUtil.EmojiSprite(engine, "1f525");
        fire.AddComponent<BrimvaleFireController>();
        fire.AddComponent<StepsLookAt>();
    }

    /// <summary>Switched on by hand, it dresses one flat interest icon from the values below.</summary>
    private static void IconLookTest(Engine engine)
    {
        var sample = new SceneObject(engine, "InterestSampleIcon");
        sample.Transform.Position = new Vector3(-3f, 1f, 0f);
        sample.SetActive(false);
        var look = sample.AddComponent<InterestSampleIconTest>();
        look.BackgroundColor = new Color(0.2f, 0.45f, 0.9f, 0.5f);
        look.Color = new Color(1f, 0.85f, 0.3f);
        look.Image = engine.Resources.LoadBytes("Textures/brand_logo") is { } bytes ? Texture2D.LoadImage(engine, bytes) : null;
        look.Title = "sample";
        look.Count = 3;
        look.BackgroundSprite = Child(sample, "Background").AddComponent<SpriteRenderer>();
        look.ImageSprite = Child(sample, "Image").AddComponent<SpriteRenderer>();
        look.Text = Child(sample, "Text").AddComponent<TextMesh>();
        look.Text.text = "{0} ({1})";
    }

    private static SceneObject Child(SceneObject parent, string name) => new(parent.Engine, name, parent.Transform);
}
