using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>
/// The gray scene drawn at the spaces layer and at two cluster layers; BRIMVALE_SCREENSHOT_DIR keeps one frame per
/// depth.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GrayWorldRenderingTests : WindowTest
{

    public GrayWorldRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    public override void Dispose()
    {
        GrayWorldLayersController.MainCameraIndex = 1;
        base.Dispose();
    }

    private static GreyWebSocketEntity Record(long id, long x, long y, int zoom, string color) => new()
    {
        id = id, spaceID = id, X = x, Y = y, zoomLevel = zoom, SpaceCount = zoom == 1 ? 1 : 40, sizeFactor = 0.4f,
        logoId = -1, dominantColor = color, flags = SpaceEntity.ACTIVE_SPACE,
    };

    private FrameCapture Frame(string name, int frames = 8)
    {
        for (int i = 0; i < frames; i++) Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        if (Environment.GetEnvironmentVariable("BRIMVALE_SCREENSHOT_DIR") is { Length: > 0 } dir) frame.SavePng(Path.Combine(dir, name + ".png"));
        return frame;
    }

    private (byte R, byte G, byte B, byte A) PixelAt(FrameCapture frame, Vector3 world)
    {
        var p = BaseCamera.MainCamera.WorldToScreenPoint(world);
        return frame.GetPixel((int)p.X, (int)p.Y);
    }

    /// <summary>
    /// No server here: its notice would cover the view. No shooting stars: a streak differs from frame to frame, and
    /// one crossing a label would read as letters outside its box.
    /// </summary>
    private void Quiet()
    {
        foreach (var notice in Engine.FindObjectsOfType<ConnectionOverlayView>()) notice.SceneObject.SetActive(false);
        foreach (var star in Engine.FindObjectsOfType<ShootingStar>()) star.SceneObject.SetActive(false);
    }

    /// <summary>A frame after some more, with the fragments it wrote; drawn whole, keeping nothing of the last, if asked.</summary>
    private (FrameCapture Frame, long Fragments) Counted(string name, int frames, bool whole = false)
    {
        Frame(name, frames);
        return CountedNow(name, whole);
    }

    /// <summary>The next frame, with the fragments it wrote; drawn whole, keeping nothing of the last, if asked.</summary>
    private (FrameCapture Frame, long Fragments) CountedNow(string name, bool whole = false)
    {
        if (whole) Window.Host.DrawWholeOnce();
        Window.Host.CountFragments = true;
        var frame = Frame(name, 0);
        Window.Host.CountFragments = false;
        return (frame, Window.Host.LastFragments);
    }

    /// <summary>Pixels of the area whose colours differ by more than rounding.</summary>
    private static int Differing(FrameCapture a, FrameCapture b, Rect area, int by = 2)
    {
        int count = 0;
        for (int y = Math.Max(0, (int)area.yMin); y < Math.Min(a.Height, (int)area.yMax); y++)
            for (int x = Math.Max(0, (int)area.xMin); x < Math.Min(a.Width, (int)area.xMax); x++)
            {
                var (p, q) = (a.GetPixel(x, y), b.GetPixel(x, y));
                if (Math.Max(Math.Abs(p.R - q.R), Math.Max(Math.Abs(p.G - q.G), Math.Abs(p.B - q.B))) > by) count++;
            }
        return count;
    }

    /// <summary>The gray scene loaded as the world switch loads it, uncovered.</summary>
    private GrayWorldLayersController EnterGray()
    {
        SceneCatalog.Register(Engine);
        AppManager.worldType = Constants.WorldType.grey;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_GREY);
        Uncover();
        return GrayWorldLayersController.Instance;
    }

    /// <summary>The gray scene held still at layer 2, the first of clusters; its loader.</summary>
    private GrayWorldLayerLoader AtFirstClusterLayer(GrayWorldLayersController? entered = null)
    {
        var layers = entered ?? EnterGray();
        Engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        Quiet();
        Window.Host.RunFrame(Engine);
        GrayWorldLayersController.zoomLevel = 200f;
        Frame("rising", 2);
        return layers.EvenLayer.loader!;
    }

    [WindowFact]
    public void Spaces_show_through_the_layer_picture_and_clusters_take_over_as_the_camera_rises()
    {
        var layers = EnterGray();
        var odd = layers.OddLayer.loader!;
        Window.Host.RunFrame(Engine);

        // A red space up and to the right: the layer's picture must not come out mirrored.
        odd.CreateEntities([Record(1, 6, 4, 1, "#FF2020")]);
        var low = Frame("layer1");
        var space = odd.spaceManager!.GetSpaceObject(1)!;
        var red = PixelAt(low, space.Transform.Position);
        Assert.True(red.R > 150 && red.G < 110, $"space shows {red}");
        var mirrored = PixelAt(low, space.Transform.Position with { Y = -space.Transform.Position.Y });
        Assert.True(mirrored.R < 100, $"mirror point shows {mirrored}");

        // Up into layer 2: the spaces give way to its clusters.
        GrayWorldLayersController.zoomLevel = 200f;
        var even = layers.EvenLayer.loader!;
        Frame("rising", 2);
        Assert.Equal(2, layers.EvenLayer.Index);
        even.CreateEntities([Record(2, 1, 1, 2, "#FFFFFF")]);
        var mid = Frame("layer2");
        Assert.False(space.SceneObject.ActiveInHierarchy && odd.layerRenderer!.Enabled && layers.OddLayer.Opacity > 0f, "spaces still drawn in layer 2");
        var cluster = even.entityManager!.GetAllSpaces().Single();
        // The heat map draws it in the second layer's colours (cyan), bright where it is.
        var glow = PixelAt(mid, ClusterPoint(even, cluster));
        Assert.True(glow.B > 200 && glow.G > 150 && glow.R < glow.B, $"cluster shows {glow}");
        var away = PixelAt(mid, ClusterPoint(even, cluster) + new Vector3(-4f, -4f, 0f));
        Assert.True(away.B < 90, $"far from the cluster shows {away}");
    }

    // Shown whole, the spaces layer is drawn once, straight on the screen under the main view, not cleared into a
    // screen-sized picture that is then blended over the whole screen; in its fade it goes through the picture again.
    [WindowFact]
    public void The_spaces_layer_shown_whole_writes_only_its_own_pixels_and_looks_as_through_its_picture()
    {
        var layers = EnterGray();
        Engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        Quiet();
        var odd = layers.OddLayer.loader!;
        // The picture the layer's texture gives first, its view held off: the quad shows the texture at full opacity.
        var view = odd.SceneObject.GetComponent<GrayLayerView>()!;
        view.Enabled = false;
        Window.Host.RunFrame(Engine);
        odd.CreateEntities([Record(1, 6, 4, 1, "#FF2020"), Record(2, -5, -3, 1, "#20FF20")]);
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);

        var (through, throughFragments) = Counted("through picture", 6);
        view.Enabled = true;
        var (whole, wholeFragments) = Counted("whole", 6);
        // The brand space's ring and the interface are drawn either way; the screen-sized quad is not.
        Assert.True(wholeFragments < throughFragments - pixels * 0.95, $"{wholeFragments} fragments, {throughFragments} through the picture, {pixels} pixels");
        var red = odd.spaceManager!.GetSpaceObject(1)!.Transform.Position;
        var shown = PixelAt(whole, red);
        Assert.True(shown.R > 150 && shown.G < 110, $"space shows {shown}");
        // Around each space (the brand space's ring beats at its own pace): the same pixels either way.
        foreach (var id in new long[] { 1, 2 })
        {
            var at = BaseCamera.MainCamera.WorldToScreenPoint(odd.spaceManager!.GetSpaceObject(id)!.Transform.Position);
            int differing = Differing(whole, through, new Rect(at.X - 15, at.Y - 15, 31, 31));
            Assert.True(differing == 0, $"{differing} pixels round space {id} differ from the picture's frame");
        }

        // Into the fade the picture is blended again; back down, the layer is drawn straight again; above it, the main
        // view clears the screen itself once more.
        GrayWorldLayersController.zoomLevel = 42f;
        var (faded, fadedFragments) = Counted("faded", 6);
        Assert.True(fadedFragments > pixels, $"{fadedFragments} fragments in the fade");
        var dim = PixelAt(faded, red);
        Assert.True(dim.R > dim.G + 10 && dim.R < 230, $"the fading space shows {dim}");
        GrayWorldLayersController.zoomLevel = 30f;
        var (again, againFragments) = Counted("again", 6);
        Assert.True(againFragments < throughFragments - pixels * 0.95, $"{againFragments} fragments back in the spaces layer");
        Assert.Equal(shown, PixelAt(again, red));
        GrayWorldLayersController.zoomLevel = 200f;
        var above = Frame("above", 4);
        Assert.True(PixelAt(above, red).R < 100, $"the space's place in layer 2 shows {PixelAt(above, red)}");
    }

    // A space's accent (a grandchild of its object) belongs to the spaces layer like its body: seen through the
    // layer's picture, it dims with the body through the fade and is gone above it.
    [WindowFact]
    public void A_space_accent_fades_with_its_body_through_the_spaces_layer_fade()
    {
        var layers = EnterGray();
        Engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        Quiet();
        var odd = layers.OddLayer.loader!;
        Window.Host.RunFrame(Engine);
        var big = Record(1, 6, 4, 1, "#FF2020");
        big.sizeFactor = 4f;
        odd.CreateEntities([big]);
        Frame("accent", 4);
        var space = odd.spaceManager!.GetSpaceObject(1)!;
        var accent = space.SceneObject.Transform.Find("Accents")!.Children.Single(c => c.SceneObject.ActiveSelf);
        // Read as each frame is drawn: the camera rises with the level.
        (int Mark, int Body) Light(float level, string name)
        {
            GrayWorldLayersController.zoomLevel = level;
            var frame = Frame(name, 6);
            int Sum((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;
            return (Sum(PixelAt(frame, accent.Position)), Sum(PixelAt(frame, space.Transform.Position)));
        }

        var whole = Light(30f, "accent whole");
        var faded = Light(46f, "accent faded");
        var above = Light(200f, "accent above");
        Assert.True(whole.Mark > 220, $"the accent shows {whole.Mark} with its layer whole");
        // The body's share of its light kept in the fade, give or take the backdrop behind them.
        float kept = (float)faded.Body / whole.Body;
        Assert.True(faded.Mark < whole.Mark * (kept + 0.1f), $"the accent keeps {faded.Mark} of {whole.Mark} in the fade, the body {kept:P0}");
        Assert.True(above.Mark < 200, $"the accent's place above the layer shows {above.Mark}");
    }

    // Each part of a cluster layer's heat map is drawn with only the clusters that reach it, and not at all where none
    // does; the picture is the one every pixel visiting every cluster gives, to a level or two of rounding.
    [WindowFact]
    public void A_cluster_layer_draws_its_heat_only_where_clusters_reach_and_as_drawn_whole()
    {
        var even = AtFirstClusterLayer();
        var random = new Random(3);
        var records = Enumerable.Range(3, 12).Select(id => Record(id, random.Next(-6, 6), random.Next(-4, 4), 2, "#FFFFFF")).ToList();
        foreach (var r in records) r.sizeFactor = random.NextSingle();
        even.CreateEntities([Record(2, 1, 1, 2, "#FFFFFF"), .. records]);
        Frame("clusters", 30);
        // Labels come and go at sizes of their own; the heat map is what is compared.
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);

        var (parts, partsFragments) = Counted("heat in parts", 3, whole: true);
        var (whole, wholeFragments) = DrawnWhole(even);

        Assert.True(partsFragments < wholeFragments - pixels / 2, $"{partsFragments} fragments in parts, {wholeFragments} whole, {pixels} pixels");
        var glow = PixelAt(parts, ClusterPoint(even, even.entityManager!.GetAllSpaces().First(s => s.spaceID == 2)));
        Assert.True(glow.B > 200 && glow.G > 150, $"cluster shows {glow}");
        // Read from the kept field, the heat may put the hottest rims' hard edge a pixel over; a field read half a
        // texel off moves tens of thousands of pixels.
        int differing = Differing(parts, whole, new Rect(0, 0, parts.Width, parts.Height));
        Assert.True(differing < pixels / 2000, $"{differing} pixels differ from the heat map drawn whole");
    }

    // Still, a cluster layer's heat is summed once: each later frame draws it in one pass, reading what was summed.
    // The view left and entered again shows the same heat; clusters that come or move are summed again.
    [WindowFact]
    public void A_still_cluster_layer_draws_its_heat_in_one_pass_and_sums_it_again_when_clusters_change()
    {
        var even = AtStillClusters(4);
        var quad = even.layerRenderer!;
        void Hide() => quad.Enabled = false;

        var (still, _) = Counted("still", 3);
        int draws = Window.Host.LastDrawCalls;
        Engine.AfterLateUpdate += Hide;
        Counted("no heat", 3);
        int without = Window.Host.LastDrawCalls;
        Engine.AfterLateUpdate -= Hide;
        Assert.True(draws - without <= 1, $"{draws - without} draws for the heat map");

        // Down to the spaces layer and back up: the same heat.
        GrayWorldLayersController.zoomLevel = 30f;
        Frame("down", 20);
        GrayWorldLayersController.zoomLevel = 200f;
        Frame("rising again", 40);
        // The way down lets a shooting star fly again.
        Quiet();
        var back = Frame("back up", 3);
        int differing = Differing(still, back, new Rect(0, 0, back.Width, back.Height));
        Assert.True(differing < back.Width * back.Height / 2000, $"{differing} pixels differ from the heat map before leaving");

        // A cluster comes at the right, where no heat was: the frame that takes it in sums the field again (a float
        // texel each), the frames after only read it.
        even.CreateEntities([Record(40, 16, 0, 2, "#FFFFFF")]);
        var fragments = new List<long>();
        Window.Host.CountFragments = true;
        for (int i = 0; i < 8; i++)
        {
            Window.Host.RunFrame(Engine);
            fragments.Add(Window.Host.LastFragments);
        }
        Window.Host.CountFragments = false;
        var newcomer = even.entityManager!.GetAllSpaces().Single(s => s.spaceID == 40);
        var shown = Frame("newcomer", 0);
        Assert.True(fragments.Take(6).Max() > fragments[^1] + 5000, $"fragments after the newcomer: {string.Join(", ", fragments)}");
        Assert.Equal(fragments[^2], fragments[^1]);
        var glow = PixelAt(shown, ClusterPoint(even, newcomer));
        var before = PixelAt(still, ClusterPoint(even, newcomer));
        Assert.True(before.B < 90 && glow.B > 200 && glow.G > 150, $"the newcomer's place shows {glow}, {before} before it came");
    }

    // A still cluster layer's colours, once drawn from the field, are kept: the frame after a change draws them once
    // more into a picture of their own, the frames after read that picture, pixel for pixel, and show what the heat
    // drawn whole shows there. A cluster that comes and a view that moves both start it over.
    [WindowTheory]
    [InlineData("a cluster comes")]
    [InlineData("the view moves")]
    public void A_still_cluster_layer_keeps_the_colours_it_drew_until_its_clusters_or_view_change(string change)
    {
        var even = AtStillClusters(5);
        var ((_, still), (_, bare)) = WithAndWithoutHeat(even);
        long heat = still - bare;

        if (change == "a cluster comes") even.CreateEntities([Record(40, 16, 0, 2, "#FFFFFF")]);
        else BaseCamera.baseMove.SetPosition(new Vector2(1.5f, -0.5f));
        var fragments = new List<long>();
        var frames = new List<FrameCapture>();
        Window.Host.CountFragments = true;
        for (int i = 0; i < 6; i++)
        {
            frames.Add(Window.Host.RunFrame(Engine, capture: true)!);
            fragments.Add(Window.Host.LastFragments);
        }
        Window.Host.CountFragments = false;
        Assert.True(fragments[1] > fragments[^1] + heat / 2, $"fragments after the change: {string.Join(", ", fragments)}; the heat {heat}");
        Assert.All(fragments.Skip(3), f => Assert.Equal(fragments[2], f));
        var kept = frames[^1];
        Assert.Equal(0, Differing(frames[0], kept, new Rect(0, 0, kept.Width, kept.Height), by: 0));

        var (whole, _) = DrawnWhole(even);
        int differing = Differing(kept, whole, new Rect(0, 0, kept.Width, kept.Height));
        Assert.True(differing < kept.Width * kept.Height / 2000, $"{differing} pixels differ from the heat map drawn whole");
    }

    // Where the heat is too faint to show, no pixel of the heat map is drawn: its fragments are about the pixels it
    // changes, not the parts of the face its clusters reach.
    [WindowFact]
    public void A_cluster_layer_draws_its_heat_only_where_it_shows()
    {
        var even = AtFirstClusterLayer();
        var random = new Random(6);
        var records = Enumerable.Range(3, 8).Select(id => Record(id, random.Next(-8, 8), random.Next(-5, 5), 2, "#FFFFFF")).ToList();
        foreach (var r in records) r.sizeFactor = 0.1f + 0.3f * random.NextSingle();
        even.CreateEntities(records);
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        Assert.True(BaseCamera.MainCamera.GetComponent<PostProcessLayer>()!.profile!.TryGetSettings(out Bloom bloom));
        bloom.enabled = false;
        Frame("clusters", 30);
        var ((shown, with), (bare, without)) = WithAndWithoutHeat(even);
        var (whole, _) = DrawnWhole(even);
        bloom.enabled = true;

        var all = new Rect(0, 0, shown.Width, shown.Height);
        int changed = Differing(shown, bare, all, by: 0);
        Assert.True(with - without < changed * 1.6, $"{with - without} fragments for the heat, {changed} pixels it changes");
        int differing = Differing(shown, whole, all);
        Assert.True(differing < shown.Width * shown.Height / 2000, $"{differing} pixels differ from the heat map drawn whole");
    }

    /// <summary>The first cluster layer with a dozen clusters of its own, settled, labels off.</summary>
    private GrayWorldLayerLoader AtStillClusters(int seed)
    {
        var even = AtFirstClusterLayer();
        var random = new Random(seed);
        even.CreateEntities(Enumerable.Range(3, 12).Select(id => Record(id, random.Next(-6, 3), random.Next(-4, 4), 2, "#FFFFFF")).ToList());
        Frame("clusters", 30);
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        return even;
    }

    /// <summary>A frame with the layer's heat map and one without, each with its fragments.</summary>
    private ((FrameCapture Frame, long Fragments) With, (FrameCapture Frame, long Fragments) Without) WithAndWithoutHeat(GrayWorldLayerLoader loader)
    {
        var quad = loader.layerRenderer!;
        void Hide() => quad.Enabled = false;
        var with = Counted("heat", 3);
        Engine.AfterLateUpdate += Hide;
        var without = Counted("no heat", 3);
        Engine.AfterLateUpdate -= Hide;
        return (with, without);
    }

    /// <summary>The layer's face as two triangles of their own corners, drawn whole: a frame, with its fragments.</summary>
    private (FrameCapture Frame, long Fragments) DrawnWhole(GrayWorldLayerLoader loader)
    {
        var filter = loader.layerRenderer!.SceneObject.GetComponent<MeshFilter>()!;
        var face = filter.Mesh!;
        filter.Mesh = new Mesh
        {
            Vertices = face.Triangles.Select(i => face.Vertices[i]).ToArray(),
            Uv = face.Triangles.Select(i => face.Uv[i]).ToArray(),
            Triangles = Enumerable.Range(0, face.Triangles.Length).ToArray(),
        };
        var whole = Counted("heat whole", 3, whole: true);
        filter.Mesh = face;
        return whole;
    }

    // Where clusters pile up the heat passes the gradient's end: it shows the gradient's hottest, palest colour.
    [WindowFact]
    public void Clusters_piled_on_one_place_show_the_hottest_colour_there_on_each_visit()
    {
        var even = AtFirstClusterLayer();
        var pile = Enumerable.Range(3, 30).Select(id => Record(id, 1, 1, 2, "#FFFFFF")).ToList();
        foreach (var r in pile) r.sizeFactor = 1f;
        even.CreateEntities(pile);
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        Assert.True(BaseCamera.MainCamera.GetComponent<PostProcessLayer>()!.profile!.TryGetSettings(out Bloom bloom));
        bloom.enabled = false;
        var middle = ClusterPoint(even, even.entityManager!.GetAllSpaces().First());
        var first = PixelAt(Frame("pile", 20), middle);

        GrayWorldLayersController.zoomLevel = 30f;
        Frame("down", 20);
        GrayWorldLayersController.zoomLevel = 200f;
        Frame("rising again", 40);
        Quiet();
        var again = PixelAt(Frame("pile again", 3), middle);
        bloom.enabled = true;

        // The last texel goes four fifths of the way from the layer's hue to white.
        foreach (var p in new[] { first, again })
            Assert.True(Math.Min(p.R, Math.Min(p.G, p.B)) >= 190, $"the pile shows {p}");
    }

    // Over a cluster layer the bloom spreads its glow on quarter-size copies: beyond the frame without it, it writes
    // little more than the one pass that adds the glow back over the screen.
    [WindowFact]
    public void The_bloom_over_a_cluster_layer_costs_about_one_screen_of_fragments()
    {
        var even = AtFirstClusterLayer();
        even.CreateEntities([Record(2, 1, 1, 2, "#FFFFFF")]);
        Frame("cluster", 20);
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        Assert.True(BaseCamera.MainCamera.GetComponent<PostProcessLayer>()!.profile!.TryGetSettings(out Bloom bloom));
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);

        var (glowing, withBloom) = Counted("bloom on", 3);
        bloom.enabled = false;
        var (plain, without) = Counted("bloom off", 3);
        bloom.enabled = true;

        Assert.True(withBloom - without < pixels * 1.4, $"{withBloom - without} fragments for the bloom, {pixels} pixels");
        // The glow is still there, round the cluster's bright middle.
        var halo = PixelAt(glowing, ClusterPoint(even, even.entityManager!.GetAllSpaces().Single()));
        var bare = PixelAt(plain, ClusterPoint(even, even.entityManager!.GetAllSpaces().Single()));
        Assert.True(halo.R + halo.G + halo.B > bare.R + bare.G + bare.B + 30, $"the cluster shows {halo} with its bloom, {bare} without");
    }

    // Still, the glow is spread once: a frame whose bright copy comes out as the last one's keeps the glow, texel for
    // texel what spreading it again gives. A pan spreads it again in the frame that moves, and the way back shows the
    // first picture at once.
    [WindowFact]
    public void A_still_cluster_layer_keeps_its_glow_and_a_pan_spreads_it_again_at_once()
    {
        var even = AtFirstClusterLayer();
        var random = new Random(6);
        even.CreateEntities(Enumerable.Range(3, 12).Select(id => Record(id, random.Next(-6, 3), random.Next(-4, 4), 2, "#FFFFFF")).ToList());
        Frame("clusters", 30);
        Assert.True(BaseCamera.MainCamera.GetComponent<PostProcessLayer>()!.profile!.TryGetSettings(out Bloom bloom));
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);
        var whole = new Rect(0, 0, size.X, size.Y);
        // The glow spread afresh: its reach changed for a frame and came back.
        FrameCapture Fresh(string name)
        {
            bloom.diffusion += 1f;
            Window.Host.RunFrame(Engine);
            bloom.diffusion -= 1f;
            return Frame(name, 0);
        }

        bloom.enabled = false;
        var (_, without) = Counted("bloom off", 3);
        bloom.enabled = true;
        var (still, kept) = Counted("still", 3);
        // Beyond the frame without it: the pass adding the glow back, the bright copy and its test, no spreading.
        Assert.True(kept - without < pixels * 1.1, $"{kept - without} fragments for the bloom of a still frame, {pixels} pixels");
        Assert.Equal(0, Differing(Fresh("fresh"), still, whole));

        var home = BaseCamera.CameraRect.center;
        BaseCamera.baseMove.SetPosition(home + new Vector2(3f, 1f));
        var (moved, moving) = CountedNow("moved");
        Assert.True(moving - without > pixels * 1.25, $"{moving - without} fragments for the bloom of the frame that moves, {pixels} pixels");
        Assert.True(Differing(moved, still, whole) > pixels / 20, "the pan changes the picture");
        Frame("there", 3);
        Assert.Equal(0, Differing(Fresh("fresh there"), moved, whole));
        BaseCamera.baseMove.SetPosition(home);
        Assert.Equal(0, Differing(Frame("back", 0), still, whole));
    }

    /// <summary>The next frame and the same frame drawn again whole, each with the fragments it wrote.</summary>
    private ((FrameCapture Frame, long Fragments) Next, (FrameCapture Frame, long Fragments) Whole) NextAndWhole(string name)
    {
        var next = CountedNow(name);
        Window.Host.CountFragments = true;
        var whole = Window.Host.RedrawWhole(Engine);
        Window.Host.CountFragments = false;
        return (next, (whole, Window.Host.LastFragments));
    }

    private static int AllDiffering(FrameCapture a, FrameCapture b) => Differing(a, b, new Rect(0, 0, a.Width, a.Height), by: 0);

    /// <summary>The first cluster layer with a dozen clusters, settled, shooting stars off, labels left on.</summary>
    private GrayWorldLayerLoader AtClustersWithLabels(GrayWorldLayersController? entered = null)
    {
        var even = AtFirstClusterLayer(entered);
        var random = new Random(6);
        even.CreateEntities(Enumerable.Range(3, 12).Select(id => Record(id, random.Next(-6, 3), random.Next(-4, 4), 2, "#FFFFFF")).ToList());
        Frame("clusters", 30);
        return even;
    }

    // Still, the bloomed view is not drawn again: the picture it kept goes on the screen in one copy, under the
    // interface, and it is the picture drawing everything whole gives, pixel for pixel.
    [WindowFact]
    public void A_still_cluster_layer_puts_its_kept_picture_on_the_screen_as_drawing_it_whole_would()
    {
        AtClustersWithLabels();
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);
        var ((still, kept), (whole, drawn)) = NextAndWhole("still");
        Assert.True(kept < pixels * 1.2, $"{kept} fragments for a still frame, {pixels} pixels");
        Assert.True(drawn > kept + pixels / 2, $"{drawn} fragments drawn whole, {kept} still");
        Assert.Equal(0, AllDiffering(still, whole));
    }

    // The shared atlas letting go of a picture no longer drawn changes nothing in view: a still cluster layer, with a
    // picture of the atlas in it, goes on drawing only its kept picture through the sweep.
    [WindowFact]
    public void A_picture_the_atlas_lets_go_of_redraws_nothing_of_a_still_cluster_layer()
    {
        AtClustersWithLabels();
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        var at = BaseCamera.MainCamera.Transform.Position + new Vector3(2f, 1f, 10f);
        SceneObject Pictured(string name, byte red, float across)
        {
            var quad = Primitives.CreateObject(Engine, PrimitiveType.Quad, name);
            quad.Transform.Position = at + new Vector3(across, 0f, 0f);
            var pixels = Enumerable.Range(0, 64).Select(i => (i % 4) switch { 0 => red, 3 => (byte)255, _ => (byte)40 }).ToArray();
            quad.GetComponent<MeshRenderer>()!.Material = new Material(Color.white) { Lit = false, MainTexture = Texture2D.FromPixels(Engine, 4, 4, pixels) };
            return quad;
        }
        Pictured("Kept", 250, 0f);
        var gone = Pictured("Gone", 120, -3f);
        Frame("pictures", 3);
        gone.SetActive(false);
        Frame("one gone", 3);

        // Past the frames the atlas keeps an unused picture for, and past its next sweep.
        var fragments = new List<long>();
        Window.Host.CountFragments = true;
        for (int i = 0; i < 200; i++)
        {
            Window.Host.RunFrame(Engine);
            fragments.Add(Window.Host.LastFragments);
        }
        Window.Host.CountFragments = false;
        Assert.True(fragments.All(f => f == fragments[0]), $"fragments per frame: {string.Join(", ", fragments.Distinct())}");
    }

    // A change in a small part redraws that part and the glow it reaches, and shows on the frame it happens: each
    // frame is the one drawing everything whole gives, the first and the ones after it alike.
    [WindowTheory]
    [InlineData("a shooting star crosses")]
    [InlineData("a cluster comes")]
    [InlineData("a bright square moves")]
    [InlineData("a line grows")]
    public void A_change_in_a_cluster_layer_shows_at_once_as_drawing_it_whole_would(string change)
    {
        var even = AtClustersWithLabels();
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);
        var (before, _) = CountedNow("before");
        Func<FrameCapture, bool> shows;
        bool small = true;
        if (change == "a shooting star crosses")
        {
            var stars = Engine.FindObjectsOfType<ShootingStar>(includeInactive: true);
            foreach (var star in stars)
            {
                star.SceneObject.SetActive(true);
                star.Generate(0f);
            }
            bool Seen() => stars.Any(star => star.GlowRenderer?.IsVisible == true);
            for (int i = 0; i < 2000 && !Seen(); i++) Window.Host.RunFrame(Engine);
            Assert.True(Seen(), "no star came into view");
            shows = frame => Differing(frame, before, new Rect(0, 0, frame.Width, frame.Height)) > 0;
        }
        else if (change == "a cluster comes")
        {
            even.CreateEntities([Record(40, 16, 0, 2, "#FFFFFF")]);
            var newcomer = () => even.entityManager!.GetAllSpaces().Single(s => s.spaceID == 40);
            shows = frame => PixelAt(frame, ClusterPoint(even, newcomer())).B > 200;
            small = false;
        }
        else if (change == "a line grows")
        {
            var line = new SceneObject(Engine, "Line").AddComponent<LineRenderer>();
            line.Width = 0.1f;
            line.Material = new Material { Blend = BlendMode.Additive, Lit = false };
            var from = BaseCamera.MainCamera.Transform.Position + new Vector3(-2f, 1f, 10f);
            line.SetPositions([from, from + new Vector3(0.5f, 0f, 0f)]);
            Frame("line", 3);
            var end = from + new Vector3(1.5f, 0f, 0f);
            line.SetPosition(1, end);
            shows = frame => PixelAt(frame, end - new Vector3(0.05f, 0f, 0f)).R > 200;
        }
        else
        {
            var square = Primitives.CreateObject(Engine, PrimitiveType.Quad, "Bright");
            square.Transform.Position = BaseCamera.MainCamera.Transform.Position + new Vector3(2f, 1f, 10f);
            square.GetComponent<MeshRenderer>()!.Material = new Material(Color.white) { Lit = false };
            Frame("square", 3);
            Engine.AfterLateUpdate += () => square.Transform.Position += new Vector3(0.05f, 0f, 0f);
            shows = frame => PixelAt(frame, square.Transform.Position).R > 240;
        }

        var ((first, firstFragments), (firstWhole, wholeFragments)) = NextAndWhole("first");
        Assert.True(shows(first), $"{change}: not shown on its first frame");
        Assert.Equal(0, AllDiffering(first, firstWhole));
        if (small) Assert.True(firstFragments < wholeFragments - pixels / 5, $"{firstFragments} fragments, {wholeFragments} drawn whole");
        // Frames after one another, each working from the pictures the last one kept.
        Frame("on", 5);
        var ((later, _), (laterWhole, _)) = NextAndWhole("later");
        Assert.Equal(0, AllDiffering(later, laterWhole));
    }

    // A long trail crossing the view slantwise changes only a band along it, however much of the view the box around
    // it covers: each frame redraws the band and the glow it reaches, far less than the whole view, and is the frame
    // drawing everything whole gives. In a window of the program's size, where a trail is a few hundred pixels long.
    [WindowFact]
    public void A_long_slanting_shooting_star_trail_redraws_a_band_along_it_as_drawing_it_whole_would()
    {
        AtClustersWithLabels();
        InWindowOf(1280, 720, () =>
        {
            var size = Engine.Input.ScreenSize;
            long pixels = (long)(size.X * size.Y);
            var camera = BaseCamera.MainCamera;
            var stars = Engine.FindObjectsOfType<ShootingStar>(includeInactive: true);
            foreach (var star in stars)
            {
                star.SceneObject.SetActive(true);
                star.Generate(0f);
            }
            // How far across and down the screen a trail's dots in view reach.
            Vector2 Reach(ParticleSystem trail)
            {
                var (low, high) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
                foreach (var dot in trail.Particles)
                {
                    var at = camera.WorldToScreenPoint(trail.WorldPosition(dot));
                    if (at.X < 0 || at.Y < 0 || at.X > size.X || at.Y > size.Y) continue;
                    (low, high) = (Vector2.Min(low, new Vector2(at.X, at.Y)), Vector2.Max(high, new Vector2(at.X, at.Y)));
                }
                return high - low;
            }
            bool Long() => stars.Any(star => star.trailRenderer is { } trail && Reach(trail) is var r && r.X > 400 && r.Y > 250);
            for (int i = 0; i < 5000 && !Long(); i++) Window.Host.RunFrame(Engine);
            Assert.True(Long(), "no trail reached 400 pixels across and 250 down");

            var counts = new List<(long Fragments, long Whole)>();
            for (int i = 0; i < 8; i++)
            {
                // A frame drawn whole leaves the picture it kept behind it: the frame after builds it up again.
                Frame("after the whole one", 0);
                var ((frame, fragments), (whole, wholeFragments)) = NextAndWhole($"trail {i}");
                Assert.Equal(0, AllDiffering(frame, whole));
                counts.Add((fragments, wholeFragments));
            }
            Assert.True(counts.All(c => c.Fragments < c.Whole - pixels / 6), $"fragments and drawn whole: {string.Join(", ", counts)}; {pixels} pixels");
        });
    }

    // A pan, a zoom down a layer and back up, and a second trip into the gray world are each drawn whole and right:
    // the frame that moves is what drawing it whole gives, coming back up shows the first picture again, and the
    // second trip keeps its own pictures, not the first one's.
    [WindowFact]
    public void A_cluster_layer_after_a_pan_a_zoom_down_and_back_and_a_second_trip_draws_as_drawn_whole()
    {
        AtClustersWithLabels();
        // Labels show only once the view moved: the pictures before and after are compared without them.
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        var size = Engine.Input.ScreenSize;
        long pixels = (long)(size.X * size.Y);
        var ((still, stillFragments), _) = NextAndWhole("still");

        var home = BaseCamera.CameraRect.center;
        BaseCamera.baseMove.SetPosition(home + new Vector2(3f, 1f));
        var ((moved, movedFragments), (movedWhole, _)) = NextAndWhole("moved");
        Assert.True(movedFragments > stillFragments + pixels / 2, $"{movedFragments} fragments for the frame that moves, {stillFragments} still");
        Assert.True(AllDiffering(moved, still) > pixels / 20, "the pan changes the picture");
        Assert.Equal(0, AllDiffering(moved, movedWhole));
        BaseCamera.baseMove.SetPosition(home);
        Frame("home", 3);

        GrayWorldLayersController.zoomLevel = 30f;
        Frame("down", 20);
        GrayWorldLayersController.zoomLevel = 200f;
        Frame("rising again", 40);
        Quiet();
        Frame("settled", 30);
        var ((back, _), (backWhole, _)) = NextAndWhole("back");
        Assert.Equal(0, AllDiffering(back, backWhole));
        Assert.True(Differing(back, still, new Rect(0, 0, back.Width, back.Height)) < pixels / 2000, "back up, the layer shows otherwise");

        Engine.Scenes.LoadScene(Constants.SCENE_SPACES);
        Frame("spaces", 30);
        Engine.Scenes.LoadScene(Constants.SCENE_GREY);
        Frame("gray again", 5);
        Uncover();
        AtClustersWithLabels(GrayWorldLayersController.Instance);
        Engine.FindObjectOfType<ClusterTagManager>()!.SceneObject.SetActive(false);
        var ((again, againFragments), (againWhole, _)) = NextAndWhole("second trip");
        Assert.True(againFragments < pixels * 1.2, $"{againFragments} fragments for a still frame of the second trip");
        Assert.Equal(0, AllDiffering(again, againWhole));
    }

    // The window resized, the bloomed view is drawn whole at its new size, and what it keeps from there on is that.
    [WindowFact]
    public void A_cluster_layer_in_a_resized_window_draws_whole_at_its_new_size()
    {
        AtClustersWithLabels();
        InWindowOf(480, 360, () =>
        {
            var ((first, firstFragments), (firstWhole, _)) = NextAndWhole("resized");
            Assert.Equal((480, 360), (first.Width, first.Height));
            Assert.True(firstFragments > 480 * 360, $"{firstFragments} fragments for the frame after the resize");
            Assert.Equal(0, AllDiffering(first, firstWhole));
            Frame("resized on", 3);
            var ((still, stillFragments), (stillWhole, _)) = NextAndWhole("resized still");
            Assert.True(stillFragments < 480 * 360 * 1.2, $"{stillFragments} fragments for a still frame after the resize");
            Assert.Equal(0, AllDiffering(still, stillWhole));
        });
    }

    /// <summary>Runs the body with the window at this size, and puts it back after.</summary>
    private void InWindowOf(int width, int height, Action body)
    {
        var size = Engine.Input.ScreenSize;
        try
        {
            Window.Host.Resize(width, height);
            for (int i = 0; i < 60 && Engine.Input.ScreenSize == size; i++) Window.Host.RunFrame(Engine);
            Assert.Equal(new Vector2(width, height), Engine.Input.ScreenSize);
            body();
        }
        finally
        {
            Window.Host.Resize((int)size.X, (int)size.Y);
            for (int i = 0; i < 60 && Engine.Input.ScreenSize != size; i++) Window.Host.RunFrame(Engine);
        }
    }

    [WindowFact]
    public void Bloom_rises_over_the_spaces_layer_fade_out()
    {
        SceneCatalog.Register(Engine);
        AppManager.worldType = Constants.WorldType.grey;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_GREY);
        Window.Host.RunFrame(Engine);
        Uncover();
        // Held still between levels: the snap would carry the camera out of the fade.
        Engine.FindObjectOfType<GrayWorldCameraZoomController>()!.Enabled = false;
        // A white square that rides with the camera, so only the glow around it changes with the level.
        var square = Primitives.CreateObject(Engine, PrimitiveType.Quad, "Bright");
        square.Transform.SetParent(BaseCamera.MainCamera.Transform, false);
        square.Transform.LocalPosition = new Vector3(2f, 0f, 10f);
        square.GetComponent<MeshRenderer>()!.Material = new Material(Color.white) { Lit = false };

        int GlowAt(float level)
        {
            GrayWorldLayersController.zoomLevel = level;
            var frame = Frame("bloom" + level, 4);
            var edge = BaseCamera.MainCamera.WorldToScreenPoint(square.Transform.Position + new Vector3(0.5f, 0f, 0f));
            var p = frame.GetPixel((int)edge.X + 5, (int)edge.Y);
            return p.R + p.G + p.B;
        }

        int none = GlowAt(30f), low = GlowAt(36f), high = GlowAt(49f);
        Assert.True(high > low + 40 && low >= none, $"glow at 30, 36 and 49: {none}, {low}, {high}");
    }

    // Right of the centre, a label draws its text to the left; a long count runs out of the text's box. Labels show
    // at a random size from half to full, letters included.
    [WindowTheory]
    [InlineData(1f)]
    [InlineData(0.75f)]
    [InlineData(0.6f)]
    [InlineData(0.5f)]
    public void A_cluster_label_draws_within_the_box_it_merges_by(float scale)
    {
        var layers = EnterGray();
        Window.Host.RunFrame(Engine);
        Quiet();
        var record = Record(1, 3, 0, 2, "#FFFFFF");
        record.SpaceCount = 12_345_678;
        record.sizeFactor = 0.05f;
        layers.EvenLayer.loader!.CreateEntities([record]);
        Window.Host.RunFrame(Engine);
        GrayWorldLayersController.zoomLevel = 200f;
        var tags = Engine.FindObjectOfType<ClusterTagManager>()!;
        ClusterTag? tag = null;
        for (int i = 0; i < 600 && (tag?.leftText?.Color.a ?? 0f) < 1f; i++)
        {
            Window.Host.RunFrame(Engine);
            tag = tags.activeTags.FirstOrDefault();
        }
        Assert.NotNull(tag);
        Assert.True(tag.OnRight);
        tag.Transform.LocalScale = new Vector3(scale, scale, scale);
        var frame = Frame("label" + scale, 2);
        var box = tag.ScreenBox();
        Assert.True(box.width > tag.leftText!.RectTransform.ScreenRect.width, "the count runs past its text box");

        // The letters are what changes when the text is hidden: their faint edges too, at the smallest sizes.
        tag.leftText.SetAlpha(0f);
        var bare = Frame("bare" + scale, 0);
        int inside = 0, outside = 0;
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var (p, q) = (frame.GetPixel(x, y), bare.GetPixel(x, y));
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) < 30) continue;
                if (box.Contains(new Vector2(x + 0.5f, y + 0.5f))) inside++;
                else outside++;
            }
        Assert.True(inside > 40, $"{inside} letter pixels in the label's box {box}");
        Assert.True(outside == 0, $"{outside} letter pixels beside the label's box {box}");
    }

    /// <summary>Where the layer view puts a record of this loader in the main camera's frame.</summary>
    private static Vector3 ClusterPoint(GrayWorldLayerLoader loader, SpaceEntity s)
    {
        float m = loader.GetLoadMultipiler();
        var origin = loader.layerOrigin.Offset / m - MainFloatOrigin.CurrentOffset;
        return new Vector3((float)origin.x + (s.x + s.displacementX) / m, (float)origin.y + (s.y + s.displacementY) / m, 0f);
    }
}
