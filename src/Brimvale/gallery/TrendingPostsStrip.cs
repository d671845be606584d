/*
 * Builds the strip's scene tree in code: a canvas, a scroll view, a masked viewport and, inside
 * it, the wide strip that scrolls. The loader sits on the strip and receives a template for a
 * stack, which in turn holds the template for a card; the strip itself starts without stacks.
 * Build hands the finished loader to the receiver, while StackTemplate gives the same stack to
 * other strips. Most sizes derive from Height, so changing it scales the stacks, logos and
 * spinners together.
 */
using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>Puts the trending posts strip along the bottom of the spaces world and hands it to the receiver.</summary>
public static class TrendingPostsStrip
{
    private const float Height = 180f;
    private const float Spacing = 12f;
    // Shown strip's height above the bottom of its scroll view, as the strip's show slide has it.
    private const float ShownY = 100f;
    // Clear of the posts and mode buttons on the left and of the zoom buttons on the right.
    private const float LeftMargin = 140f;
    private const float RightMargin = 100f;
    private const float FieldOfView = 90f;

    public static LocationBasedPostsDataLoader Build(Engine engine, SpacesOSReciever receiver)
    {
        var canvas = new SceneObject(engine, "TrendingPostsCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        canvas.PerspectiveFieldOfView = FieldOfView;
        var view = Rect(engine, "TrendingPostsScrollView", canvas.Transform, Vector2.Zero, Vector2.Zero, new(LeftMargin, 0f),
            new(-(LeftMargin + RightMargin), ShownY + Height + Spacing));
        // Anchoring to both bottom corners turns the negative width into an inset: on a canvas
        // 1280 wide the view is 1040 wide, from 140 to 1180. Its height is 100 + 180 + 12 = 292.
        view.AnchorMax = new Vector2(1f, 0f);
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        var viewport = Stretch(engine, "Viewport", view.Transform);
        viewport.SceneObject.AddComponent<RectMask2D>();
        var strip = Rect(engine, "TrendingPostsStrip", viewport.Transform, new(0f, 0f), new(0f, 0f), new(0f, ShownY), new(4000f, Height));
        scroll.Content = strip;
        scroll.Viewport = viewport;
        strip.SceneObject.AddComponent<CanvasGroup>();
        var layout = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.PaddingLeft = 0f;

        var indicator = Rect(engine, "TrendingPostsLoading", strip.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(Height * 0.3f, Height));
        Spinner(engine, indicator.Transform, Height * 0.3f);
        indicator.SceneObject.SetActive(false);

        var loader = strip.SceneObject.AddComponent<LocationBasedPostsDataLoader>();
        // The play mark is drawn once here and captured by the card template, so cards made from
        // it share one texture.
        loader.SnippetGroupTemplate = GroupTemplate(CardTemplate(PlayMark(engine)));
        loader.LoaderIndicator = indicator.SceneObject;
        // A logo's flight ends over the spaces a unit short of the near limit, as the world's own flights do: lower,
        // it would pass the limit and open the gallery of whichever space stands nearest.
        loader.cameraController = new MoveToPosition { FinalZoom = SpacesWorld.NearZoom + 1f };
        receiver.PostsLoader = loader;
        return loader;
    }

    /// <summary>The strip's stack, for other strips of the scene.</summary>
    internal static Template StackTemplate(Engine engine) => GroupTemplate(CardTemplate(PlayMark(engine)));

    /// <summary>
    /// The engine is taken from the root being filled, so the template itself is not bound to one.
    /// </summary>
    private static Template GroupTemplate(Template card) => new("TrendingPostsGroup", root =>
    {
        var engine = root.Engine;
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Height, Height);
        root.AddComponent<AspectRatioFitter>();
        var group = root.AddComponent<MediaSnippetGroup3DController>();
        group.snippetTemplate = card;

        // The logo is 46.8 wide and its centre lies 21.06 in from the top left corner, so it
        // sticks out over the stack's edges by 2.34.
        float side = Height * 0.26f;
        var logo = Rect(engine, "Logo", root.Transform, new(0f, 1f), new(0.5f, 0.5f), new(side * 0.45f, -side * 0.45f), new(side, side));
        logo.SceneObject.AddComponent<Image>();
        logo.SceneObject.AddComponent<Button>();
        // Six units smaller than the logo, which leaves a rim of three on each side.
        var frame = Rect(engine, "Frame", logo.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(side - 6f, side - 6f));
        var picture = Stretch(engine, "Picture", frame.Transform).SceneObject.AddComponent<Image>();
        // Lets presses pass through the picture to the logo, which carries the button.
        picture.RaycastTarget = false;
        picture.Color = new Color(1f, 1f, 1f, 1f);
        group.profileImage = logo.SceneObject;

        // A dark veil with its own spinner over the whole stack, built switched off and handed to
        // the group as its Freezer.
        var freezer = Stretch(engine, "Freezer", root.Transform);
        freezer.SceneObject.AddComponent<Image>().Color = new Color(0.02f, 0.03f, 0.08f, 0.6f);
        Spinner(engine, freezer.Transform, Height * 0.25f);
        freezer.SceneObject.SetActive(false);
        group.Freezer = freezer.SceneObject;
        // Must follow the adding of the group component: the link looks for it among its parents
        // in Awake and registers itself there.
        GroupLinkBuilder.Add(root);
    });

    private static Template CardTemplate(Texture2D? playMark) => new("Snippet", root =>
    {
        var engine = root.Engine;
        var rect = root.AddComponent<RectTransform>();
        // Anchors at opposite corners with no extra size make the card fill its parent, whatever
        // size that has.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        root.AddComponent<Image>().Color = new Color(0.07f, 0.09f, 0.16f, 1f);
        root.AddComponent<CanvasGroup>();
        var card = root.AddComponent<MediaSnippet3DController>();

        var picture = Rect(engine, "Image", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(Height, Height));
        var image = picture.SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        // Fits the whole picture inside the card, so one that is not square leaves the card's dark
        // ground showing.
        picture.SceneObject.AddComponent<AspectRatioFitter>().Mode = AspectMode.FitInParent;
        card.Image = image;

        Spinner(engine, root.Transform, Height * 0.2f);

        var mark = Rect(engine, "VideoIcon", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(Height * 0.25f, Height * 0.25f));
        var icon = mark.SceneObject.AddComponent<Image>();
        icon.RaycastTarget = false;
        // Drawing the mark can yield no texture; the icon then stays without a sprite, and the
        // card is still built.
        if (playMark is not null) icon.Sprite = new Sprite(playMark);
        icon.Color = new Color(1f, 1f, 1f, 0.9f);
        mark.SceneObject.SetActive(false);
        card.VideoIcon = mark.SceneObject;
    });

    private static void Spinner(Engine engine, Transform parent, float size)
    {
        var spin = Rect(engine, "Spinner", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(size, size));
        var ring = spin.SceneObject.AddComponent<Image>();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        // A quarter of the ring stays open, since a full ring would look the same at any angle.
        ring.FillAmount = 0.75f;
        ring.Color = new Color(1f, 1f, 1f, 0.7f);
        ring.RaycastTarget = false;
        spin.SceneObject.AddComponent<LoaderAnimator>();
    }

    // A white play triangle on a clear ground, the mark of video posts.
    private static Texture2D? PlayMark(Engine engine)
    {
        const int n = 32;
        var pixels = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
            // The triangle points right: its half height shrinks from 0.348 at u = 0.25 to nothing
            // at 0.85. Of the 32 columns, column 8 is the first one filled, with 22 rows, and
            // column 25 the last, with 2.
            bool inside = u > 0.25f && u < 0.85f && MathF.Abs(v - 0.5f) < (0.85f - u) * 0.58f;
            int at = (y * n + x) * 4;
            // Clear pixels are white as well, so blending across the triangle's edge brings in no
            // dark fringe; only the alpha differs.
            pixels[at] = pixels[at + 1] = pixels[at + 2] = 255;
            pixels[at + 3] = inside ? (byte)255 : (byte)0;
        }
        return Texture2D.FromPixels(engine, n, n, pixels);
    }
}
