/*
 * Feeds one of the two cross-fading gray layers and draws it. OnInitialize picks the mode from
 * layerIndex. The base loader then asks GetLoadArea for a rectangle in the layer's frame, LoadData
 * sends it to the server, and the answer returns through CreateEntities and ToSpaceEntity into
 * entityManager. Layer coordinates are world coordinates less layerOrigin.Offset, so requests add
 * the offset, records subtract it, and OriginChange and PlaceOwnSpaces correct what is already
 * held when it moves. Update keeps the camera texture at screen size and, for clusters, rebuilds
 * the heat map each frame.
 */
using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The loader of one gray layer: works out where the layer's part of the world lies in its own frame, asks the
/// server for the blocks the base loader picks, and keeps the records in the store of its mode (single spaces on
/// layer 1, clusters above).
/// </summary>
public sealed class GrayWorldLayerLoader : DynamicDataLoader
{
    /// <summary>
    /// Length of both point arrays and the cap on points per frame; the heat map is told the same
    /// number, so the three must change together.
    /// </summary>
    public const int maxClusters = 255;

    public bool DebugLoadRequest;
    /// <summary>
    /// Maps layer coordinates to world coordinates: world is local plus Offset. Offset is kept in
    /// doubles, so local values can stay small enough for floats.
    /// </summary>
    public FloatOrigin layerOrigin = new();
    public int layerIndex = 1;
    public Camera? layerCamera;
    public MeshRenderer? layerRenderer;
    public Texture?[] layersGradinet = Array.Empty<Texture?>();
    public SpacesPool? pool;
    public FiltersController? FilterController;
    public Material UnlitMaterialPref = new() { Lit = false, Blend = BlendMode.Alpha };
    public Material heatMapMaterialPref = new() { Name = "ClusterHeatMap", Shader = "HeatMap", Lit = false, Blend = BlendMode.Alpha };
    public Text? IntensityText;
    public Text? SizeText;
    public float intensityStep = 0.05f;
    public float sizeStep = 0.05f;
    /// <summary>
    /// X multiplies each cluster point's size and Y is its intensity; UpdateHeatMap reads both
    /// every frame, so a change shows at the next Update.
    /// </summary>
    public Vector2 property = new(1f, 0.3f);
    [SetInScene] public GrayWorldLayersController? layersController;
    public SpacesManger? spaceManager;
    public Material? unlitMaterial { get; private set; }
    public Material? heatMapMaterial { get; private set; }
    /// <summary>
    /// Starts at (0, 0), which no usable screen size equals, so the first valid size makes a
    /// texture.
    /// </summary>
    private (int w, int h) lastScreenSize;
    private RenderTexture? picture;
    /// <summary>
    /// The main camera's clear flags from before DrawOnScreen changed them; meaningful only while
    /// DrawsOnScreen is true.
    /// </summary>
    private CameraClearFlags screenClear;
    /// <summary>
    /// Layer offset as it stood just before GetLoadArea consulted the origin; OriginChange
    /// subtracts it to learn how far the frame moved.
    /// </summary>
    private Vector2d offsetBeforeSnap;
    /// <summary>
    /// The layer offset the own spaces were last placed against. A difference from
    /// layerOrigin.Offset is what makes GetLoadArea place them again.
    /// </summary>
    private Vector2d ownSpacesFrame;
    /// <summary>
    /// Reused every frame to avoid allocating, so UpdateHeatMap has to clear the entries it does
    /// not fill.
    /// </summary>
    private readonly Vector4[] points = new Vector4[maxClusters];
    private readonly Vector4[] props = new Vector4[maxClusters];

    public float ClusterSizeMultiplier { get; set; } = 1f;
    /// <summary>
    /// The store that every load, unload and query goes through: spaceManager on layer 1,
    /// clusterManager above. It is null until OnInitialize has run, and the methods here treat that
    /// as nothing loaded.
    /// </summary>
    public IGraySpacesManager? entityManager { get; private set; }
    public GrayWebSocketEntityDataSource? GreyEntityDataSource { get; private set; }
    public PredefinedLogosOSDataSource? logosDataSource { get; private set; }
    public bool spacesMode { get; private set; }
    public GraySpaceManager clusterManager { get; private set; } = new();
    public GrayMySpacesDataSource? mySpacesdataSource { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        spaceManager = new SpacesManger { spacesPool = pool };
        spaceManager.Initialize(FilterController, true);
        GreyEntityDataSource = GrayWebSocketEntityDataSource.Instance;
        logosDataSource = PredefinedLogosOSDataSource.Instance;
        // Draws with copies, so the texture and gradient set later do not alter the preset
        // materials.
        unlitMaterial = new Material(UnlitMaterialPref);
        heatMapMaterial = new Material(heatMapMaterialPref);
        // Comes after the materials exist, because a new picture is assigned to unlitMaterial only
        // at the moment it is made.
        UpdateRendertTexture();
    }

    /// <summary>The layer camera draws at screen size; its texture is remade only when the screen's size changes.</summary>
    public void UpdateRendertTexture()
    {
        var screen = Engine.Input.ScreenSize;
        var size = ((int)screen.X, (int)screen.Y);
        // With no camera yet or an empty screen this returns before lastScreenSize is written, so
        // the call from Update tries again on a later frame.
        if (size == lastScreenSize || layerCamera is null || size.Item1 <= 0 || size.Item2 <= 0) return;
        picture?.Release();
        picture = RenderTexture.Create(Engine, size.Item1, size.Item2, SceneObject);
        if (picture is not null) picture.Name = SceneObject.Name + " camera";
        if (unlitMaterial is not null) unlitMaterial.MainTexture = picture;
        // While the camera draws on the screen its target must stay null; the new picture is kept
        // until DrawOnScreen(false) hands it back.
        if (!DrawsOnScreen) layerCamera.TargetTexture = picture;
        lastScreenSize = size;
    }

    /// <summary>The layer camera draws straight on the screen, under the main camera's view, not into its picture.</summary>
    public bool DrawsOnScreen { get; private set; }

    /// <summary>
    /// Shown whole, the layer's picture covers the screen texel for pixel with nothing under it but the main camera's
    /// clear: drawn first on the screen, in that clear, with the main view over it, it looks the same, and no
    /// screen-sized texture is cleared, filled and blended over the screen every frame.
    /// </summary>
    public void DrawOnScreen(bool on, Camera main)
    {
        if (layerCamera is null) return;
        // The switch runs only on a change. Repeating it with on still true would store the
        // already replaced Depth flags in screenClear and lose the main camera's real ones.
        if (on != DrawsOnScreen)
        {
            DrawsOnScreen = on;
            if (on)
            {
                screenClear = main.ClearFlags;
                layerCamera.ClearFlags = screenClear;
                // The main camera now clears depth only; clearing colour would wipe the layer
                // picture drawn before it.
                main.ClearFlags = CameraClearFlags.Depth;
            }
            else
            {
                main.ClearFlags = screenClear;
                layerCamera.ClearFlags = CameraClearFlags.SolidColor;
                layerCamera.BackgroundColor = Color.clear;
            }
            layerCamera.TargetTexture = on ? null : picture;
        }
        // Copied on every call, not just at the switch, so the layer camera's clear follows a main
        // background colour that changes meanwhile.
        if (on) layerCamera.BackgroundColor = main.BackgroundColor;
    }

    protected override void Start()
    {
        base.Start();
        layerOrigin.OnSnapToCenter += OriginChange;
    }

    public override void OnInitialize()
    {
        // The mode is settled here, so a new layerIndex changes the store and material only at the
        // next OnInitialize, while requests and ToSpaceEntity read layerIndex directly.
        spacesMode = layerIndex == 1;
        if (spacesMode)
        {
            entityManager = spaceManager;
            mySpacesdataSource = GrayMySpacesDataSource.Instance;
            // Own spaces are created against the offset in force now, before the Reset below.
            // Recording it lets GetLoadArea notice if the reset moved the frame and place them
            // again.
            ownSpacesFrame = layerOrigin.Offset;
            if (mySpacesdataSource.GetAllSpaces() is { } mine) CreateEntities(mine);
            // Removing the handler before adding it keeps a single subscription however often the
            // layer is initialised; otherwise each list change would be handled several times.
            mySpacesdataSource.OnMySpacesListChange -= UpdateSpace;
            mySpacesdataSource.OnMySpacesListChange += UpdateSpace;
            if (layerCamera is not null) layerCamera.Enabled = true;
            if (layerRenderer is not null) layerRenderer.Material = unlitMaterial;
            SetUniformScale(false);
        }
        else
        {
            // A loader that served layer 1 before may still be subscribed, and own spaces have no
            // place among clusters.
            if (mySpacesdataSource is not null) mySpacesdataSource.OnMySpacesListChange -= UpdateSpace;
            entityManager = clusterManager;
            if (layerCamera is not null) layerCamera.Enabled = false;
            SetUniformScale(true);
            // Gradients are stored from zero while layers count from one: layer 2 takes entry 1.
            // An index outside the array leaves the texture as it was.
            if (layerIndex > 0 && layerIndex - 1 < layersGradinet.Length) heatMapMaterial?.SetTexture("_HeatTex", layersGradinet[layerIndex - 1]);
            if (layerRenderer is not null) layerRenderer.Material = heatMapMaterial;
        }
        // The origin is reset before loading starts, so the first requests and their records use
        // the new frame.
        layerOrigin.Reset();
        InitLoadData();
    }

    /// <summary>
    /// On for clusters, off for single spaces. FitHeatMapToQuad derives one scale for both axes
    /// from the quad's X size alone. Does nothing when the renderer or its CameraLayer is missing.
    /// </summary>
    private void SetUniformScale(bool on)
    {
        if (layerRenderer?.SceneObject.GetComponent<CameraLayer>() is { } cameraLayer) cameraLayer.uniformScale = on;
    }

    /// <summary>m: this layer's frame against the main camera's (1/6 a layer up, 6 a layer down).</summary>
    public float GetLoadMultipiler() => 1f / GrayWorldLayersController.GetMultiplierBetweenLayers(GrayWorldLayersController.MainCameraIndex, layerIndex, false);

    /// <summary>
    /// The same ratio taken from the zoom table: 1/10 for a layer one above the main camera's, 10
    /// for one below.
    /// </summary>
    public float GetZoomMultiplier() => 1f / GrayWorldLayersController.GetMultiplierBetweenLayers(GrayWorldLayersController.MainCameraIndex, layerIndex, true);

    /// <summary>
    /// Turns the base loader's area, given in the main camera's frame, into this layer's frame, and
    /// on the way moves the layer camera and settles the origin. It has side effects, so it is more
    /// than a query.
    /// </summary>
    public override Rect GetLoadArea()
    {
        var main = MainFloatOrigin.Instance;
        main.OnCameraChange();
        float m = GetLoadMultipiler();
        var area = base.GetLoadArea();
        // The area's centre as a world position, in this layer's units: main offset plus local
        // centre, times m. It is computed in doubles because the offset may be large.
        var w = (main.Offset + new Vector2d(area.center)) * m;
        var rect = Rect.MinMaxRect(area.xMin * m, area.yMin * m, area.xMax * m, area.yMax * m);
        // The layer shares the main camera's frame, so it takes over the main origin outright. The
        // rectangle's centre is read again after SetPosition, since the camera may just have been
        // moved.
        if (m == 1f && layerIndex == GrayWorldLayersController.MainCameraIndex)
        {
            BaseCamera.baseMove.SetPosition(main.floatOrigin.TryToReset(BaseCamera.CameraRect.center));
            rect.center = BaseCamera.CameraRect.center;
            layerOrigin.Offset = main.Offset;
        }
        else if (Math.Abs(main.Offset.x) >= Math.Abs(rect.center.X))
        {
            // Saved before GetWorldValue so that, if the origin snaps, OriginChange can compare
            // the old offset with the new one.
            offsetBeforeSnap = layerOrigin.Offset;
            rect.center = layerOrigin.GetWorldValue(w - layerOrigin.Offset);
        }
        if (layerCamera is not null)
            layerCamera.Transform.Position = new Vector3(rect.center, m * BaseCamera.MainCamera.Transform.Position.Z);
        if (layerOrigin.Offset != ownSpacesFrame) PlaceOwnSpaces();
        return rect;
    }

    /// <summary>
    /// Own spaces outlive every area unload, and a held record keeps the frame it was made in: once the layer's frame
    /// has moved (a re-initialisation's reset, the main origin's fold or unfold), they are placed anew from the host's
    /// world coordinates, or they would be drawn as far off as the frame moved.
    /// </summary>
    private void PlaceOwnSpaces()
    {
        // Recorded before the early return, so a layer without own spaces does not come back here
        // on every load.
        ownSpacesFrame = layerOrigin.Offset;
        if (!spacesMode || spaceManager is null || mySpacesdataSource?.GetAllSpaces() is not { } mine) return;
        foreach (var record in mine)
        {
            if (spaceManager.GetSpaceObject(record.id) is not { SpaceEntity: { isMySpace: true } held } shown) continue;
            var placed = ToSpaceEntity(record, true);
            // The held record is changed in place, so whoever refers to it sees the new position;
            // the scene object is then moved to match.
            held.x = placed.x;
            held.y = placed.y;
            held.displacementX = placed.displacementX;
            held.displacementY = placed.displacementY;
            shown.Transform.Position = SpaceObjectUtilities.GetGreyPosition(held, SpaceObjectUtilities.GetSizeFactor(held).X);
        }
    }

    /// <summary>
    /// Sends the edges in world units, in the order top, bottom, right, left. The answer arrives
    /// later through CreateEntities, which is why records are checked against the layer again
    /// there.
    /// </summary>
    public override void LoadData(Rect area, int count)
    {
        if (GreyEntityDataSource is null) return;
        var (ox, oy) = CutOffset();
        if (DebugLoadRequest) LogRequest(area, ox, oy);
        GreyEntityDataSource.SendMsg((int)area.yMax + oy, (int)area.yMin + oy, (int)area.xMax + ox, (int)area.xMin + ox, layerIndex, count, CreateEntities);
    }

    public override void LoadData(Rect area, Rect exclude, int spacesCount)
    {
        if (GreyEntityDataSource is null) return;
        var (ox, oy) = CutOffset();
        if (DebugLoadRequest) LogRequest(area, ox, oy);
        GreyEntityDataSource.SendMsg((int)area.yMax + oy, (int)area.yMin + oy, (int)area.xMax + ox, (int)area.xMin + ox, layerIndex, spacesCount,
            (int)exclude.yMax + oy, (int)exclude.yMin + oy, (int)exclude.xMax + ox, (int)exclude.xMin + ox, CreateEntities);
    }

    /// <summary>
    /// Whole part of the offset, cut toward zero. ToSpaceEntity cuts the same way and puts the
    /// remaining fraction into the displacement, so the two must keep the same rounding.
    /// </summary>
    private (int x, int y) CutOffset() => ((int)layerOrigin.Offset.x, (int)layerOrigin.Offset.y);

    private void LogRequest(Rect area, int ox, int oy) =>
        Log.Info("layerIndex : " + layerIndex + " (int)area.center.x  : " + ((int)area.center.X + ox) + "  (int)area.center.y : "
            + ((int)area.center.Y + oy) + " (int)(area.height/2) : " + (int)(area.height / 2));

    public override void UnloadDataOutside(Rect area) => entityManager?.RemoveSpaces(area, false);

    public override void UnloadAllData() => entityManager?.RemoveAllSpaces();

    /// <summary>
    /// Called for own spaces and as the server's callback. The test of this skips an answer that
    /// arrives once the loader has been destroyed.
    /// </summary>
    public void CreateEntities(List<GreyWebSocketEntity> greyEntities)
    {
        if (this) StartCoroutine(CreateEntitiesRoutine(greyEntities));
    }

    /// <summary>
    /// It has no yield return, so once started it runs to the end in one step and adds the records
    /// as one batch. An exception inside the loop drops the whole batch.
    /// </summary>
    private IEnumerator CreateEntitiesRoutine(List<GreyWebSocketEntity>? greyEntities)
    {
        if (!this || greyEntities is null || entityManager is null) yield break;
        var list = new List<SpaceEntity>();
        try
        {
            foreach (var record in greyEntities)
            {
                // Drops records of another level, such as an answer to a request sent before the
                // loader changed its layer.
                if (record.zoomLevel != layerIndex) continue;
                var e = record;
                bool mine = false;
                if (spacesMode && mySpacesdataSource is { } own && own.Contains(e.spaceID))
                {
                    mine = true;
                    // For an own space the local source's record replaces the server's; if it has
                    // none, the server's is used.
                    e = own.GetById(e.spaceID) ?? e;
                }
                list.Add(ToSpaceEntity(e, mine));
            }
        }
        catch (Exception ex)
        {
            Log.Error("GrayWorldLayerLoader CreateEntities : " + ex.Message);
            yield break;
        }
        entityManager.AddSpaces(list);
    }

    /// <summary>
    /// Converts a record to the layer's current frame. With an offset of 1000.25, X 1010 becomes x
    /// 10 and the displacement loses 0.25. Flagged spaces get no displacement and, on layer 1, size
    /// 2. An exception is logged and the record is returned with the fields filled so far.
    /// </summary>
    public SpaceEntity ToSpaceEntity(GreyWebSocketEntity webEntity, bool isMySpace)
    {
        var s = new SpaceEntity();
        try
        {
            double ox = layerOrigin.Offset.x, oy = layerOrigin.Offset.y;
            long ix = (long)ox, iy = (long)oy;
            bool brand = (webEntity.flags & SpaceEntity.BRIMVALE_SPACE) != 0;
            s.spaceCount = webEntity.SpaceCount;
            s.isCluster = layerIndex != 1;
            s.x = webEntity.X - ix;
            s.y = webEntity.Y - iy;
            s.displacementX = brand ? 0f : webEntity.displacementX - (float)(ox - ix);
            s.displacementY = brand ? 0f : webEntity.displacementY - (float)(oy - iy);
            s.displacementZ = webEntity.displacementZ;
            s.sizeFactor = s.isCluster ? webEntity.sizeFactor * ClusterSizeMultiplier : brand ? 2f : webEntity.sizeFactor;
            s.spaceID = webEntity.id;
            s.uniqueId = webEntity.id;
            s.isInteresting = webEntity.isInteresting is > 0;
            s.logoId = webEntity.logoId;
            s.flags = webEntity.flags;
            s.imageType = webEntity.imageType;
            s.isMySpace = isMySpace;
            // A negative logoId means no predefined logo: colour and thumbnail version come from
            // the record itself, with version 0 when the text is not a number. Clusters are then
            // set to white.
            if (webEntity.logoId < 0)
            {
                s.SetDominantColor(webEntity.dominantColor);
                if (s.isCluster) s.dominantColor = Color.white;
                s.thumbVer = long.TryParse(webEntity.logoLastChanged, out var v) ? v : 0;
            }
            else if (logosDataSource is not null)
            {
                s.dominantColor = logosDataSource.GetPreDefinedColor(webEntity.logoId, 99);
                s.thumbVer = logosDataSource.GetPreDefinedThumbVer(webEntity.logoId, 99);
            }
        }
        catch (Exception e)
        {
            Log.Error("GrayWorldLayerLoader ToSpaceEntity : " + e.Message);
        }
        return s;
    }

    /// <summary>
    /// Handles changes of the own-spaces list, so every record is marked as own. Ignored outside
    /// spaces mode.
    /// </summary>
    public void UpdateSpace(List<GreyWebSocketEntity>? spaces)
    {
        if (!spacesMode || spaces is null || spaceManager is null) return;
        foreach (var record in spaces) spaceManager.UpdateSpace(ToSpaceEntity(record, true));
    }

    /// <summary>
    /// The layer origin moved under the records: they move back by as far as it moved. (By its whole offset they
    /// would be lost on every re-base after the first.)
    /// </summary>
    public void OriginChange()
    {
        // If the offset goes from 100 to 300, a record at local 250 must move by -200 to 50 to
        // stay at world 350.
        var moved = layerOrigin.Offset - offsetBeforeSnap;
        entityManager?.MoveSpaces(new Vector2(-(float)moved.x, -(float)moved.y));
    }

    public Rect GetView()
    {
        var cam = layerCamera ?? BaseCamera.MainCamera;
        // The layer camera already stands in the layer's frame; only the main camera's field has
        // to be scaled by m.
        float m = layerCamera is null ? GetLoadMultipiler() : 1f;
        var field = cam.GetField(-cam.Transform.Position.Z);
        var scaled = Rect.MinMaxRect(field.xMin * m, field.yMin * m, field.xMax * m, field.yMax * m);
        return RectUtility.Scale(scaled, 0.4f);
    }

    /// <summary>
    /// Returns a new list, so callers may sort or cut it without touching the store. On layer 1 it
    /// holds single spaces.
    /// </summary>
    public List<SpaceEntity> GetAllClusters() => entityManager?.GetAllSpaces().ToList() ?? new List<SpaceEntity>();

    public List<SpaceEntity> GetRandomClusterInView(int count)
    {
        var all = GetAllClusters();
        var view = GetView();
        // Keeps the store's order and takes the first matches, so fewer than count may come back.
        return all.Where(s => view.Contains(s.GetWorldSpacePosition())).Take(Math.Min(count, all.Count)).ToList();
    }

    public List<SpaceEntity> GetHighestClusterCountInView(int count)
    {
        var all = GetAllClusters();
        // Ranks all held records by spaceCount; the sort is stable, so equal counts keep the
        // store's order.
        return all.OrderByDescending(s => s.spaceCount).Take(Math.Min(count, all.Count)).ToList();
    }

    public bool IsCenterSpace(GreyWebSocketEntity entity) => (entity.flags & SpaceEntity.BRIMVALE_SPACE) != 0;

    public void ResetCounter() => GreyEntityDataSource?.ResetCounter();

    /// <summary>Developer control of the clusters' point size, 0.5 to 2.</summary>
    public void ChangeSize(bool Up)
    {
        property.X = Math.Clamp(property.X + (Up ? sizeStep : -sizeStep), 0.5f, 2f);
        if (SizeText is not null) SizeText.text = "Size : " + property.X.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Developer control of the clusters' point intensity, 0.05 to 0.65.</summary>
    public void ChangeIntensity(bool Up)
    {
        property.Y = Math.Clamp(property.Y + (Up ? intensityStep : -intensityStep), 0.05f, 0.65f);
        if (IntensityText is not null) IntensityText.text = "Intensity : " + property.Y.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The load area with its width set to its height, about the same centre: the square the points fill.</summary>
    public Rect PointSquare()
    {
        // An area 300 wide and 200 high centred on x 50 gives x from -50 to 150.
        var area = LoadArea;
        return Rect.MinMaxRect(area.center.X - area.height / 2, area.yMin, area.center.X + area.height / 2, area.yMax);
    }

    /// <summary>The record's point in the load square, each coordinate clamped to 0..1.</summary>
    public Vector2 GetClusterNormliazePosition(SpaceEntity space)
    {
        var square = PointSquare();
        var p = space.GetWorldSpacePosition();
        return new Vector2(Mathf.InverseLerp(square.xMin, square.xMax, p.X), Mathf.InverseLerp(square.yMin, square.yMax, p.Y));
    }

    protected override void Update()
    {
        UpdateRendertTexture();
        if (entityManager is null) return;
        if (spacesMode)
        {
            // While neither layer is fully shown MainLayer is null, and the spaces keep their last
            // active state.
            if (GrayWorldLayersController.Instance.MainLayer is { } main) entityManager.ActiveSpaces(main.Index == 1);
            return;
        }
        UpdateHeatMap();
    }

    /// <summary>Up to 255 cluster points of the square, sized from their size factors, handed to the heat map.</summary>
    private void UpdateHeatMap()
    {
        if (heatMapMaterial is null || entityManager is null) return;
        var square = PointSquare();
        int i = 0;
        if (square.height > 0)
        {
            foreach (var s in clusterManager.Records)
            {
                var p = s.GetWorldSpacePosition();
                if (!square.Contains(p)) continue;
                points[i] = new Vector4((p.X - square.xMin) / square.width, (p.Y - square.yMin) / square.height, 0, 0);
                // Size factor 0 gives 0.01 of the square, 0.5 gives 0.055, and 1 or more gives
                // 0.1, before the multiplier in property.X.
                props[i] = new Vector4(Mathf.Lerp(0.01f, 0.1f, Mathf.Clamp01(s.sizeFactor)) * property.X, property.Y, 0, 0);
                if (++i == maxClusters) break;
            }
        }
        // Wipes the tail, or points from an earlier, fuller frame would remain in the arrays.
        for (int k = i; k < maxClusters; k++) points[k] = props[k] = Vector4.Zero;
        heatMapMaterial.SetInt("_Points_Length", maxClusters);
        heatMapMaterial.SetInt("_PointsL", i);
        heatMapMaterial.SetVectorArray("_Properties", props);
        heatMapMaterial.SetVectorArray("_Points", points);
        FitHeatMapToQuad(square);
    }

    /// <summary>
    /// The quad under the camera shows the part of the square it covers: its texture coordinates are mapped into the
    /// square, both taken into the main camera's frame.
    /// </summary>
    private void FitHeatMapToQuad(Rect square)
    {
        if (heatMapMaterial is null || layerRenderer?.Mesh is not { } mesh || square.height <= 0) return;
        float m = GetLoadMultipiler();
        // The two offsets are subtracted in doubles before the cast to float, since each may be
        // large while their difference is small.
        var origin = layerOrigin.Offset / m - MainFloatOrigin.CurrentOffset;
        var centre = new Vector2((float)origin.x, (float)origin.y) + square.center / m;
        float side = square.height / m;
        float quad = layerRenderer.Transform.LocalScale.X * mesh.Bounds.Size.X;
        var camera = BaseCamera.MainCamera.Transform.Position;
        float scale = quad / side;
        heatMapMaterial.TextureScale = new Vector2(scale, scale);
        // Centres the quad's window on the camera. With a side of 100 and a quad of 40 the scale
        // is 0.4; a camera at the square's centre gives offset 0.3, so the quad shows 0.3 to 0.7.
        heatMapMaterial.TextureOffset = (new Vector2(camera.X, camera.Y) - centre) / side + new Vector2(0.5f - 0.5f * scale);
    }

    /// <summary>The own-spaces source goes with the spaces layer that reads it.</summary>
    protected override void OnDisable()
    {
        // Without this the source would go on calling a disabled loader.
        if (mySpacesdataSource is not null) mySpacesdataSource.OnMySpacesListChange -= UpdateSpace;
        if (GrayMySpacesDataSource.IsIntialiaze) GrayMySpacesDataSource.Instance.Dispose();
    }
}
