using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces scene's world: its camera rig, the pool, filters, mode switch and the grid loader of spaces.</summary>
public static class SpacesWorld
{
    // Spaces stand 150 to 162 units off the plane; the camera keeps above them.
    public const float NearZoom = 170f;
    public const float FarZoom = 300f;
    public const float StartZ = -230f;
    public static readonly Rect MoveLimit = new(-1200, -1200, 2400, 2400);

    public static SpacesTypeController Build(Engine engine)
    {
        var camera = CameraRigPlaceholder.BuildPlanarRig<MoveAndZoom>(engine, MoveLimit, NearZoom, FarZoom, StartZ);
        camera.GetComponent<BaseCamera>()!.CenterZoomOnAwake = false;
        CameraRigPlaceholder.KeepInterfaceDragsOffTheMap(engine);
        // Presses, drags and releases reach the posts and the world-space price panel through their colliders.
        camera.AddComponent<ColliderPointerCaster>().EventMask = 1 << Post.PostsLayer | 1 << PriceBlockController.Layer;

        var world = new SceneObject(engine, "SpacesWorld");
        world.AddComponent<SpacesInterestFallback>();
        world.AddComponent<SpacesPool>();
        world.AddComponent<SpacesDatabaseManager>();
        Brimvale.TagSystem.SpaceTagsScene.Build(engine, Constants.WorldType.civilized);
        var filters = world.AddComponent<Filters>();
        var filtersController = world.AddComponent<FiltersController>();
        filtersController.filters = filters;

        var loader = GridLoaderUnder<SpacesGridLoader>(engine, camera, 240, 6);
        loader.spacesPerBlock = 50;

        var mode = world.AddComponent<SpacesTypeController>();
        mode.SpacesGridLoader = loader;
        mode.filtersController = filtersController;

        var posts = new SceneObject(engine, "PerSpacePosts");
        var postsPool = new SceneObject(engine, "PostsPool");
        var postsLoader = posts.AddComponent<PerSpacePostsDataLoader>();
        postsLoader.SpacesLoader = loader;
        postsLoader.PostsPool = postsPool.Transform;
        mode.PostsDataLoader = postsLoader;
        mode.PostsTracker = BuildTrackers(engine, camera);

        world.AddComponent<StandaloneSpacesLoader>().SpacesGridLoader = loader;
        // Nothing in the world hands it objects yet; it stands ready beside the loaders.
        world.AddComponent<ObjectActivator>();
        // A second, older way of loading spaces by blocks; off, since the grid loads this world.
        var blockLoader = new SceneObject(engine, "BlockSpacesLoader");
        blockLoader.AddComponent<SpacesDataLoader>();
        blockLoader.SetActive(false);
        world.AddComponent<UserSpaceInfoGraphicManager>().SpacesLoader = loader;
        world.AddComponent<UsersDataLoader>();
        var overlay = BuildTapOverlay(engine);
        SpacesCamera.Build(engine, camera, overlay);
        SpacesTokens.Build(engine, overlay);
        LeaderboardPanel.Build(engine);
        mode.BuyModeGridLoader = BuildBuyMode(engine, camera, mode);
        return mode;
    }

    /// <summary>
    /// The off-screen indicators, one per algorithm under one object that buy mode hides; the switcher, made first,
    /// leaves only the stored algorithm's tracker active before any of them starts. They ride on the camera, so the
    /// heat tracker's glow stays over the view; the arrows are placed in the world on every view change.
    /// </summary>
    private static SceneObject BuildTrackers(Engine engine, SceneObject camera)
    {
        var root = new SceneObject(engine, "PostsTracker", camera.Transform);
        var switcher = new SceneObject(engine, "PostsAlgorithmSwitcher", root.Transform).AddComponent<PostsAlgorithmSwitcher>();
        var clustering = new SceneObject(engine, "Clustering", root.Transform);
        clustering.AddComponent<OverlapCalculator>();
        var heatObject = new SceneObject(engine, "Heatmap", root.Transform) { Layer = PostsTrackerHeatmap.GlowLayer };
        heatObject.AddComponent<MeshFilter>();
        var glow = heatObject.AddComponent<MeshRenderer>();
        var heat = heatObject.AddComponent<PostsTrackerHeatmap>();
        heat.material = glow.Material = new Material(new Color(1f, 0.62f, 0.3f, 0.85f))
            { Name = "Tracker glow", Shader = "PostsHeatGlow", Blend = BlendMode.Additive, Lit = false };
        switcher.trackers =
        [
            new SceneObject(engine, "Arrows", root.Transform).AddComponent<PostsTrackerArrows>(),
            clustering.AddComponent<PostsTrackerClustering>(),
            new SceneObject(engine, "StaticFourDirections", root.Transform).AddComponent<PostsTrackerStaticFourDirections>(),
            new SceneObject(engine, "FourDirections", root.Transform).AddComponent<PostsTrackerFourDirections>(),
            heat,
        ];
        return root;
    }

    /// <summary>Under the camera, so the grid follows the point the camera looks at.</summary>
    private static T GridLoaderUnder<T>(Engine engine, SceneObject camera, int size, int resolution) where T : GridLoader, new()
    {
        var loader = new SceneObject(engine, typeof(T).Name, camera.Transform).AddComponent<T>();
        loader.size = size;
        loader.resolution = resolution;
        return loader;
    }

    /// <summary>The heat map on the plane, its close control, and the buy-mode loader under the camera, off until buy mode.</summary>
    private static BuyModeGridLoader BuildBuyMode(Engine engine, SceneObject camera, SpacesTypeController mode)
    {
        var heatmapObject = new SceneObject(engine, "Heatmap");
        heatmapObject.AddComponent<GridLayout>();
        var tiles = new SceneObject(engine, "Tilemap", heatmapObject.Transform);
        tiles.AddComponent<Tilemap>();
        // Tiles carry no shape of their own: one area over the whole map takes the taps, and the map finds the tile.
        tiles.AddComponent<BoxCollider2D>().Size = new Vector2(TilemapHeatmap.TapAreaSide, TilemapHeatmap.TapAreaSide);
        var heatmap = heatmapObject.AddComponent<TilemapHeatmap>();
        heatmap.Gridlines = BuildGridlines(engine);
        tiles.AddComponent<TouchEventTrigger>().OnTapTriggerEvent.AddListener(heatmap.OnTap);

        BuildBlockPool(engine, heatmapObject.Transform);
        SpacesHeatObjects.BuildPriceBlock(engine);

        var close = heatmapObject.AddComponent<HeatmapCloseButton>();
        close.OnCloseEvent += mode.SwitchToNormalMode;
        if (engine.FindObjectOfType<SpacesOSReciever>() is { } receiver)
        {
            receiver.SpacesTypeController = mode;
            receiver.closeButton = close;
        }

        // Wide enough for the view from the far limit; each cell asks for the two by two blocks it covers.
        var loader = GridLoaderUnder<BuyModeGridLoader>(engine, camera, 480, 12);
        loader.Enabled = false;
        // The quadtree way of loading blocks stays off: the grid asks for each block once and draws each answer once.
        var blocks = new SceneObject(engine, "HeatmapDataLoader");
        blocks.SetActive(false);
        blocks.AddComponent<HeatmapDataLoader>().blockSize = Constants.BUY_MODE_CELL_SIZE;
        SpacesBuyModeInterface.Build(engine, mode, close, heatmap);
        SpacesModeControls.Build(engine, mode);
        SpacesNavigation.Build(engine);
        SpacesDecoration.Build(engine, mode, MoveLimit);
        return loader;
    }

    /// <summary>Block-sized cells, enough of them to cover the view from the buy mode's farthest pull-back.</summary>
    private static HeatmapGridlines BuildGridlines(Engine engine)
    {
        var lines = new SceneObject(engine, "HeatmapGridlines").AddComponent<HeatmapGridlines>();
        lines.lineMaterial = new Material { Name = "Heat-map grid lines", Color = new Color(1f, 1f, 1f, 0.35f), Blend = BlendMode.Alpha, Lit = false };
        lines.cellSize = Constants.BUY_MODE_CELL_SIZE;
        lines.gridCount = 30;
        return lines;
    }

    public const int PooledBlocks = 8;

    private static readonly Template BlockTemplate = new("Block", o =>
    {
        o.AddComponent<MeshFilter>().Mesh = Primitives.Shared(PrimitiveType.Quad);
        o.AddComponent<MeshRenderer>().Material = new Material { Blend = BlendMode.Alpha };
        o.Transform.LocalScale = new Vector3(Constants.BUY_MODE_CELL_SIZE, Constants.BUY_MODE_CELL_SIZE, 1);
        o.AddComponent<BlockObject>();
    });

    /// <summary>Block objects made ahead beside the heat map, for block views that need an object of their own.</summary>
    private static void BuildBlockPool(Engine engine, Transform parent)
    {
        var holder = new SceneObject(engine, "BlockObjects", parent);
        // Off while its fields are set: the pool fills itself when it is created.
        holder.SetActive(false);
        var pool = holder.AddComponent<HeatMapNodePool>();
        (pool.ObjectType, pool.intialSize) = (BlockTemplate, PooledBlocks);
        holder.SetActive(true);
    }

    /// <summary>The tap ripple and the space name label, over the world and under the controls.</summary>
    private static Transform BuildTapOverlay(Engine engine)
    {
        var canvas = new SceneObject(engine, "SpacesOverlay").AddComponent<Canvas>();
        canvas.SortingOrder = -1;

        var ripple = WorldInterface.Rect(engine, "TouchIndicator", canvas.Transform, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(60, 60));
        var ring = ripple.SceneObject.AddComponent<Image>();
        ring.RaycastTarget = false;
        ring.Color = new Color(1f, 1f, 1f, 0.6f);
        var indicator = ripple.SceneObject.AddComponent<TouchIndicatorController>();
        indicator.animationTime = 0.4f;
        indicator.minScale = 40f;
        indicator.maxScale = 120f;

        var label = WorldInterface.Rect(engine, "SpaceNameLabel", canvas.Transform, new(0.5f, 0.5f), new(0f, 0f), Vector2.Zero, new(300, 34));
        var frame = label.SceneObject.AddComponent<Image>();
        frame.RaycastTarget = false;
        frame.Color = new Color(0.05f, 0.08f, 0.15f, 0.85f);
        var text = WorldInterface.Stretch(engine, "Text", label.Transform).SceneObject.AddComponent<Text>();
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleCenter;
        label.SceneObject.AddComponent<SpaceNameLabelController>();
        SpacesScreenWidgets.BrandSpaceLabel(engine, canvas.Transform);
        return canvas.Transform;
    }
}

/// <summary>
/// On a start straight into the spaces scene no interest was entered; the first interest the host offers stands
/// in, and the grid is built again for it once the host's list has come.
/// </summary>
public sealed class SpacesInterestFallback : Component
{
    private bool settled;

    /// <summary>Whether the scene's interest is known, entered or stood in for.</summary>
    public bool Settled => settled;

    /// <summary>Raised once, when the host's list comes after the scene has started and the stand-in is taken.</summary>
    public event Action? OnSettled;

    protected override void Awake() => settled = !NeedsInterest || TryTakeFirst();

    protected override void Update()
    {
        if (settled || !TryTakeFirst()) return;
        settled = true;
        if (NeedsInterest) Log.Warning("No interest entered and the host offers none");
        else if (Engine.FindObjectOfType<SpacesGridLoader>() is { Enabled: true } loader)
        {
            loader.CleanGrid();
            loader.Enabled = false;
            loader.Enabled = true;
        }
        // The own spaces were asked for before there was an interest.
        if (StandaloneSpacesLoader.IsInitialize) StandaloneSpacesLoader.Instance.CreateMySpaces();
        SafeRaise.Each(OnSettled, "OnSettled");
    }

    private static bool NeedsInterest => AppManager.IsInitialize && AppManager.Instance.dataContainer.LastInterestID is 0 or -1;

    private static bool TryTakeFirst()
    {
        var source = InterestsOSDataSource.Instance;
        // The own spaces too, as the globe waits for them: what follows the stand-in (the claim button, the
        // navigator, the own-space loader) reads them once, when it is taken.
        if (!source.IsDataReady || !SpacesOSDataSource.Instance.IsDataReady) return false;
        // An empty list will not change: there is nothing to wait for.
        if (FirstOf(source) is not { ID: not 0 } first) return true;
        // Taken whole, as a tap on its globe icon would: the gallery's display, the centre toast and the brand
        // space's label name the interest, and the name and the display's frame show the icon's colour.
        var data = AppManager.Instance.dataContainer;
        data.LastInterestID = first.ID;
        data.LastInterestName = first.interestName;
        data.LastInterestColorHash = first.tintColor;
        data.LastInterestColor = InterestsGlobe.IconImageColour;
        Log.Info($"No interest entered; the spaces world shows the host's first interest, {first.ID}");
        return true;
    }

    // Apart, so the frames that wait for the host's list make no closure.
    private static Interest? FirstOf(InterestsOSDataSource source)
    {
        Interest? first = null;
        source.List(list => first = list.Count > 0 ? list[0] : null);
        return first;
    }
}
