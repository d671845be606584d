using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>The world scenes as their builders make them, drawn in the window frame after frame once they settle.</summary>
[Collection(WindowCollection.Name)]
public sealed class SteadyFrameDrawingTests : WindowTest
{
    public SteadyFrameDrawingTests(WindowFixture window)
        : base(window)
    {
    }

    public override void Dispose()
    {
        GrayWorldLayersController.MainCameraIndex = 1;
        base.Dispose();
    }

    private void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Window.Host.RunFrame(Engine);
    }

    /// <summary>Frames, out of 120 drawn ones (or fewer, up to <paramref name="done"/>), that allocated on the main thread, with how much.</summary>
    private List<string> FramesThatAllocated(Func<bool>? done = null)
    {
        var found = new List<string>();
        for (int i = 0; i < 120 && done?.Invoke() != true; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0) found.Add($"#{i} {made} B");
        }
        return found;
    }

    // A shooting star, a colour change or an icon's pulse may start in a few frames; every other frame makes no garbage.
    private static void AssertSteady(string world, List<string> frames) =>
        Assert.True(frames.Count <= 6, $"{world}: frames that allocated: {string.Join(", ", frames)}");

    /// <summary>
    /// More labels or meshes than any scene here shows, drawn, then hidden as a left scene's are: the frames in which
    /// the window drops what it kept for them make no garbage either. A few go first, so what is done once in a process
    /// is done.
    /// </summary>
    [WindowTheory]
    [InlineData("labels")]
    [InlineData("meshes")]
    public void What_the_window_kept_for_things_no_longer_drawn_is_dropped_without_garbage(string kind)
    {
        var camera = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        camera.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
        camera.AddComponent<Camera>();
        Engine.Time.TargetFrameRate = 1000;
        DrawThenHide(kind, 10);
        var found = DrawThenHide(kind, 6000);
        Assert.True(found.Count == 0, $"frames that allocated: {string.Join(", ", found)}");
    }

    /// <summary>Frames that allocated from shortly after the things were hidden until their copies were swept.</summary>
    private List<string> DrawThenHide(string kind, int count)
    {
        var root = new SceneObject(Engine, "Things");
        if (kind == "labels")
        {
            root.AddComponent<Canvas>();
            for (int i = 0; i < count; i++)
            {
                var o = new SceneObject(Engine, "Label", root.Transform);
                var rect = o.AddComponent<RectTransform>();
                rect.AnchoredPosition = new System.Numerics.Vector2(i % 60 * 10 - 300, i / 60 * 4 - 200);
                rect.SizeDelta = new System.Numerics.Vector2(40, 10);
                var label = o.AddComponent<Text>();
                label.FontSize = 6;
                label.text = $"{count} #{i}";
            }
        }
        else
        {
            var cube = Primitives.Shared(PrimitiveType.Cube);
            for (int i = 0; i < count; i++)
            {
                var o = Primitives.CreateObject(Engine, PrimitiveType.Cube);
                o.Transform.SetParent(root.Transform);
                o.Transform.Position = new System.Numerics.Vector3(i % 80 * 0.1f - 4, i / 80 * 0.08f - 3, 0);
                o.Transform.LocalScale = new System.Numerics.Vector3(0.05f, 0.05f, 0.05f);
                o.GetComponent<MeshFilter>()!.Mesh = new Mesh { Vertices = cube.Vertices, Triangles = cube.Triangles, Uv = cube.Uv };
            }
        }
        Run(3);
        root.SetActive(false);
        Run(3);
        // Long enough for the copies to go stale and be swept.
        var found = new List<string>();
        for (int i = 0; i < 400; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (made > 0) found.Add($"#{i} {made} B");
        }
        return found;
    }

    /// <summary>The spaces world until at least 50 spaces have come and a few seconds of frames more.</summary>
    private void EnterSpacesWorld()
    {
        SceneCatalog.Register(Engine);
        AppManager.Instance.dataContainer.LastInterestID = 1;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        var manager = Engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager()!;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (manager.SpacesNumber < 50 && DateTime.UtcNow < until) Run(1);
        Run(300);
    }

    [WindowFact]
    public void A_shown_label_given_a_new_text_each_frame_makes_little_more_than_the_layout_it_keeps()
    {
        using var server = new SampleServerSession("new-text-drawing-7e2a");
        EnterSpacesWorld();
        var label = Engine.FindObjectsOfType<SpaceObject>().Select(s => s.NameTextMesh)
            .First(t => t is not null && t.IsVisible && t.text.Length > 0)!;
        var names = Enumerable.Range(0, 120).Select(i => $"Space {1000 + i}").ToArray();
        long made = 0;
        foreach (var name in names)
        {
            label.text = name;
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Each new text keeps its laid-out block in the text cache: its runs, pieces and letters (nine quads here, about
        // 700 B with the cache's entry); laying it out makes only the texts of its words besides. A timed effect may add
        // a little in a frame or two.
        long perText = made / names.Length;
        Assert.True(perText < 1500, $"{perText} B a new text");
    }

    // Texts of several lengths, each shown once. Over many frames the cache's sweep lets the first layouts go; over a
    // few, as labels come into a turning view while others leave it, each text is gone from view a frame later, long
    // before the sweep would let its layout go. Either way a new text lays out into a block let go of, and a text of
    // one line of one run is drawn from its own string: nothing is made for it.
    [WindowTheory]
    [InlineData("reused-layout-5d3f", 2000, 480, 240)]
    [InlineData("left-layout-2c8e", 3000, 100, 40)]
    public void Labels_shown_with_new_texts_frame_after_frame_reuse_the_layouts_of_texts_gone_and_show_their_own(
        string session, int firstNumber, int count, int measuredFrom)
    {
        using var server = new SampleServerSession(session);
        EnterSpacesWorld();
        var label = Engine.FindObjectsOfType<Text>().First(t => t.IsActiveAndEnabled && t.text == "Leaderboard");
        var box = label.RectTransform.ScreenRect;
        // The label's pixels.
        List<(byte R, byte G, byte B, byte A)> Shown(string text)
        {
            label.text = text;
            var frame = Window.Host.RunFrame(Engine, capture: true)!;
            var pixels = new List<(byte, byte, byte, byte)>();
            for (int y = (int)box.yMin; y < box.yMax; y++)
                for (int x = (int)box.xMin; x < box.xMax; x++)
                    pixels.Add(frame.GetPixel(x, y));
            return pixels;
        }
        static int Differing(List<(byte R, byte G, byte B, byte A)> a, List<(byte R, byte G, byte B, byte A)> b) =>
            a.Zip(b).Count(p => Math.Max(Math.Abs(p.First.R - p.Second.R), Math.Max(Math.Abs(p.First.G - p.Second.G), Math.Abs(p.First.B - p.Second.B))) > 48);

        var first = Shown("Top 10");
        var names = Enumerable.Range(0, count).Select(i => i % 3 == 0 ? $"Top {firstNumber + i} of all" : $"Top {firstNumber + i}").ToArray();
        long made = 0;
        for (int i = 0; i < names.Length; i++)
        {
            label.text = names[i];
            long before = GC.GetAllocatedBytesForCurrentThread();
            Window.Host.RunFrame(Engine);
            if (i >= measuredFrom) made += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // A timed effect may add a little in a frame or two.
        long perText = made / (names.Length - measuredFrom);
        Assert.True(perText < 100, $"{perText} B a new text");

        // The first text again, laid out into a block that held a longer one, shows as it first did, and differs
        // from the longer one.
        var again = Shown("Top 10");
        var longer = Shown(names[^3]);
        Assert.True(Differing(first, longer) > 50, $"the longer text differs in only {Differing(first, longer)} pixels");
        Assert.True(Differing(first, again) < 5, $"the text shown again differs in {Differing(first, again)} pixels");
    }

    [WindowFact]
    public void The_spaces_world_fed_by_the_sample_server_with_its_minimap_and_buy_mode_draws_without_garbage()
    {
        using var server = new SampleServerSession("steady-drawing-4b1c");
        EnterSpacesWorld();
        Assert.True(RenderRegistry.Of(Engine).Renderers.Count(r => r is MeshRenderer { IsVisible: true }) > 50);
        AssertSteady("spaces", FramesThatAllocated());
        // Pictured spaces and posts, small on screen, share the atlas's draws instead of one draw per picture.
        var pictures = RenderRegistry.Of(Engine).Renderers.OfType<MeshRenderer>()
            .Where(r => r.IsVisible && r.Material?.MainTexture is { IsReleased: false }
                && (r.Mesh == Primitives.Shared(PrimitiveType.Sphere) || r.Mesh == Primitives.Shared(PrimitiveType.Quad)))
            .Select(r => r.Material!.MainTexture).Distinct().Count();
        Assert.True(pictures > 50 && Window.Host.MeshDraws < pictures / 2, $"{Window.Host.MeshDraws} draws for {pictures} pictures");
        // Its spheres are small on screen and opaque: most of them are ray-cast quads, not triangles.
        int spheres = RenderRegistry.Of(Engine).Renderers.OfType<MeshRenderer>()
            .Count(r => r.IsVisible && r.Mesh == Primitives.Shared(PrimitiveType.Sphere) && r.Material is { Blend: BlendMode.Opaque });
        Assert.True(spheres > 50 && Window.Host.ImpostorSpheres > spheres / 2, $"{Window.Host.ImpostorSpheres} impostors for {spheres} spheres");

        Engine.FindObjectOfType<SpacesTypeController>()!.SwitchToBuyMode();
        Run(300);
        AssertSteady("buy mode", FramesThatAllocated());

        // A toast's text is laid out once, in the first frames of its fade in, not again each frame of it.
        var toast = ToastMessageController.Instance;
        toast.ShowMessage("Your space has been updated", 5f);
        Run(3);
        var group = toast.GetComponent<CanvasGroup>()!;
        var fading = FramesThatAllocated(() => group.Alpha >= 0.95f);
        Assert.True(group.Alpha >= 0.95f, $"the toast faded in only to {group.Alpha}");
        AssertSteady("a toast fading in", fading);
    }

    [WindowFact]
    public void The_interests_globe_draws_without_garbage()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_INTERESTS);
        Run(300);
        AssertSteady("interests", FramesThatAllocated());
    }

    [WindowFact]
    public void The_gray_world_draws_without_garbage()
    {
        SceneCatalog.Register(Engine);
        AppManager.worldType = Constants.WorldType.grey;
        Engine.Scenes.LoadFirstScene(Constants.SCENE_GREY);
        Run(300);
        AssertSteady("gray", FramesThatAllocated());
    }
}
