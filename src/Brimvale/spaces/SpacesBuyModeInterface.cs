/*
 * Builds the buy mode's screen controls in code and hands them to the objects that drive them.
 * Build makes one canvas, puts the two buttons, the legend and the price panel on it, then stores
 * the buttons and legend in the SpacesTypeController and the panel's controller in the
 * TilemapHeatmap. The buy button is the one control left active; the close button, legend and
 * price panel start hidden. MakeButton and Line are the shared helpers for a labelled button and a
 * line of panel text.
 */
using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>The buy mode's controls in the spaces scene: buy and close buttons, the legend and the price panel.</summary>
public static class SpacesBuyModeInterface
{
    private static readonly Color ButtonColour = new(0.12f, 0.2f, 0.24f, 0.9f);

    public static void Build(Engine engine, SpacesTypeController mode, HeatmapCloseButton close, TilemapHeatmap heatmap)
    {
        var canvas = new SceneObject(engine, "BuyModeCanvas").AddComponent<Canvas>();

        // Anchor and pivot are both the bottom left corner, so the 96 by 44 button covers 24 to
        // 120 across and 24 to 68 up.
        var buy = MakeButton(engine, canvas.Transform, "BuyButton", new(0f, 0f), new(0f, 0f), new(24, 24), "Buy", mode.SwitchToBuyMode);
        // Where the buy button stands: only one of them shows at a time.
        var closeButton = MakeButton(engine, canvas.Transform, "CloseButton", new(0f, 0f), new(0f, 0f), new(24, 24), "Close", close.Close);
        closeButton.SetActive(false);

        // Hangs from the middle of the top edge, 24 units down, because anchor and pivot are both
        // top centre.
        var legend = Rect(engine, "HeatmapIndicator", canvas.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -24), new(240, 28));
        legend.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.5f);
        // The colour blocks get a row of their own inside the legend, so the layout group arranges
        // them without touching the legend's background.
        var row = Stretch(engine, "HeatmapIndicatorLayout", legend.Transform);
        row.SceneObject.AddComponent<HorizontalLayoutGroup>().Spacing = 4;
        legend.SceneObject.SetActive(false);

        mode.HeatmapIndicator = legend.SceneObject;
        mode.HeatmapIndicatorLayout = row.Transform;
        // Describes one colour block through a callback instead of placing one here; the number of
        // blocks is left to the mode controller.
        mode.HeatmapIndicatorColorBlock = new Template("HeatmapIndicatorColorBlock", o =>
        {
            o.AddComponent<RectTransform>().SizeDelta = new Vector2(40, 20);
            o.AddComponent<Image>();
        });
        mode.BuyButton = buy;
        mode.CloseButton = closeButton;
        heatmap.PriceBlock = BuildPricePanel(engine, canvas.Transform);
    }

    private static PriceBlockUIController BuildPricePanel(Engine engine, Transform canvas)
    {
        // The pivot is the panel's centre, so a position given to it places its middle, not a
        // corner.
        var panel = Rect(engine, "PriceBlock", canvas, new(0f, 0f), new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var o = panel.SceneObject;
        o.AddComponent<CanvasGroup>();
        o.AddComponent<Button>();
        Stretch(engine, "Tint", panel.Transform).SceneObject.AddComponent<Image>();
        // The texts start out holding their format strings, with {0} where the value goes.
        // Replacing one with a finished text would leave the controller no format to read.
        var price = Line(engine, panel.Transform, "Price", "{0}", 0.62f, 20);
        var priceLabel = Line(engine, panel.Transform, "PriceLabel", "price", 0.42f, 12);
        var occupancy = Line(engine, panel.Transform, "OccupancyPercent", "{0}%", 0.24f, 14);
        var occupancyLabel = Line(engine, panel.Transform, "OccupancyPercentLabel", "full", 0.08f, 11);
        // Closed until a block is tapped; its creation step reads the texts' formats when it first opens.
        o.SetActive(false);
        // Added while the panel is inactive, so the four text fields below are assigned before the
        // controller's creation step runs. Adding it to an active panel would run that step with
        // the fields still empty.
        var controller = o.AddComponent<PriceBlockUIController>();
        (controller.Price, controller.PriceLabel, controller.OccupancyPercent, controller.OccupancyPercentLabel) =
            (price, priceLabel, occupancy, occupancyLabel);
        return controller;
    }

    /// <summary>
    /// The height is the bottom of the line as a fraction of the parent, and the line takes a fifth
    /// of the parent's height. In the 100-unit panel, 0.62 gives a band from 62 to 82.
    /// </summary>
    private static Text Line(Engine engine, Transform parent, string name, string format, float height, int size)
    {
        var r = new SceneObject(engine, name, parent).AddComponent<RectTransform>();
        r.AnchorMin = new Vector2(0f, height);
        r.AnchorMax = new Vector2(1f, height + 0.2f);
        // Zero extra size makes the rectangle exactly the area between its anchors, so it follows
        // the parent's size.
        r.SizeDelta = Vector2.Zero;
        var text = r.SceneObject.AddComponent<Text>();
        text.text = format;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        return text;
    }

    /// <summary>
    /// The image and the button share one object, and the label is stretched over it. The returned
    /// object is the whole button, so deactivating it hides the label too.
    /// </summary>
    internal static SceneObject MakeButton(Engine engine, Transform canvas, string name, Vector2 anchor, Vector2 pivot, Vector2 at, string label, Action onClick)
    {
        var r = Rect(engine, name, canvas, anchor, pivot, at, new(96, 44));
        r.SceneObject.AddComponent<Image>().Color = ButtonColour;
        r.SceneObject.AddComponent<Button>().OnClick += onClick;
        var text = Stretch(engine, "Text", r.Transform).SceneObject.AddComponent<Text>();
        text.text = label;
        text.FontSize = 18;
        text.Alignment = TextAnchor.MiddleCenter;
        return r.SceneObject;
    }
}
