using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.TagSystem;

/// <summary>The tag system of a world scene: its facade, its managers and templates, and the drawn marker pictures.</summary>
public static class SpaceTagsScene
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, MarkerPictures> drawn = new();

    public static readonly Color HomeColor = new(0.25f, 0.9f, 0.45f, 1f);
    public static readonly Color InterestingColor = new(1f, 0.8f, 0.2f, 1f);

    public static readonly Template WorldTag = new("WorldTag", root => root.AddComponent<SpriteRenderer>());

    public static readonly Template UITag = new("UITag", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.Anchor = Vector2.Zero;
        rect.SizeDelta = new Vector2(30f, 30f);
        root.AddComponent<Image>();
        root.AddComponent<EventTrigger>();
        root.AddComponent<EventTriggerController>();
    });

    public static readonly Template GrayPin = new("GrayTag", root =>
    {
        var tag = root.AddComponent<GrayUITag>();
        var circle = new SceneObject(root.Engine, "Circle", root.Transform).AddComponent<SpriteRenderer>();
        circle.Color = HomeColor;
        var pin = new SceneObject(root.Engine, "Pin", root.Transform);
        pin.Transform.LocalPosition = new Vector3(0f, 1.1f, -0.2f);
        var pinRenderer = pin.AddComponent<SpriteRenderer>();
        pinRenderer.Color = Color.white with { a = 0f };
        tag.circleSprite = circle;
        tag.pinSprite = pinRenderer;
        // The pictures are drawn once per engine; the template only hangs them on.
        if (drawn.TryGetValue(root.Engine, out var s) && s is not null)
        {
            circle.Sprite = s.Circle;
            pinRenderer.Sprite = s.Home;
        }
    });

    public static SpaceTagManager Build(Engine engine, Constants.WorldType worldType)
    {
        var (circle, home, star) = drawn.GetValue(engine, Draw);
        var root = new SceneObject(engine, "SpaceTags");
        var canvasObject = new SceneObject(engine, "TagsCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = -2;

        var world = root.AddComponent<WorldTagManager>();
        world.tagTemplate = WorldTag;
        var ui = root.AddComponent<UITagManager>();
        ui.image = UITag;
        ui.Canvas = canvas;
        var facade = root.AddComponent<SpaceTagManager>();
        facade.worldType = worldType;
        facade.TagCircleSprite = circle;
        facade.homeSprite = home;
        facade.interestingSprite = star;
        facade.HomeTagColor = HomeColor;
        facade.InterestingTagColor = InterestingColor;
        facade.GrayTag = GrayPin;
        return facade;
    }

    private sealed record MarkerPictures(Sprite Circle, Sprite Home, Sprite Star);

    private static MarkerPictures Draw(Engine engine)
    {
        var circle = Texture2D.FromPixels(engine, Picture(384, Ring));
        var home = Texture2D.FromPixels(engine, Picture(64, House));
        var star = Texture2D.FromPixels(engine, Picture(64, Disc));
        return new MarkerPictures(Whole(circle!), Whole(home!), Whole(star!));
    }

    private static Sprite Whole(Texture t) => new(t, new Rect(0, 0, t.Width, t.Height), new Vector2(0.5f, 0.5f));

    // A ring wider than the space's body, so it shows round it.
    private static bool Ring(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        return r is > 0.78f and <= 1f;
    }

    private static bool Disc(float x, float y) => x * x + y * y <= 0.7f;

    // A roof over a walled room with a door, in a -1..1 square, y up.
    private static bool House(float x, float y)
    {
        bool roof = y >= 0.05f && y <= 0.95f && MathF.Abs(x) <= (0.95f - y) * 1.05f;
        bool walls = y >= -0.85f && y < 0.05f && MathF.Abs(x) <= 0.62f;
        bool door = y < -0.3f && MathF.Abs(x) <= 0.16f;
        return roof || (walls && !door);
    }

    private static DecodedImage Picture(int size, Func<float, float, bool> inside)
    {
        var pixels = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) / size * 2f - 1f;
                float y = 1f - (row + 0.5f) / size * 2f;
                int i = (row * size + col) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = inside(x, y) ? (byte)255 : (byte)0;
            }
        return new DecodedImage(size, size, pixels);
    }
}
