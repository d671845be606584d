/*
 * Shows one block's figures on a screen panel pinned to a world cell. Popup stores the cell and
 * fills in texts and colours; LateUpdate then projects that cell through the main camera to place
 * and size the panel, and sets its opacity and whether it takes taps from the camera's height.
 * SetListener supplies what a tap does. A drag holds the button off until the end of the frame in
 * which the pointer is released.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The price panel over one heat-map block: price and occupancy tinted with the block's colour; follows its cell,
/// fades in as the camera rises, and opens the block's dialog when tapped from high enough.
/// </summary>
public sealed class PriceBlockUIController : Component, IDragHandler, IPointerUpHandler
{
    private const float BlockWidth = 20f;
    /// <summary>
    /// Camera z, which is negative above the map, so "high enough" means at or below this value.
    /// </summary>
    private const float TapHeight = -50f;

    public static PriceBlockUIController? ActiveController { get; set; }

    public Text? Price;
    public Text? PriceLabel;
    public Text? OccupancyPercent;
    public Text? OccupancyPercentLabel;
    public Text?[] DynamicColorText = [];
    public string originalPriceString = "{0}";
    public string originalOccupancyString = "{0}";
    public Color originalColor;
    private Vector3Int cellInd;
    private RectTransform? rect;
    private Button? button;
    private CanvasGroup? cGroup;
    /// <summary>
    /// The action now on the button, kept so that SetListener can unsubscribe it.
    /// </summary>
    private Action? lastAction;
    private Tween? tween;
    private bool isDragging;

    public Vector3Int Cell => cellInd;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        DynamicColorText = [Price, PriceLabel, OccupancyPercent, OccupancyPercentLabel];
        // The text still holds its format placeholder here; Popup overwrites it, so the pattern
        // has to be kept for later blocks.
        if (Price is not null) { originalColor = Price.Color; originalPriceString = Price.text; }
        if (OccupancyPercent is not null) originalOccupancyString = OccupancyPercent.text;
    }

    protected override void OnEnable() => ActiveController = this;

    public void SetListener(Action action)
    {
        FetchParts();
        if (button is null) return;
        // Without this, one tap would also run the actions of earlier calls.
        if (lastAction is not null) button.OnClick -= lastAction;
        button.OnClick += action;
        lastAction = action;
    }

    public void Popup(Vector3Int cell, Color colour, BlockData block)
    {
        SceneObject.SetActive(true);
        cellInd = cell;
        Transform.LocalScale = Vector3.One;
        // Stops a pop still running from an earlier call, so two tweens don't drive the scale
        // together.
        tween?.Kill();
        if (Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } image) image.Color = colour;
        if (Price is not null) Price.text = string.Format(originalPriceString, block.price);
        if (OccupancyPercent is not null) OccupancyPercent.text = string.Format(originalOccupancyString, OccupancyOf(block).ToString());
        // White ink on dark blocks, black on light ones: (0.2, 0.4, 0.6) averages 0.4 and gets
        // white. Each text keeps its own alpha.
        var ink = (colour.r + colour.g + colour.b) / 3f < 0.5f ? 1f : 0f;
        foreach (var text in DynamicColorText)
            if (text is not null) text.Color = new Color(ink, ink, ink, text.Color.a);
        tween = Transform.TweenScale(1.2f, 0.25f).SetEase(Ease.OutCubic);
    }

    /// <summary>Whole percent, cut toward zero.</summary>
    public static int OccupancyOf(BlockData block) => (int)(block.populationRatioZ * 100);

    protected override void LateUpdate()
    {
        if (TilemapHeatmap.Heatmap is not { } heatmap || RenderRegistry.Of(Engine).MainCamera is not { } camera) return;
        FetchParts();
        var centre = heatmap.GetCellCenter(cellInd);
        var a = camera.WorldToScreenPoint(centre);
        // A second point one block width to the right gives the block's size on screen. With a.X
        // 400, b.X 600 and a canvas scale of 2, the side is 100 canvas units.
        var b = camera.WorldToScreenPoint(centre + new Vector3(BlockWidth, 0, 0));
        float scale = rect?.Canvas?.ScaleFactor is > 0 and var s ? s : 1f;
        if (rect is not null)
        {
            rect.Anchor = Vector2.Zero;
            rect.AnchoredPosition = new Vector2(a.X, a.Y) / scale;
            float side = (b.X - a.X) / scale;
            rect.SizeDelta = new Vector2(side, side);
        }
        float z = camera.Transform.Position.Z;
        if (cGroup is not null)
        {
            // Reversed bounds, as z falls while the camera rises: -40 gives 0, -50 gives 0.5 and
            // -60 gives 1.
            cGroup.Alpha = Mathf.InverseLerp(-40f, -60f, z);
            cGroup.BlocksRaycasts = z <= TapHeight;
        }
        if (button is not null) button.Interactable = z <= TapHeight && !isDragging && !UIButtonLocker.IsUILocked;
    }

    public void Close()
    {
        // A panel enabled later may have taken the registration, which must then stay.
        if (ActiveController == this) ActiveController = null;
        SceneObject.SetActive(false);
    }

    public void OnDrag(PointerEventData eventData) => isDragging = true;

    public void OnPointerUp(PointerEventData eventData) => StartCoroutine(ResetInteractibility());

    private System.Collections.IEnumerator ResetInteractibility()
    {
        // Waits past this frame's LateUpdate, so the release that ends a drag finds the button
        // still off.
        yield return new WaitForEndOfFrame();
        isDragging = false;
    }

    private void FetchParts()
    {
        button ??= GetComponent<Button>();
        cGroup ??= GetComponent<CanvasGroup>();
    }

    internal static void ResetStatics() => ActiveController = null;
}
