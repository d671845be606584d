/*
 * Draws rich text in a window and reads the pixels back, to check that an emoji comes from its
 * atlas between white letters and that shaped Arabic has unbroken strokes. Each test builds a text
 * object with Mesh, renders it through Frame, and takes the places to look at from the mesh's
 * character boxes or its screen rectangle. The constructor sets up a black main camera first, so
 * bright pixels come from the text.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The rich-text mesh drawn in the window: atlas emoji inside a line, and Arabic joined by the shaping routine.</summary>
[Collection(WindowCollection.Name)]
public sealed class RichTextMeshRenderingTests : WindowTest
{
    public RichTextMeshRenderingTests(WindowFixture window)
        : base(window)
    {
        var camera = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Color.black;
    }

    private RichTextMesh Mesh(string text, float size)
    {
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        var o = new SceneObject(Engine, "Text", canvas.Transform);
        var rect = o.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(600, 120);
        var mesh = o.AddComponent<RichTextMesh>();
        mesh.FontSize = size;
        mesh.Alignment = TextAnchor.MiddleCenter;
        mesh.text = text;
        return mesh;
    }

    /// <summary>
    /// The first frame goes uncaptured, so new or changed text has been through one whole frame
    /// before its picture is taken.
    /// </summary>
    private FrameCapture Frame()
    {
        Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    /// <summary>
    /// Character corners are measured from the pivot. A 600 by 120 box with its lower corner at
    /// (100, 200) and a pivot of (0.5, 0.5) has its local origin at (400, 260).
    /// </summary>
    private static Vector2 Screen(RichTextMesh mesh, Vector2 local)
    {
        var r = mesh.RectTransform.ScreenRect;
        return r.min + r.size * mesh.RectTransform.Pivot + local;
    }

    [WindowFact]
    public void An_emoji_in_a_line_of_text_is_drawn_from_its_atlas_cell_between_the_words()
    {
        var mesh = Mesh(RichTextUtil.EmojiSupport("I 😀 you"), 48);
        RichTextUtil.AddEmojiAtlas(mesh);
        var frame = Frame();
        var image = mesh.Characters.Single(c => c.Image is not null);
        var centre = Screen(mesh, (image.BottomLeft + image.TopRight) / 2f);
        // Samples form a 5 by 5 grid, 4 pixels apart; asking for 12 of the 25 leaves room for the
        // parts of the face that are not yellow.
        int yellow = 0;
        for (int dx = -8; dx <= 8; dx += 4)
            for (int dy = -8; dy <= 8; dy += 4)
            {
                var p = frame.GetPixel((int)centre.X + dx, (int)centre.Y + dy);
                if (p.R > 170 && p.G > 120 && p.B < 110) yellow++;
            }
        Assert.True(yellow >= 12, $"{yellow} of 25 samples over the emoji are its yellow face");
        // The words on both sides are white letters, not atlas pixels.
        var first = mesh.Characters.First(c => c.Char == 'I');
        var letter = Screen(mesh, (first.BottomLeft + first.TopRight) / 2f);
        Assert.True(Enumerable.Range(-6, 13).Any(dy => frame.GetPixel((int)letter.X, (int)letter.Y + dy) is { R: > 200, G: > 200, B: > 200 }),
            "the letter before the emoji is drawn");
    }

    /// <summary>The longest unbroken run of lit pixels along any row of the word's box.</summary>
    private static int LongestRun(FrameCapture frame, Rect box)
    {
        int best = 0;
        for (int y = (int)box.yMin; y < box.yMax; y++)
        {
            int run = 0;
            for (int x = (int)box.xMin; x < box.xMax; x++)
            {
                var p = frame.GetPixel(x, y);
                // A dark pixel starts the run again from zero. The three channels are summed, so a
                // half-lit edge pixel such as (70, 70, 70), with 210, still counts as lit.
                run = p.R + p.G + p.B > 200 ? run + 1 : 0;
                best = Math.Max(best, run);
            }
        }
        return best;
    }

    [WindowFact]
    public void A_shaped_arabic_word_is_drawn_joined_along_its_baseline_and_the_bare_letters_are_not()
    {
        const string word = "سلسلة";
        var mesh = Mesh(ArabicShaper.Fix(word), 72);
        var joined = Frame();
        var box = mesh.RectTransform.ScreenRect;
        int joinedRun = LongestRun(joined, box);
        // The unshaped letters, last first and parted by spaces, show how long a run gets without
        // any joining.
        mesh.text = string.Join(" ", word.Reverse());
        int bareRun = LongestRun(Frame(), box);
        // The second bound is needed because with no bare pixels lit, a joined run of 1 would
        // already meet the first.
        Assert.True(joinedRun > 2 * bareRun && joinedRun > 60, $"joined run {joinedRun} px, bare letters {bareRun} px");
    }
}
