using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The spaces scene's interface until the spaces world exists: the world interface with the zoom slider and
/// buttons, the minimap and the gesture tutorial. The loading indicator is the grid loader's to show and hide.
/// </summary>
public static class SpacesPlaceholderInterface
{
    public const string TutorialKey = "spaces_gesture_tutorial";
    /// <summary>Seen by the map camera only.</summary>
    public const int MinimapLayer = 8;
    /// <summary>How far behind the map camera its view reaches: past the deepest seeded space, with room for the arrow.</summary>
    public const float MapReachBehind = MinimapCameraController.Height - SpaceObjectUtilities.DeepestSeededDepth + 10f;

    public static void Build(Engine engine)
    {
        var canvas = WorldInterface.Build(engine);
        BuildZoomControls(engine, canvas.Transform);
        BuildMinimap(engine, canvas.Transform);
        BuildTutorial(engine, canvas.Transform);
    }

    private static void BuildZoomControls(Engine engine, Transform canvas)
    {
        var track = WorldInterface.Rect(engine, "ZoomSlider", canvas, new(1f, 0.5f), new(1f, 0.5f), new(-40, 40), new(14, 220));
        var background = track.SceneObject.AddComponent<Image>();
        background.Color = new Color(1f, 1f, 1f, 0.35f);
        var fill = WorldInterface.Stretch(engine, "Fill", track.Transform).SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.3f, 0.7f, 1f);
        var handle = WorldInterface.Rect(engine, "Handle", track.Transform, new(0.5f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(26, 26));
        var knob = handle.SceneObject.AddComponent<Image>();
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        // It shows the zoom; moving it does nothing, so it takes no finger and keeps its look.
        slider.Interactable = false;
        slider.DisabledColor = Color.white;
        track.SceneObject.AddComponent<ZoomSlider>();
        var fade = track.SceneObject.AddComponent<ZoomSliderFade>();
        fade.images = new[] { background, fill, knob };

        var buttons = WorldInterface.Rect(engine, "ZoomButtons", canvas, new(1f, 0.5f), new(1f, 1f), new(-24, -90), new(48, 110));
        buttons.SceneObject.AddComponent<ZoomByButtons>();
        ZoomButton(engine, buttons.Transform, "ZoomIn", "+", 1f, global::Brimvale.ZoomButton.ZoomButtonType.ZoomIn);
        ZoomButton(engine, buttons.Transform, "ZoomOut", "-", 0f, global::Brimvale.ZoomButton.ZoomButtonType.ZoomOut);
    }

    private static void ZoomButton(Engine engine, Transform parent, string name, string label, float y, ZoomButton.ZoomButtonType type)
    {
        var r = WorldInterface.Rect(engine, name, parent, new(0.5f, y), new(0.5f, y), Vector2.Zero, new(48, 48));
        r.SceneObject.AddComponent<Image>().Color = new Color(0.1f, 0.12f, 0.18f, 0.85f);
        r.SceneObject.AddComponent<ZoomButton>().zoomButtonType = type;
        var text = WorldInterface.Stretch(engine, "Text", r.Transform).SceneObject.AddComponent<Text>();
        text.text = label;
        text.FontSize = 30;
        text.Alignment = TextAnchor.MiddleCenter;
    }

    private static void BuildMinimap(Engine engine, Transform canvas)
    {
        var holder = WorldInterface.Rect(engine, "Minimap", canvas, new(1f, 1f), new(1f, 1f), new(-16, -16), new(212, 212));
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        var map = WorldInterface.Rect(engine, "MapImage", holder.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -6), new(200, 200));
        var image = map.SceneObject.AddComponent<RawImage>();
        image.RaycastTarget = false;

        var cameraObject = new SceneObject(engine, "MinimapCamera");
        var mapCamera = cameraObject.AddComponent<Camera>();
        mapCamera.Orthographic = true;
        mapCamera.BackgroundColor = new Color(0.05f, 0.06f, 0.09f);
        // The map camera stands nearer the plane than the spaces do (they stand 150 units and more off it): its view
        // reaches back over the world's whole depth, or the map would show the plane alone.
        mapCamera.NearClipPlane = -MapReachBehind;
        mapCamera.FarClipPlane = 200f;
        mapCamera.CullingMask &= ~(1 << PostsTrackerHeatmap.GlowLayer);
        var grid = Primitives.CreateObject(engine, PrimitiveType.Plane, "MinimapGrid");
        grid.Layer = MinimapLayer;
        grid.Transform.EulerAngles = new Vector3(-90, 0, 0);
        grid.Transform.LocalScale = new Vector3(20f, 1f, 20f);
        grid.GetComponent<MeshRenderer>()!.Material!.Color = new Color(0.16f, 0.22f, 0.2f);
        cameraObject.AddComponent<MinimapCameraController>().GridPlane = grid.Transform;
        cameraObject.AddComponent<MainCameraSkipsLayer>();
        BuildCenterSpaceArrow(engine, cameraObject.Transform);

        var controller = holder.SceneObject.AddComponent<MapController>();
        controller.mapCamera = mapCamera;
        controller.mapImage = image;
        controller.canvasGroup = group;
    }

    /// <summary>Where the central brand space stands: the middle of the plane, at the depth of a space sent at 0.</summary>
    public static readonly Vector3 BrandSpacePlace = new(0f, 0f, -150f);
    public const float ArrowRing = 18f;

    /// <summary>Nearest of all to the map camera, so no space covers it; its tip sits on a ring toward the brand space.</summary>
    private static void BuildCenterSpaceArrow(Engine engine, Transform mapCamera)
    {
        var tag = new SceneObject(engine, "BrimvaleSpaceTag");
        tag.Transform.Position = BrandSpacePlace;
        var pivot = new SceneObject(engine, "CenterSpaceArrow", mapCamera) { Layer = MinimapLayer };
        pivot.Transform.LocalPosition = new Vector3(0f, 0f, 5f - MapReachBehind);
        var tracker = pivot.AddComponent<MinimapCenterSpaceTracker>();
        (tracker.BrimvaleSpaceTag, tracker.MinimapCamera) = (tag.Transform, mapCamera);
        var arrow = new SceneObject(engine, "Arrow", pivot.Transform) { Layer = MinimapLayer };
        arrow.Transform.LocalPosition = new Vector3(0f, ArrowRing, 0f);
        arrow.AddComponent<MeshFilter>().Mesh = ArrowMesh();
        arrow.AddComponent<MeshRenderer>().Material = new Material(new Color(1f, 0.8f, 0.25f)) { Name = "Minimap arrow", Lit = false };
    }

    /// <summary>A triangle pointing up its local y, drawn from both faces.</summary>
    private static Mesh ArrowMesh() => new()
    {
        Name = "Arrow",
        Vertices = [new(-2.5f, -2f, 0f), new(0f, 3f, 0f), new(2.5f, -2f, 0f)],
        Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
        Triangles = [0, 1, 2, 0, 2, 1],
    };

    private static readonly string[] TutorialPages =
    {
        "Drag to look around the spaces",
        "Pinch or turn the wheel to fly forward and back",
        "Tap a shape to open it",
    };

    private static void BuildTutorial(Engine engine, Transform canvas)
    {
        var root = WorldInterface.Stretch(engine, "GestureTutorial", canvas);
        var tutorial = root.SceneObject.AddComponent<GestureTutorialV2>();
        tutorial.tutorialName = TutorialKey;
        root.SceneObject.AddComponent<SpaceGestureTutorial>();
        tutorial.pages = WorldInterface.TutorialPages(engine, root.Transform, TutorialPages, 520, 0.9f);
        BuildTutorialPoint(engine, tutorial);
        new SceneObject(engine, "NativeButtonOverlay").AddComponent<NativeButtonOverlayController>().gestureTutorial = tutorial;
        WorldInterface.RegisterTutorial(tutorial);
    }

    /// <summary>
    /// The place the tutorial points at: a hand over the nearest space with a post, seen while the tutorial shows and
    /// gone with it when the gallery is entered.
    /// </summary>
    private static void BuildTutorialPoint(Engine engine, GestureTutorialV2 tutorial)
    {
        var point = new SceneObject(engine, "GestureTutorialSpace");
        point.AddComponent<GestureTutorialSpacePosition>();
        point.AddComponent<SpaceGestureTutorial>();
        var hand = new SceneObject(engine, "Hand", point.Transform);
        hand.AddComponent<SpriteRenderer>().Sprite = RichTextUtil.EmojiSprite(engine, "1f44b");
        // Beside the space and a little nearer the camera than its body.
        hand.Transform.LocalPosition = new Vector3(6f, -6f, -12f);
        hand.Transform.LocalScale = new Vector3(TutorialHandSize);
        var swing = hand.AddComponent<SeeSawScale>();
        (swing.speed, swing.min, swing.max) = (4f, 0.85f * TutorialHandSize, 1.1f * TutorialHandSize);
        hand.SetActive(false);
        tutorial.OnStart += () => { if (hand) hand.SetActive(true); };
        tutorial.OnClose += () => { if (hand) hand.SetActive(false); };
    }

    public const float TutorialHandSize = 8f;

    /// <summary>The minimap's grid lies on the plane; only the map camera shows it.</summary>
    private sealed class MainCameraSkipsLayer : Component
    {
        protected override void Start() => BaseCamera.MainCamera.CullingMask &= ~(1 << MinimapLayer);
    }
}
