/*
 * Assembles the display in code rather than from a saved scene. Build is the entry: it hands the
 * canvas transform to one builder per group of controls, and each makes its rects through
 * WorldInterface, adds components and fills in the fields those components work from. The cluster
 * labels go another way, since BuildClusterTags gives the manager only a template, whose callback
 * runs BuildTag and, through it, Side for the two halves of a label.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The gray world's on-screen display on the world canvas: zoom slider and altitude marker, read-out, console,
/// device note, loading indicator, the create and go-to controls, and the cluster labels.
/// </summary>
public static class GrayInterface
{
    private static readonly Color Panel = new(0.08f, 0.09f, 0.12f, 0.85f);

    /// <summary>
    /// The loading indicator and the camera controller are looked up in the engine during this
    /// call, so both have to exist before it runs; the layers and the mover come from the caller.
    /// </summary>
    public static void Build(Engine engine, Canvas canvas, GrayWorldLayersController layers, MoveCameraToPositionGrey mover)
    {
        var root = canvas.Transform;
        BuildZoomScale(engine, root);
        BuildReadouts(engine, root, layers);
        BuildControls(engine, root, mover);
        BuildClusterTags(engine, root);
        var loading = new SceneObject(engine, "GrayLoading").AddComponent<GrayLoadingIndecatorController>();
        loading.indicator = engine.FindObjectOfType<LoadingIndicator>();
        var press = new SceneObject(engine, "GrayLongPress").AddComponent<GrayLongPressHandler>();
        // At 1 a press lands where the finger is. The handler scales the press's offset from the
        // screen centre by this, so the field's default of 0 would turn every press into one at
        // the centre.
        press.indicatorScaleOffset = 1f;
        press.zoomInGray = new ZoomInGray { targetZoomLevel = 30f };
    }

    private static void BuildZoomScale(Engine engine, Transform canvas)
    {
        var track = WorldInterface.Rect(engine, "GrayZoomSlider", canvas, new(0f, 0.5f), new(0f, 0.5f), new(32, 0), new(10, 240));
        track.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.25f);
        var fill = WorldInterface.Stretch(engine, "Fill", track.Transform).SceneObject.AddComponent<Image>();
        fill.Color = new Color(0.55f, 0.75f, 1f, 0.9f);
        var handle = WorldInterface.Rect(engine, "Handle", track.Transform, new(0.5f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(22, 22));
        handle.SceneObject.AddComponent<Image>();
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Direction = SliderDirection.BottomToTop;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle;
        // The slider only displays the zoom and takes no dragging. That leaves it in its disabled
        // state, which is why the disabled colour is the one set.
        slider.Interactable = false;
        slider.DisabledColor = Color.white;
        track.SceneObject.AddComponent<GrayZoomSlider>();

        // The altitude marker rides a scale beside the slider, with the camera's height in the current frame.
        var scale = WorldInterface.Rect(engine, "AltitudeScale", canvas, new(0f, 0.5f), new(0f, 0.5f), new(58, 0), new(2, 240));
        scale.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.4f);
        var marker = WorldInterface.Rect(engine, "AltitudeMarker", scale.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(14, 4));
        marker.SceneObject.AddComponent<Image>().Color = new Color(1f, 0.8f, 0.35f);
        var meter = marker.SceneObject.AddComponent<AltitudeMeterController>();
        // Altitudes here are negative, so the "min" is numerically the greater of the two. The
        // marker is anchored at the middle of a scale 240 high, which makes -120 and 120 the
        // scale's two ends; changing that height means changing these too.
        meter.minAltitude = -3.5f;
        meter.maxAltitude = -300f;
        meter.minUIHeight = -120f;
        meter.maxUIHeight = 120f;
    }

    private static void BuildReadouts(Engine engine, Transform canvas, GrayWorldLayersController layers)
    {
        // The pivot is the box's bottom-left corner. The slider reaches 120 above the canvas's
        // middle line, so a box starting at 140 clears it by 20.
        var box = WorldInterface.Rect(engine, "GrayZoomText", canvas, new(0f, 0.5f), new(0f, 0f), new(18, 140), new(90, 30));
        box.SceneObject.AddComponent<Image>().Color = Panel;
        var readout = WorldInterface.Stretch(engine, "Text", box.Transform).SceneObject.AddComponent<Text>();
        readout.FontSize = 18;
        readout.Alignment = TextAnchor.MiddleCenter;
        var zoomText = box.SceneObject.AddComponent<GrayZoomTextUI>();
        zoomText.text = readout;
        zoomText.Min = 1f;
        zoomText.Max = 12.22f;

        var console = WorldInterface.Rect(engine, "GrayWorldConsole", canvas, new(1f, 1f), new(1f, 1f), new(-16, -16), new(320, 70));
        var consoleText = console.SceneObject.AddComponent<Text>();
        consoleText.Alignment = TextAnchor.UpperRight;
        consoleText.FontSize = 15;
        consoleText.Color = new Color(0.85f, 0.9f, 1f);
        var gray = console.SceneObject.AddComponent<GrayWorldConsole>();
        gray.text = consoleText;
        gray.layersController = layers;

        var note = WorldInterface.Rect(engine, "GrayNotSupportNote", canvas, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(560, 60));
        var noteText = note.SceneObject.AddComponent<Text>();
        noteText.text = "This device's graphics are too weak for the gray world";
        noteText.FontSize = 20;
        noteText.Alignment = TextAnchor.MiddleCenter;
        // The text is in place from the start but transparent, so raising its alpha is enough to
        // show it.
        noteText.SetAlpha(0f);
        note.SceneObject.AddComponent<GrayNotSupportNote>();
    }

    /// <summary>
    /// The buttons stack upwards from the bottom-right corner in steps of 60; at 44 high that
    /// leaves 16 between neighbours, so a fourth would go at 204.
    /// </summary>
    private static void BuildControls(Engine engine, Transform canvas, MoveCameraToPositionGrey mover)
    {
        var create = ButtonAt(engine, canvas, "CreateSpace", "+ Space", new(-24, 24));
        var buy = create.SceneObject.AddComponent<BuySpaceGrayWorld>();
        create.OnClick += buy.CreateSpace;

        var centre = ButtonAt(engine, canvas, "GoToCenter", "Centre", new(-24, 84));
        var goCentre = centre.SceneObject.AddComponent<GoToCenterGreyWorld>();
        goCentre.moveCameraToPosition = mover;
        centre.OnClick += goCentre.GoToCenter;

        var mine = ButtonAt(engine, canvas, "GoToMySpace", "My space", new(-24, 144));
        var goMine = mine.SceneObject.AddComponent<GoToMySpaceGrayWorld>();
        goMine.moveCameraToPosition = mover;
        // No OnClick is wired here, unlike the two buttons above: GoToMySpaceGrayWorld subscribes
        // to this button in its own Start, and a second subscription would skip a space at each
        // click.
        goMine.button = mine;
        goMine.image = mine.SceneObject.GetComponent<Image>();
    }

    private static Button ButtonAt(Engine engine, Transform canvas, string name, string label, Vector2 position)
    {
        var r = WorldInterface.Rect(engine, name, canvas, new(1f, 0f), new(1f, 0f), position, new(120, 44));
        r.SceneObject.AddComponent<Image>().Color = Panel;
        var text = WorldInterface.Stretch(engine, "Text", r.Transform).SceneObject.AddComponent<Text>();
        text.text = label;
        text.FontSize = 18;
        text.Alignment = TextAnchor.MiddleCenter;
        return r.SceneObject.AddComponent<Button>();
    }

    private static void BuildClusterTags(Engine engine, Transform canvas)
    {
        var holder = WorldInterface.Stretch(engine, "ClusterTags", canvas);
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        // The holder stretches over the whole canvas, so it must let touches through to the world
        // and the controls beneath it.
        group.BlocksRaycasts = false;
        var manager = holder.SceneObject.AddComponent<ClusterTagManager>();
        manager.canvasGroup = group;
        manager.cameraController = engine.FindObjectOfType<CameraController>();
        // Made once and captured by the template's callback, so the labels share one sprite; the
        // holder is passed as the texture's owner.
        var disc = Disc(engine, holder.SceneObject);
        manager.TagTemplate = new Template("ClusterTag", o => BuildTag(o, disc));
    }

    /// <summary>A white disc with a soft rim, drawn once for every label's circle.</summary>
    private static Sprite? Disc(Engine engine, SceneObject owner)
    {
        const int size = 32;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance of the pixel's centre from the disc's centre, in radii: 0 in the
                // middle, 1 at the rim and more than 1 in the corners.
                float d = new Vector2(x + 0.5f - size / 2f, y + 0.5f - size / 2f).Length() / (size / 2f);
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Opaque up to d = 0.875, then falling to 0 at d = 1, a rim two pixels wide. For x
                // = 31, y = 16, d is about 0.969 and alpha comes out as 62; the clamp keeps the
                // corners at 0.
                pixels[i + 3] = (byte)(Mathf.Clamp01((1f - d) * 8f) * 255);
            }
        // Null when no texture could be made; the circles then get a null sprite.
        return Texture2D.FromPixels(engine, new DecodedImage(size, size, pixels), owner) is { } t ? new Sprite(t) : null;
    }

    /// <summary>A label at its bottom-left corner: the circle on the cluster, a line and a text to either side.</summary>
    private static void BuildTag(SceneObject o, Sprite? disc)
    {
        var engine = o.Engine;
        var r = o.AddComponent<RectTransform>();
        r.Anchor = Vector2.Zero;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.SizeDelta = new Vector2(150, 26);
        var tag = o.AddComponent<ClusterTag>();

        var circle = WorldInterface.Rect(engine, "Circle", o.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(14, 14)).SceneObject.AddComponent<Image>();
        circle.Sprite = disc;
        circle.Type = ImageType.Filled;
        circle.FillMethod = FillMethod.Radial360;
        circle.Color = new Color(1f, 1f, 1f, 0.9f);
        tag.circle = circle;
        (tag.rightLine, tag.rightText) = Side(engine, o, 1f);
        (tag.leftLine, tag.leftText) = Side(engine, o, -1f);
    }

    /// <summary>
    /// Builds one half of a label, with side as 1 for right and -1 for left. The pivots sit on the
    /// inner edge, so both parts extend away from the circle: its radius is 7, the line runs from 9
    /// to 33 and the text starts at 36.
    /// </summary>
    private static (Image line, Text text) Side(Engine engine, SceneObject o, float side)
    {
        var lineRect = WorldInterface.Rect(engine, side > 0 ? "RightLine" : "LeftLine", o.Transform, new(0.5f, 0.5f),
            new(side > 0 ? 0f : 1f, 0.5f), new(side * 9f, 0), new(24, 2));
        var line = lineRect.SceneObject.AddComponent<Image>();
        line.Type = ImageType.Filled;
        line.FillMethod = FillMethod.Horizontal;
        // The fill starts at the end nearest the circle, left for the right-hand line and right
        // for the left-hand one, so both lines grow outwards.
        line.FillOrigin = side > 0 ? 0 : 1;
        line.Color = new Color(1f, 1f, 1f, 0.8f);
        var textRect = WorldInterface.Rect(engine, side > 0 ? "RightText" : "LeftText", o.Transform, new(0.5f, 0.5f),
            new(side > 0 ? 0f : 1f, 0.5f), new(side * 36f, 0), new(90, 24));
        var text = textRect.SceneObject.AddComponent<Text>();
        text.FontSize = 15;
        // A long name stays on one line and, with the alignment below, runs on away from the
        // circle.
        text.Wrap = false;
        text.Alignment = side > 0 ? TextAnchor.MiddleLeft : TextAnchor.MiddleRight;
        return (line, text);
    }
}
