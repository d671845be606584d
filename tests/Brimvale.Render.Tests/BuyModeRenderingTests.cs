using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>The spaces world's buy mode, fed by the sample server, drawn in the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class BuyModeRenderingTests : WindowTest
{
    private readonly SampleServerSession server = new("buy-mode-window-51e0");

    public BuyModeRenderingTests(WindowFixture window)
        : base(window)
    {
        SceneCatalog.Register(Engine);
        Engine.Preferences.SetInt(SpacesPlaceholderInterface.TutorialKey, 0);
        AppManager.Instance.dataContainer.LastInterestID = 1;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Run(120);
        // Where a shooting star flies at a given frame hangs on the machine's pace; over a cell, a line or a card it
        // would stand for what these pictures look for.
        foreach (var star in Engine.FindObjectsOfType<ShootingStar>()) star.SceneObject.SetActive(false);
    }

    public override void Dispose()
    {
        base.Dispose();
        server.Dispose();
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Window.Host.RunFrame(Engine);
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;

    [WindowFact]
    public void The_grid_over_the_map_sends_only_the_lines_and_dots_in_view_and_still_shows_those()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        mode.SwitchToBuyMode();
        Run(300);
        var camera = RenderRegistry.Of(Engine).MainCamera!;
        var frame = Window.Host.RunFrame(Engine, capture: true)!;

        var recorded = camera.PostRender;
        int primitives = recorded.Batches.Sum(b => b.Mode == ImmediateMode.Lines ? b.Count / 2 : b.Count - 2);
        int sent = Window.Host.RecordedPrimitivesSent;
        Assert.True(sent > 0 && sent < primitives / 4, $"{sent} of {primitives} recorded lines and triangles sent");

        // Grid points clear of the panels: each shows its dot, and the line between two
        // of them shows, against the plain cell beside them.
        var lines = Engine.FindObjectOfType<HeatmapGridlines>()!;
        float cell = lines.cellSize;
        var eye = camera.Transform.Position;
        var at = new Vector3(MathF.Round(eye.X / cell) * cell, MathF.Round(eye.Y / cell) * cell, 0);
        foreach (var (i, j) in new[] { (-3, 2), (-2, 2), (1, -2) })
        {
            var point = at + new Vector3(i * cell, j * cell, 0);
            var dot = camera.WorldToScreenPoint(point + new Vector3(0.3f, 0.3f, 0));
            var plain = camera.WorldToScreenPoint(point + new Vector3(cell / 4, cell / 4, 0));
            Assert.True(Brightness(frame.GetPixel((int)dot.X, (int)dot.Y)) > Brightness(frame.GetPixel((int)plain.X, (int)plain.Y)) + 30,
                $"the dot at {point} shows");
            var onLine = camera.WorldToScreenPoint(point + new Vector3(cell / 2, 0, 0));
            var beside = camera.WorldToScreenPoint(point + new Vector3(cell / 2, cell / 4, 0));
            int y = (int)onLine.Y;
            Assert.True(Enumerable.Range(y - 1, 3).Any(row => Brightness(frame.GetPixel((int)onLine.X, row)) > Brightness(frame.GetPixel((int)beside.X, (int)beside.Y)) + 30),
                $"the line right of {point} shows");
        }
    }

    // Near a cell's centre, clear of its edges' lines and dots; a passing star may cover one of them.
    private static bool Shows(FrameCapture frame, Vector3 screen, Color colour)
    {
        var near = new[] { (0, 0), (6, 0), (-6, 0), (0, 6), (0, -6) };
        int matching = near.Count(o =>
        {
            var p = frame.GetPixel((int)screen.X + o.Item1, (int)screen.Y + o.Item2);
            return Math.Abs(p.R - colour.r * 255) <= 4 && Math.Abs(p.G - colour.g * 255) <= 4 && Math.Abs(p.B - colour.b * 255) <= 4;
        });
        return matching >= 3;
    }

    [WindowFact]
    public void The_heat_map_goes_out_as_one_quad_and_shows_each_blocks_colour_and_a_changed_block_at_once_on_each_trip()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        var heatmap = Engine.FindObjectOfType<TilemapHeatmap>()!;
        var map = heatmap.Map!;
        var camera = RenderRegistry.Of(Engine).MainCamera!;
        // Cells in view clear of the panels.
        var cells = new[] { new Vector3Int(-4, 1, 0), new Vector3Int(-3, 1, 0), new Vector3Int(-3, 2, 0), new Vector3Int(-4, -2, 0) };
        for (int trip = 0; trip < 2; trip++)
        {
            mode.SwitchToBuyMode();
            Run(300);
            var frame = Window.Host.RunFrame(Engine, capture: true)!;
            // The main view's quad, and the minimap's when it redraws.
            Assert.True(map.TileCount > 100 && Window.Host.TileQuadsSent is 1 or 2, $"{Window.Host.TileQuadsSent} quads for {map.TileCount} cells");
            foreach (var cell in cells)
            {
                var at = camera.WorldToScreenPoint(map.GetCellCenterWorld(cell));
                Assert.True(Shows(frame, at, map.ShownColor(cell)), $"trip {trip}: cell {cell} of {map.ShownColor(cell)} shows {frame.GetPixel((int)at.X, (int)at.Y)} at {at}");
            }

            var changed = cells[trip];
            var corner = map.CellToWorld(changed);
            heatmap.SetTile(new TilemapHeatmap.Block(new Vector2(corner.X, corner.Y), Color.blue, new BlockData()));
            frame = Window.Host.RunFrame(Engine, capture: true)!;
            Assert.True(Shows(frame, camera.WorldToScreenPoint(map.GetCellCenterWorld(changed)), Color.blue), $"trip {trip}: changed cell {changed} shows blue");

            mode.SwitchToNormalMode();
            Run(150);
        }
    }

    // The largest difference of the two pixels' channels.
    private static int Differ((byte R, byte G, byte B, byte A) a, (byte R, byte G, byte B, byte A) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));

    // Frames are compared by their fragments: meanwhile the minimap's picture, redrawn five times a second (in every
    // other frame on a busy machine, which may be all of one kind), is redrawn only when its view moves.
    private void CountFragments(bool on)
    {
        Window.Host.CountFragments = on;
        var minimap = Engine.FindObjectOfType<MinimapCameraController>()!.GetComponent<Camera>()!;
        minimap.RefreshInterval = on ? float.PositiveInfinity : MapController.MapRefreshInterval;
    }

    // The fewest fragments of a few frames: the minimap redraws its picture when its view moves.
    private long FewestFragments()
    {
        long fewest = long.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            Window.Host.RunFrame(Engine);
            fewest = Math.Min(fewest, Window.Host.LastFragments);
        }
        return fewest;
    }

    private static Rect Intersection(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));

    [WindowFact]
    public void The_heat_map_is_left_out_under_the_opaque_cards_over_it_with_the_picture_kept_and_shows_at_once_where_a_card_fades_on_each_trip()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        var map = Engine.FindObjectOfType<TilemapHeatmap>()!.Map!;
        var camera = RenderRegistry.Of(Engine).MainCamera!;
        CountFragments(true);
        for (int trip = 0; trip < 2; trip++)
        {
            mode.SwitchToBuyMode();
            Run(300);
            var screen = new Rect(0, 0, camera.PixelWidth, camera.PixelHeight);
            // Each trending card's plain opaque back, as far as it shows inside the strip.
            var cards = Engine.FindObjectsOfType<MediaSnippet3DController>().Select(c => c.SceneObject.GetComponent<Image>()!)
                .Select(i => (Image: i, Shown: Intersection(Intersection(i.RectTransform.ScreenRect, screen), RectMask2D.Of(i.SceneObject)?.ScreenRect ?? screen)))
                .Where(c => c.Image.IsActiveAndEnabled && c.Image.DrawColor.a >= 1f && c.Shown.width > 0 && c.Shown.height > 0)
                .OrderByDescending(c => c.Shown.width * c.Shown.height).ToList();
            float covered = cards.Sum(c => c.Shown.width * c.Shown.height);
            Assert.True(covered > screen.width * screen.height / 10, $"trip {trip}: cards cover {covered} pixels");

            // The map's own fragments: the frame's, less those of the frame without it.
            long fragments = FewestFragments();
            map.Enabled = false;
            long mapFragments = fragments - FewestFragments();
            map.Enabled = true;
            Assert.True(screen.width * screen.height - mapFragments >= covered * 0.98f,
                $"trip {trip}: the map wrote {mapFragments} of the view's {screen.width * screen.height} pixels, {covered} of them under the cards");

            // A hair short of opaque the cards look the same, but what they cover is drawn under them.
            var shown = Window.Host.RunFrame(Engine, capture: true)!;
            foreach (var card in cards) card.Image.Color = card.Image.Color.WithAlpha(0.999f);
            var whole = Window.Host.RunFrame(Engine, capture: true)!;
            foreach (var card in cards) card.Image.Color = card.Image.Color.WithAlpha(1f);
            int differing = 0;
            for (int y = 0; y < shown.Height; y++)
            for (int x = 0; x < shown.Width; x++)
                if (Differ(shown.GetPixel(x, y), whole.GetPixel(x, y)) > 2) differing++;
            // Passing stars aside.
            Assert.True(differing < shown.Width * shown.Height / 500, $"trip {trip}: {differing} pixels differ");

            // Faded out, a card shows what is under it, the map and the strip's back cards, in the very next frame as
            // in the ones after.
            var (image, r) = cards[0];
            var group = image.SceneObject.GetComponent<CanvasGroup>()!;
            Run(1);
            group.Alpha = 0f;
            var faded = Window.Host.RunFrame(Engine, capture: true)!;
            Run(2);
            var later = Window.Host.RunFrame(Engine, capture: true)!;
            group.Alpha = 1f;
            int points = 0, same = 0, gone = 0;
            for (int y = (int)r.yMin; y < (int)r.yMax; y++)
            for (int x = (int)r.xMin; x < (int)r.xMax; x++)
            {
                points++;
                if (Differ(faded.GetPixel(x, y), later.GetPixel(x, y)) <= 2) same++;
                if (Differ(faded.GetPixel(x, y), shown.GetPixel(x, y)) > 16) gone++;
            }
            Assert.True(same > points * 0.98 && gone > points * 0.9, $"trip {trip}: of {points} pixels where the card stood {same} show as they do later, {gone} changed");

            mode.SwitchToNormalMode();
            Run(150);
        }
    }

    [WindowFact]
    public void A_heat_map_over_the_whole_view_needs_no_clear_under_it_and_past_its_edge_the_sky_shows()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        var camera = RenderRegistry.Of(Engine).MainCamera!;
        mode.SwitchToBuyMode();
        Run(300);
        Window.Host.RunFrame(Engine);
        Assert.Equal(0, Window.Host.ScreenClears);

        // The view's right part passes the map's edge: there the sky is cleared to its colour, nothing left over.
        var map = Engine.FindObjectOfType<TilemapHeatmap>()!.Map!;
        var (min, size) = map.CellBounds;
        var edge = map.CellToWorld(new Vector3Int(min.X + size.X, min.Y, min.Z));
        camera.Transform.Position = camera.Transform.Position with { X = edge.X - 10f };
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        Assert.Equal(1, Window.Host.ScreenClears);
        var colour = RenderRegistry.Of(Engine).Skybox is { } box ? Skybox.ColorOf(box) : camera.BackgroundColor;
        var sky = (R: (int)MathF.Round(colour.r * 255), G: (int)MathF.Round(colour.g * 255), B: (int)MathF.Round(colour.b * 255));
        int x = frame.Width - 5, plain = 0;
        for (int y = 0; y < frame.Height; y++)
        {
            var p = frame.GetPixel(x, y);
            if (Math.Abs(p.R - sky.R) <= 2 && Math.Abs(p.G - sky.G) <= 2 && Math.Abs(p.B - sky.B) <= 2) plain++;
        }
        // Stars and the interface's right edge aside.
        Assert.True(plain > frame.Height / 2, $"{plain} of {frame.Height} pixels past the map's edge show the sky");
    }

    // The trending strip's front cards, in the start view, in buy mode and back: each card's picture (a wholly opaque
    // host picture) hides the panel under it, so the panel's pixels there are not drawn at all, and the picture looks
    // as it did when the panel was drawn under it.
    [WindowFact]
    public void A_card_picture_hides_the_panel_under_it_and_looks_as_it_did_on_each_trip()
    {
        var mode = Engine.FindObjectOfType<SpacesTypeController>()!;
        for (int trip = 0; trip < 3; trip++)
        {
            if (trip == 1) mode.SwitchToBuyMode();
            if (trip == 2) mode.SwitchToNormalMode();
            Run(300);
            var strip = Engine.FindByName("TrendingPostsStrip")!;
            var view = strip.GetComponentInParent<RectMask2D>()!.ScreenRect;
            List<RawImage> pictures;
            List<Rect> shown;
            // The host's pictures come in over the network, some while later.
            for (int waited = 0; ; waited += 30)
            {
                pictures = strip.GetComponentsInChildren<RawImage>()
                    .Where(p => p.Texture is { IsReleased: false } && p.DrawColor.a >= 1f && p.SceneObject.ActiveInHierarchy).ToList();
                shown = pictures.Select(p => Intersection(p.RectTransform.ScreenRect, view)).Where(r => r.width > 0 && r.height > 0).ToList();
                if (shown.Count >= 2 || waited > 6000) break;
                Run(30);
            }
            // Pixels whose centres lie inside, as the rasterizer counts them.
            float area = shown.Sum(r => Centres(r.xMin, r.xMax) * Centres(r.yMin, r.yMax));
            Assert.True(shown.Count >= 2 && area > 30_000, $"trip {trip}: {shown.Count} front pictures in view, {area} px");

            // Solid and a hair short of opaque (blended over their panels again) in turns; the least of each kind
            // leaves out the frame the minimap redraws in.
            FrameCapture? solid = null, blended = null;
            long solidFragments = long.MaxValue, blendedFragments = long.MaxValue;
            CountFragments(true);
            for (int turn = 0; turn < 6; turn++)
            {
                bool translucent = turn % 2 == 1;
                foreach (var p in pictures) p.Color = translucent ? new Color(1f, 1f, 1f, 0.999f) : Color.white;
                var frame = Window.Host.RunFrame(Engine, capture: true)!;
                if (translucent) (blended, blendedFragments) = (blended ?? frame, Math.Min(blendedFragments, Window.Host.LastFragments));
                else (solid, solidFragments) = (solid ?? frame, Math.Min(solidFragments, Window.Host.LastFragments));
            }
            CountFragments(false);
            foreach (var p in pictures) p.Color = Color.white;

            // Less the corners the groups' logos hide either way.
            Assert.InRange(blendedFragments - solidFragments, area * 0.93f, area * 1.01f);
            int worst = 0;
            foreach (var r in shown)
            for (int y = (int)r.yMin + 1; y < (int)r.yMax - 1; y += 3)
            for (int x = (int)r.xMin + 1; x < (int)r.xMax - 1; x += 3)
                worst = Math.Max(worst, Differ(solid!.GetPixel(x, y), blended!.GetPixel(x, y)));
            Assert.True(worst <= 2, $"trip {trip}: the pictures differ by up to {worst} from the ones blended over their panels");
        }

        static float Centres(float from, float to) => MathF.Ceiling(to - 0.5f) - MathF.Ceiling(from - 0.5f);
    }
}
