/*
 * Builds small interfaces on a canvas over a black camera view, runs a few frames and checks
 * single pixels of the captured one. Most layouts are anchored to the window's bottom-left corner,
 * so anchored positions and sizes read directly as pixel coordinates in the 640 x 480 frame, with
 * y counted upwards. Some tests also read the host's fragment or draw-call counts, which show
 * whether hidden or faded elements were really left out, something the pixels alone cannot tell.
 * Rect builds the elements, Frames renders them and Shows checks a pixel.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Interface elements drawn where their rects put them: a slider, fills, a faded group, a turned raw image.</summary>
[Collection(WindowCollection.Name)]
public sealed class InterfaceRenderingTests : WindowTest
{
    private static readonly Color Background = new(0f, 0f, 0f);
    private readonly Canvas canvas;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case starts with its own main
    /// camera and an empty canvas.
    /// </summary>
    public InterfaceRenderingTests(WindowFixture window)
        : base(window)
    {
        var cam = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = Background;
        canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
    }

    /// <summary>
    /// With equal anchors the size is the element's width and height in pixels, and position places
    /// its pivot relative to the anchor. With anchors from zero to one the size is added to the
    /// parent's instead, so a zero size fills the parent exactly. Siblings made later are drawn
    /// over earlier ones, so the order of calls matters to the tests about overlap.
    /// </summary>
    private Image Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Color color)
    {
        var o = new SceneObject(Engine, name, parent);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>
    /// Checks one pixel, cutting the position to whole numbers. The message carries the colour that
    /// was found, so a failure can be read without a screenshot. Conditions leave some room for
    /// rounding in the blend.
    /// </summary>
    private static void Shows(FrameCapture frame, Vector2 at, Func<(byte R, byte G, byte B, byte A), bool> ok, string what)
    {
        var px = frame.GetPixel((int)at.X, (int)at.Y);
        Assert.True(ok(px), $"{what} at {at} shows {px}");
    }

    [WindowFact]
    public void Slider_fill_and_handle_follow_the_value_at_its_anchor()
    {
        // Bottom-right, 200 x 20, 20 px in from the corner: x 420..620, y 20..40 on a 640 x 480 window.
        var background = Rect("Slider", canvas.Transform, new(1, 0), new(1, 0), new(1, 0), new(-20, 20), new(200, 20), new Color(0.2f, 0.2f, 0.2f));
        var slider = background.SceneObject.AddComponent<Slider>();
        var fill = Rect("Fill", background.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0f, 0.8f, 0f));
        var handle = Rect("Handle", background.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(10, 10), new Color(1f, 1f, 1f));
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The range is in place before the value is set. The value then stands at (8 - 2) / (10 -
        // 2) = 0.75 of the track: 420 + 0.75 * 200 = 570.
        slider.MaxValue = 10f;
        slider.MinValue = 2f;
        slider.Value = 8f; // three quarters: handle at x 570

        var frame = Frames();
        Shows(frame, new(470, 30), p => p.G > 180 && p.R < 40, "fill");
        Shows(frame, new(600, 30), p => p.R is > 30 and < 80 && p.G < 80, "empty track");
        // The handle is drawn after the fill and covers its end, so this pixel is white and not
        // green.
        Shows(frame, new(570, 30), p => p.R > 230 && p.G > 230 && p.B > 230, "handle");
        Shows(frame, new(410, 30), p => p.R < 10 && p.G < 10, "outside");
    }

    [WindowFact]
    public void Radial_and_horizontal_fills_group_alpha_and_a_turned_raw_image_of_a_camera_texture()
    {
        var radial = Rect("Radial", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20, 20), new(100, 100), Color.red);
        radial.Type = ImageType.Filled;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.5f; // clockwise from the bottom: the left half
        var bar = Rect("Bar", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(140, 20), new(100, 100), Color.blue);
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        // A quarter of x 140..240 is x 140..165, so the sample at 160 lies just inside the fill
        // and the one at 200 well outside it.
        bar.FillAmount = 0.25f;
        var faded = Rect("Faded", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(260, 20), new(100, 100), Color.white);
        faded.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        // A camera above a red cube draws into a texture; a raw image shows it at the top-left, turned a quarter.
        var cube = Primitives.CreateObject(Engine, PrimitiveType.Cube);
        // 500 units to the side, the cube is out of the main camera's view, so red at the top left
        // can only come through the map camera's texture.
        cube.Transform.Position = new Vector3(500, 0, 0);
        cube.Transform.LocalScale = new Vector3(4, 4, 4);
        cube.GetComponent<MeshRenderer>()!.Material!.Color = Color.red;
        var mapObject = new SceneObject(Engine, "MapCamera");
        mapObject.Transform.Position = new Vector3(500, 0, -100);
        var map = mapObject.AddComponent<Camera>();
        map.Orthographic = true;
        // Half the view's height is 10 units, so 120 texels show 20 units, 6 a unit, and the
        // 4-unit cube covers 24 x 24 texels in the middle of the texture.
        map.OrthographicSize = 10f;
        map.BackgroundColor = new Color(0f, 0f, 1f);
        map.TargetTexture = RenderTexture.Create(Engine, 160, 120, mapObject);
        var raw = new SceneObject(Engine, "Map", canvas.Transform);
        var rr = raw.AddComponent<RectTransform>();
        rr.Anchor = new Vector2(0, 1);
        rr.Pivot = new Vector2(0.5f, 0.5f);
        rr.AnchoredPosition = new Vector2(100, -100);
        rr.SizeDelta = new Vector2(160, 120);
        raw.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        raw.AddComponent<RawImage>().Texture = map.TargetTexture;

        var frame = Frames();
        Shows(frame, new(50, 70), p => p.R > 200 && p.G < 40, "left half of the radial fill");
        Shows(frame, new(90, 70), p => p.R < 10, "right half of the radial fill");
        Shows(frame, new(160, 70), p => p.B > 200, "filled quarter of the bar");
        Shows(frame, new(200, 70), p => p.B < 10, "empty bar");
        Shows(frame, new(310, 70), p => p.R is > 100 and < 160, "half-faded group");
        // Centre at (100, 380); turned, the 160 x 120 texture covers 120 wide and 160 tall there.
        Shows(frame, new(100, 380), p => p.R > 150 && p.B < 80, "the cube seen by the map camera");
        // This sample and the next tell a turned picture from an unturned one. Turned, it covers x
        // 40..160 and y 300..460, so (100, 450) is inside and (170, 380) outside. Unturned it
        // would cover x 20..180 and y 320..440, and both would come out the other way round.
        Shows(frame, new(100, 450), p => p.B > 200 && p.R < 40, "the map camera's background above the turned picture's middle");
        Shows(frame, new(170, 380), p => p.B < 10 && p.R < 10, "outside the turned picture");
    }

    [WindowFact]
    public void A_host_picture_wrapped_with_mipmaps_stays_smooth_when_drawn_small()
    {
        // 2-texel checks, 256 across, shown 37 px wide: plain sampling lands on whole checks, mipmaps average them.
        var pixels = new byte[256 * 256 * 4];
        for (int y = 0; y < 256; y++)
        for (int x = 0; x < 256; x++)
        {
            // Halving the coordinates makes each check two texels wide and high: in the first row
            // x 0 and 1 are white, x 2 and 3 black.
            byte v = ((x / 2 + y / 2) & 1) == 0 ? (byte)255 : (byte)0;
            int i = (y * 256 + x) * 4;
            pixels[i] = pixels[i + 1] = pixels[i + 2] = v;
            pixels[i + 3] = 255;
        }
        // Two host pictures: the device's sampling belongs to the picture, not to its wrapper.
        var plainPicture = Texture2D.FromPixels(Engine, 256, 256, pixels)!;
        var picture = Texture2D.FromPixels(Engine, 256, 256, pixels)!;
        RawImage Show(Texture texture, float x)
        {
            var o = new SceneObject(Engine, "Picture", canvas.Transform);
            var r = o.AddComponent<RectTransform>();
            r.Anchor = Vector2.Zero;
            r.Pivot = Vector2.Zero;
            r.AnchoredPosition = new Vector2(x, 20);
            r.SizeDelta = new Vector2(37, 37);
            var raw = o.AddComponent<RawImage>();
            raw.Texture = texture;
            return raw;
        }
        // Both wrappers are made the same size and drawn in the same frame, so the sampling is the
        // only difference between them.
        Show(ExternalTexture.Create(Engine, plainPicture.NativePointer, 256, 256), 20);
        Show(ExternalTexture.CreateMipMapped(Engine, picture.NativePointer, 256, 256), 100);

        var frame = Frames();
        (int Min, int Max) Spread(int left)
        {
            // Finds the darkest and brightest red inside the picture. It starts from the opposite
            // extremes so the first pixel sets both, and it leaves out a 5-pixel border so that
            // blending at the picture's edge does not count.
            int min = 255, max = 0;
            for (int y = 25; y < 52; y++)
            for (int x = left + 5; x < left + 32; x++)
            {
                int v = frame.GetPixel(x, y).R;
                (min, max) = (Math.Min(min, v), Math.Max(max, v));
            }
            return (min, max);
        }
        var plain = Spread(20);
        var mipmapped = Spread(100);
        // About 7 texels fall on each pixel, 256 / 37. The average of black and white checks is
        // near 127, so an averaged picture stays between 70 and 190, while single texels jump
        // between the extremes.
        Assert.True(plain.Max - plain.Min > 120, $"plain sampling shows the checks: {plain}");
        Assert.True(mipmapped.Min > 70 && mipmapped.Max < 190, $"mipmapped picture is an even grey: {mipmapped}");
    }

    [WindowFact]
    public void What_an_opaque_panel_hides_is_not_drawn_and_what_shows_beside_it_is_as_it_was()
    {
        var at = Vector2.Zero;
        // A card: a translucent red backing (x 20..220, y 20..120) whose picture (yellow over magenta) sits in its
        // top half, both behind an opaque blue panel (x 10..230, y 10..105) that leaves the top 15 rows showing.
        Rect("Backing", canvas.Transform, at, at, at, new(20, 20), new(200, 100), new Color(1f, 0f, 0f, 0.5f));
        // One texel a pixel, top row first.
        var pixels = new byte[100 * 40 * 4];
        // The first 20 of the 40 rows are yellow. The picture covers y 70..110 and the panel ends
        // at 105, so only yellow rows can show above it.
        for (int i = 0; i < 100 * 40; i++)
            (i < 100 * 20 ? new byte[] { 255, 255, 0, 255 } : new byte[] { 255, 0, 255, 255 }).CopyTo(pixels, i * 4);
        var picture = new SceneObject(Engine, "Picture", canvas.Transform);
        var pr = picture.AddComponent<RectTransform>();
        pr.AnchorMin = pr.AnchorMax = pr.Pivot = at;
        pr.AnchoredPosition = new(40, 70);
        pr.SizeDelta = new(100, 40);
        picture.AddComponent<RawImage>().Texture = Texture2D.FromPixels(Engine, 100, 40, pixels, picture);
        Rect("Front", canvas.Transform, at, at, at, new(10, 10), new(220, 95), new Color(0f, 0f, 1f));
        // Beside it a translucent square with an opaque one over its corner only: the square is drawn but for that corner.
        Rect("Square", canvas.Transform, at, at, at, new(300, 20), new(100, 100), new Color(0f, 1f, 0f, 0.5f));
        Rect("Corner", canvas.Transform, at, at, at, new(350, 70), new(100, 100), Color.white);
        // A translucent card behind two opaque ones side by side, neither across it: it shows in the gap between them
        // and in its top 10 rows above them only.
        Rect("Behind", canvas.Transform, at, at, at, new(470, 200), new(140, 100), new Color(1f, 0f, 0f, 0.5f));
        Rect("Left", canvas.Transform, at, at, at, new(460, 190), new(75, 100), new Color(0f, 0f, 1f));
        Rect("Right", canvas.Transform, at, at, at, new(545, 190), new(75, 100), new Color(0f, 0f, 1f));

        // The expected count is 20,900 for the front, 3,000 for the backing's strip with the
        // picture's rows in it, 7,500 and 10,000 for the square and its corner, 15,000 for the two
        // cards and 1,400 + 900 for the one behind: 58,700 in all. Drawing everything in full
        // would give 93,900. Counting is on only while these frames run, and the count of the last
        // one is read afterwards.
        Window.Host.CountFragments = true;
        var frame = Frames();
        Window.Host.CountFragments = false;
        // Front 220 x 95, the backing's top 15 rows but for the picture's top 5 over it, three quarters of the square
        // and its corner, the two cards and what shows of the one behind (140 x 10 and 10 x 90).
        Assert.InRange(Window.Host.LastFragments, 58_300, 59_100);
        Shows(frame, new(120, 112), p => p.R is > 120 and < 135 && p.G < 8 && p.B < 8, "the backing above the panel");
        Shows(frame, new(90, 107), p => p.R > 245 && p.G > 245 && p.B < 8, "the picture's top above the panel");
        Shows(frame, new(90, 80), p => p.B > 245 && p.R < 8 && p.G < 8, "the panel over the picture");
        Shows(frame, new(320, 40), p => p.G is > 120 and < 135 && p.R < 8, "the square");
        Shows(frame, new(375, 95), p => p.R > 245 && p.G > 245 && p.B > 245, "the corner over the square");
        Shows(frame, new(540, 250), p => p.R is > 120 and < 135 && p.B < 8, "the card behind in the gap");
        // The cards in front end at y 290 and the one behind at 300, so y 295 meets only the
        // translucent one.
        Shows(frame, new(500, 295), p => p.R is > 120 and < 135 && p.B < 8, "the card behind above the two");
        Shows(frame, new(500, 250), p => p.B > 245 && p.R < 8, "the left card over the one behind");
        Shows(frame, new(590, 250), p => p.B > 245 && p.R < 8, "the right card over the one behind");
    }

    // A blue panel (x 100..300, y 100..200) under a red picture of 4 x 2 texels at x 150..250, y 125..175: only a
    // wholly opaque one, drawn whole and square to the screen at full alpha, spares the panel's pixels under it.
    [WindowTheory]
    [InlineData("opaque", true)]
    [InlineData("sprite kept to its shape", true)]
    [InlineData("one clear texel", false)]
    [InlineData("faded", false)]
    [InlineData("turned", false)]
    [InlineData("repainted with a clear texel", false)]
    public void A_picture_spares_the_panel_under_it_only_where_it_hides_it_wholly(string kind, bool hides)
    {
        var at = Vector2.Zero;
        Rect("Panel", canvas.Transform, at, at, at, new(100, 100), new(200, 100), Color.blue);
        // Makes 4 x 2 red texels, top row first. With clearCorner the first one gets alpha 0:
        // shown at 25 pixels a texel, it covers x 150..175 and y 150..175, and its middle is the
        // pixel (162, 162) sampled below.
        byte[] Texels(bool clearCorner)
        {
            var pixels = new byte[4 * 2 * 4];
            for (int i = 0; i < 8; i++) new byte[] { 255, 0, 0, (byte)(clearCorner && i == 0 ? 0 : 255) }.CopyTo(pixels, i * 4);
            return pixels;
        }
        var picture = new SceneObject(Engine, "Picture", canvas.Transform);
        var pr = picture.AddComponent<RectTransform>();
        pr.AnchorMin = pr.AnchorMax = at;
        pr.Pivot = new(0.5f, 0.5f);
        pr.AnchoredPosition = new(200, 150);
        pr.SizeDelta = new(100, 50);
        var texture = Texture2D.FromPixels(Engine, 4, 2, Texels(kind == "one clear texel"), picture)!;
        Graphic shown;
        if (kind == "sprite kept to its shape")
        {
            // A square rect the 2:1 picture fills across, leaving bands of the panel above and below it.
            pr.SizeDelta = new(100, 100);
            shown = picture.AddComponent<Image>();
            ((Image)shown).Sprite = new Sprite(texture);
            ((Image)shown).PreserveAspect = true;
        }
        else shown = picture.AddComponent<RawImage>();
        if (shown is RawImage raw) raw.Texture = texture;
        if (kind == "faded") shown.Color = new Color(1f, 1f, 1f, 0.5f);
        // Turned by 30 degrees the picture reaches about 47 pixels above and below its centre. It
        // therefore still lies wholly on the panel, which reaches 50, and covers as many pixels as
        // before.
        if (kind == "turned") picture.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
        if (kind == "repainted with a clear texel")
        {
            // The picture is first drawn while it is opaque. If that finding were kept after the
            // texels change, the panel would still be cut away under the clear corner.
            Frames();
            texture.SetPixels(Texels(true));
        }

        Window.Host.CountFragments = true;
        var frame = Frames();
        Window.Host.CountFragments = false;
        // The panel has 200 x 100 = 20,000 pixels and the picture 100 x 50 = 5,000. Where the
        // picture spares the panel the sum is 15,000 + 5,000 = 20,000; where both are drawn in
        // full it is 25,000. The 100 either way allows for edge pixels.
        Assert.InRange(Window.Host.LastFragments, hides ? 19_900 : 24_900, hides ? 20_100 : 25_100);
        Shows(frame, new(120, 150), p => p.B > 245 && p.R < 8, "the panel beside the picture");
        if (kind is not ("faded" or "turned"))
            Shows(frame, new(200, 150), p => p.R > 245 && p.B < 8, "the picture");
        if (kind == "sprite kept to its shape")
        {
            // The square rect reaches from y 100 to 200, but the sprite kept to 2:1 fills only y
            // 125..175. These bands must still show the panel, so hiding has to go by the drawn
            // shape and not by the rect.
            Shows(frame, new(200, 115), p => p.B > 245 && p.R < 8, "the panel below the picture");
            Shows(frame, new(200, 185), p => p.B > 245 && p.R < 8, "the panel above the picture");
        }
        if (kind is "one clear texel" or "repainted with a clear texel")
            Shows(frame, new(162, 162), p => p.B > 245 && p.R < 8, "the panel through the clear texel");
        if (kind == "faded")
            Shows(frame, new(200, 150), p => p.R is > 120 and < 135 && p.B is > 120 and < 135, "the panel through the picture");
    }

    // A group too faint to change a pixel (or at 0) draws nothing of what is under it, whatever its kind.
    [WindowTheory]
    [InlineData("panel", 0.001f)]
    [InlineData("picture", 0.001f)]
    [InlineData("coloured letters", 0.001f)]
    [InlineData("particles", 0f)]
    public void A_group_faded_out_draws_nothing_under_it(string kind, float alpha)
    {
        var group = Rect("Group", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 100), Color.white);
        // The group's own white image is switched off, so only the child of the kind under test
        // could add to the count. Its rect and CanvasGroup stay in effect.
        group.Enabled = false;
        group.SceneObject.AddComponent<CanvasGroup>().Alpha = alpha;
        var o = new SceneObject(Engine, kind, group.Transform);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        switch (kind)
        {
            case "panel": o.AddComponent<Image>().Color = Color.red; break;
            case "picture": o.AddComponent<RawImage>().Texture = Texture2D.FromPixels(Engine, 1, 1, [255, 0, 0, 255], o); break;
            case "coloured letters": Letters(o, "<color=#ff0000>HHHH</color>"); break;
            case "particles":
                var ps = o.AddComponent<ParticleSystem>();
                ps.EmissionEnabled = false;
                ps.Material = new Material(Color.white);
                // One particle is emitted by hand with emission off, and its long lifetime keeps
                // it alive through all the frames. A zero count then cannot come from a particle
                // that has already died.
                ps.Emit(new EmitParams { Position = Vector3.Zero, Size = 50f, Color = Color.red, Lifetime = 1000f });
                break;
        }

        Window.Host.CountFragments = true;
        Frames();
        Window.Host.CountFragments = false;
        // At alpha 0.001 full red adds 0.255 of a colour step, which rounds to nothing. The pixels
        // could not show whether it was drawn, so the fragment count has to be exactly zero.
        Assert.Equal(0, Window.Host.LastFragments);
    }

    [WindowFact]
    public void Letters_in_their_own_colour_fade_with_their_group()
    {
        var o = new SceneObject(Engine, "Label", canvas.Transform);
        var r = o.AddComponent<RectTransform>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new(100, 100);
        r.SizeDelta = new(200, 60);
        o.AddComponent<CanvasGroup>().Alpha = 0.25f;
        Letters(o, "<color=#ff0000>HHHH</color>");
        var frame = Frames();
        // Takes the strongest red around the label, since the exact place of the strokes depends
        // on the font and their edges are blended weaker. Solid parts should reach 0.25 * 255,
        // about 64.
        int brightest = 0;
        for (int y = 80; y < 160; y++)
            for (int x = 80; x < 320; x++)
                brightest = Math.Max(brightest, frame.GetPixel(x, y).R);
        // A quarter of full red over black where a letter is solid.
        Assert.InRange(brightest, 56, 72);
    }

    [WindowFact]
    public void A_row_of_plain_buttons_and_their_labels_is_drawn_in_one_draw_as_it_looked()
    {
        var panelColour = new Color(0.2f, 0.4f, 0.6f, 0.9f);
        for (int i = 0; i < 6; i++)
        {
            // Buttons are 90 wide at a step of 100, so they never overlap. Each label follows its
            // panel in the drawing order, so panels and letters alternate, and a change of texture
            // between them would break the single draw.
            var button = Rect("Button", canvas.Transform, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(20 + i * 100, 200), new(90, 40), panelColour);
            var label = new SceneObject(Engine, "Label", button.Transform);
            var r = label.AddComponent<RectTransform>();
            r.AnchorMin = Vector2.Zero;
            r.AnchorMax = Vector2.One;
            r.SizeDelta = Vector2.Zero;
            Letters(label, "OK");
        }

        Window.Host.CountFragments = true;
        var frame = Frames();
        Window.Host.CountFragments = false;
        // The view's clear aside, one draw: each panel is white of the letters' own texture.
        Assert.InRange(Window.Host.LastDrawCalls, 1, 2);
        for (int i = 0; i < 6; i++)
        {
            // Three pixels in from the corner the panel is clear of its letters. At alpha 0.9 over
            // black its colour is 0.2 * 0.9 * 255 = 46 in red, 92 in green and 138 in blue.
            Shows(frame, new(23 + i * 100, 203), p => p.R is > 44 and < 48 && p.G is > 90 and < 94 && p.B is > 136 and < 140, "a panel over the black");
            int letters = 0;
            for (int x = 20 + i * 100; x < 110 + i * 100; x++)
                if (frame.GetPixel(x, 220).R > 240) letters++;
            // The row at y 220 is the middle of the button. The panel's red is only about 46, so a
            // value over 240 can only come from a letter.
            Assert.True(letters > 4, $"button {i} shows {letters} pixels of white letters across its middle");
        }
    }

    private static void Letters(SceneObject o, string text)
    {
        var label = o.AddComponent<Text>();
        label.text = text;
        label.FontSize = 40;
        label.Color = Color.white;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    [WindowFact]
    public void A_scaled_panel_takes_its_point_anchored_child_and_its_letters_along()
    {
        // 100 x 100 about its centre at (200, 200), a red square 30 right of the centre, a white label along its foot.
        var panel = Rect("Panel", canvas.Transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(200, 200), new(100, 100), new Color(0f, 0f, 0.3f));
        Rect("Dot", panel.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(30, 0), new(20, 20), Color.red);
        var label = new SceneObject(Engine, "Label", panel.Transform).AddComponent<Text>();
        label.RectTransform.AnchorMin = Vector2.Zero;
        // The label takes the lowest 30 of the panel's 100 pixels, y 150..180, so its middle row
        // is 165 before scaling and 200 + 2 * (165 - 200) = 130 after.
        label.RectTransform.AnchorMax = new Vector2(1f, 0.3f);
        label.RectTransform.SizeDelta = Vector2.Zero;
        label.text = "HHHH";
        label.FontSize = 16;
        label.Color = Color.white;
        label.Alignment = TextAnchor.MiddleCenter;
        // The width is measured before the panel is scaled, because the check at the end compares
        // the two widths and so does not depend on the font.
        float plain = LettersWide(Frames(), 165);

        panel.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var frame = Frames();
        // Doubled about (200, 200): the square stands at 240..280, the label's middle row at 130.
        Shows(frame, new(260, 200), p => p.R > 200 && p.B < 40, "the square moved out with the panel");
        Shows(frame, new(230, 200), p => p.R < 40 && p.B > 50, "the panel where the square stood unscaled");
        // A square that moved but kept its size would cover only x 250..270 and y 190..210, so
        // this pixel is red only if it grew as well.
        Shows(frame, new(275, 215), p => p.R > 200 && p.B < 40, "the square grown with the panel");
        Assert.InRange(LettersWide(frame, 130) / plain, 1.8f, 2.2f);
    }

    // How far the white letters of a row run across.
    private static float LettersWide(FrameCapture frame, int y)
    {
        // Minus one stands for no letter found yet. The first hit sets both ends, and later hits
        // move only the last.
        int first = -1, last = -1;
        for (int x = 0; x < 640; x++)
        {
            var p = frame.GetPixel(x, y);
            // All three channels must be high, which leaves out the blue panel and the red square
            // as well as the faint edges of the letters.
            if (p.R < 200 || p.G < 200 || p.B < 200) continue;
            if (first < 0) first = x;
            last = x;
        }
        Assert.True(first >= 0, $"no letters on row {y}");
        // Both end pixels count, so one is added: letters from 190 to 209 are 20 wide. The result
        // is a float, so the caller's ratio is not cut to a whole number.
        return last - first + 1;
    }

    /// <summary>
    /// Runs two frames before the captured third, so counts read afterwards belong to the captured
    /// frame and not to the first one after a change. Every call saves to the same path, so a test
    /// that calls it twice offers its later frame last.
    /// </summary>
    private FrameCapture Frames()
    {
        for (int i = 0; i < 2; i++) Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT") is { Length: > 0 } path) frame.SavePng(path);
        return frame;
    }
}
