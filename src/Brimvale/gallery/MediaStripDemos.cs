/*
 * Builds a canvas of demonstration strips in code, with no prepared scene objects. Build makes the
 * canvas, FlatStacks fills a scrolling view with stacks of generated pictures, and Strips sets up
 * the two loader strips with their templates and settings. Picture supplies the textures for both,
 * computed from a running number. The order in which components are added matters in FlatStacks,
 * because the cards look up their surroundings when they wake.
 */
using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>
/// The spaces world's demonstration strips: a small sideways-scrolling row of flat picture stacks at the top, and
/// the two strips that run the loader base without host data (their groups stay pooled, so nothing of them shows).
/// </summary>
public static class MediaStripDemos
{
    public const string CanvasName = "MediaDemosCanvas";
    private const int Stacks = 4;
    private const int CardsPerStack = 3;
    private const float StackWidth = 96f;
    private const float StackHeight = 112f;
    private const float CardSide = 72f;
    private const int PictureSide = 32;
    private const int OnePostPictures = 8;

    public static void Build(Engine engine)
    {
        var canvas = new SceneObject(engine, CanvasName).AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        FlatStacks(engine, canvas.Transform);
        Strips(engine, canvas.Transform);
    }

    private static void Strips(Engine engine, Transform canvas)
    {
        var random = Strip(engine, canvas, "RandomPostsStrip").AddComponent<RandomPostsDataLoader>();
        random.SnippetGroupTemplate = TrendingPostsStrip.StackTemplate(engine);
        random.PlaceholderImageUrl = ConnectionSettings.Current.PlaceholderImageUrl;

        var one = Strip(engine, canvas, "OnePostPerGroupStrip").AddComponent<OnePostPerGroupDataLoader>();
        one.SnippetGroupTemplate = TrendingPostsStrip.StackTemplate(engine);
        var posts = new Texture2D[OnePostPictures];
        // The loader component is passed as the owner of its eight pictures, numbered 0 to 7.
        for (int i = 0; i < posts.Length; i++) posts[i] = Picture(engine, i, one)!;
        one.Posts = posts;
    }

    private static SceneObject Strip(Engine engine, Transform canvas, string name)
    {
        var strip = Rect(engine, name, canvas, new(0.5f, 0f), new(0.5f, 0f), new(0f, 100f), new(600f, StackHeight));
        strip.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 8f;
        strip.SceneObject.AddComponent<CanvasGroup>();
        return strip.SceneObject;
    }

    private static void FlatStacks(Engine engine, Transform canvas)
    {
        // The view is 2.5 x 96 + 20 = 260 wide and the content below 4 x (96 + 8) = 416, so there
        // is something to scroll.
        var view = Rect(engine, "FlatSnippetsView", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0f, -12f), new(2.5f * StackWidth + 20f, StackHeight));
        view.SceneObject.AddComponent<RectMask2D>();
        var content = Rect(engine, "FlatSnippetsContent", view.Transform, new(0f, 1f), new(0f, 1f), Vector2.Zero, new(Stacks * (StackWidth + 8f), StackHeight));
        content.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 8f;
        // Must be in place before the cards are added: a flat card that finds no ScrollRect above
        // it in Awake destroys its own component.
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = true;
        for (int s = 0; s < Stacks; s++)
        {
            var stack = Rect(engine, "FlatSnippets", content.Transform, new(0f, 1f), new(0f, 1f), Vector2.Zero, new(StackWidth, StackHeight));
            // The group can be added ahead of its cards because it collects them in Start, not in
            // Awake.
            stack.SceneObject.AddComponent<MediaSnippetGroupController>();
            for (int c = 0; c < CardsPerStack; c++)
            {
                var card = Rect(engine, "FlatSnippet", stack.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0f, 8f), new(CardSide, CardSide));
                var picture = Stretch(engine, "Picture", card.Transform);
                // Numbers the cards through all stacks, 0 to 11, so that no two get the same
                // picture.
                picture.SceneObject.AddComponent<RawImage>().Texture = Picture(engine, s * CardsPerStack + c, picture.SceneObject);
                // Added last, since its Awake also looks for the RawImage among the card's
                // children.
                card.SceneObject.AddComponent<MediaSnippetController>();
            }
        }
    }

    private static readonly Color[] Hues =
    [
        new(0.95f, 0.45f, 0.35f), new(0.98f, 0.78f, 0.3f), new(0.45f, 0.85f, 0.5f),
        new(0.3f, 0.7f, 0.95f), new(0.6f, 0.45f, 0.95f), new(0.95f, 0.4f, 0.75f),
    ];

    /// <summary>A picture of its own for each card: a diagonal blend between two hues picked by the number.</summary>
    internal static Texture2D? Picture(Engine engine, int number, EngineObject owner)
    {
        // The quotient shifts the pick by one on each round of six: numbers 0 and 6 share the
        // second hue, index 2, but start from hues 0 and 1.
        var from = Hues[(number * 5 + number / Hues.Length) % Hues.Length];
        // Darkening keeps a blend visible when both picks coincide, as for number 2, where each
        // gives hue 4.
        var to = Hues[(number + 2) % Hues.Length] * 0.6f;
        var pixels = new byte[PictureSide * PictureSide * 4];
        for (int y = 0; y < PictureSide; y++)
            for (int x = 0; x < PictureSide; x++)
            {
                // x + y runs from 0 to 62 and is divided by 62, so the blend goes from exactly 0
                // in one corner to exactly 1 in the opposite one.
                var c = Color.Lerp(from, to, (x + y) / (2f * (PictureSide - 1)));
                // Four bytes a pixel, row after row: red, green, blue and a fixed full alpha.
                int i = (y * PictureSide + x) * 4;
                pixels[i] = (byte)(c.r * 255);
                pixels[i + 1] = (byte)(c.g * 255);
                pixels[i + 2] = (byte)(c.b * 255);
                pixels[i + 3] = 255;
            }
        return Texture2D.FromPixels(engine, PictureSide, PictureSide, pixels, owner);
    }
}
