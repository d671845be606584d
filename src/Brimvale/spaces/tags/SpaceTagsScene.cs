/*
 * Sets up a scene's tags. Build makes the facade and, for the civilized world only, the managers
 * and canvas behind world circles and screen icons; the gray world works from the pin template
 * alone. Templates describe single tags and are handed over as fields, to be instantiated when a
 * space gets its tag. The marker pictures come from DrawnSprites.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>The tag system of a world scene: its facade, its managers and templates, and the drawn marker pictures.</summary>
public static class SpaceTagsScene
{
    public static readonly Color HomeColor = new(0.25f, 0.9f, 0.45f, 1f);
    public static readonly Color InterestingColor = new(1f, 0.8f, 0.2f, 1f);

    public static readonly Template WorldTag = new("WorldTag", root => root.AddComponent<SpriteRenderer>());

    public static readonly Template UITag = new("UITag", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        // Anchored at the lower-left corner, so a tag's position on screen is counted from there.
        rect.Anchor = Vector2.Zero;
        rect.SizeDelta = new Vector2(30f, 30f);
        root.AddComponent<Image>();
        root.AddComponent<EventTrigger>();
        root.AddComponent<EventTriggerController>();
    });

    public const float PinPixels = 40f;

    public static readonly Template GrayPin = new("GrayTag", root =>
    {
        var tag = root.AddComponent<GrayUITag>();
        var circle = new SceneObject(root.Engine, "Circle", root.Transform).AddComponent<SpriteRenderer>();
        circle.Color = HomeColor;
        var pin = new SceneObject(root.Engine, "Pin", root.Transform);
        // Places the pin above the ring and slightly apart from it in depth.
        pin.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.2f);
        var pinRenderer = pin.AddComponent<SpriteRenderer>();
        // Transparent at first; GrayUITag.OnBecameVisible fades it in.
        pinRenderer.Color = Color.white with { a = 0f };
        // The pin keeps one size on screen however far the camera is.
        var size = pin.AddComponent<ScreenSpaceSize>();
        size.myRenderer = pinRenderer;
        size.startScreenSize = PinPixels;
        // Without pinSprite the tag would skip its fade, and the pin would stay transparent.
        tag.circleSprite = circle;
        tag.pinSprite = pinRenderer;
        tag.screenSizeController = size;
        circle.Sprite = DrawnSprites.Ring(root.Engine);
        pinRenderer.Sprite = DrawnSprites.House(root.Engine);
    });

    public static SpaceTagManager Build(Engine engine, Constants.WorldType worldType)
    {
        var (circle, home, star) = (DrawnSprites.Ring(engine), DrawnSprites.House(engine), DrawnSprites.Disc(engine));
        var root = new SceneObject(engine, "SpaceTags");
        // The gray world's pins need neither the world circles nor the screen icons.
        if (worldType == Constants.WorldType.civilized)
        {
            var canvas = new SceneObject(engine, "TagsCanvas").AddComponent<Canvas>();
            // One above the square posts' canvas at -3, which keeps the icons on top of the posts.
            canvas.SortingOrder = -2;
            // CivilisedTagManager reaches this manager and the next through their Instance, so
            // both have to exist before a space is tagged.
            root.AddComponent<WorldTagManager>().tagTemplate = WorldTag;
            var ui = root.AddComponent<UITagManager>();
            ui.image = UITag;
            ui.Canvas = canvas;
        }
        var facade = root.AddComponent<SpaceTagManager>();
        // SpaceTagManager.OnAwake chooses its strategy by this value and copies the pictures and
        // colours into it, so changing these fields after that does not reach the tags.
        facade.worldType = worldType;
        facade.TagCircleSprite = circle;
        facade.homeSprite = home;
        facade.interestingSprite = star;
        facade.HomeTagColor = HomeColor;
        facade.InterestingTagColor = InterestingColor;
        facade.GrayTag = GrayPin;
        return facade;
    }
}
