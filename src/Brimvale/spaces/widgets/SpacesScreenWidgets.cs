using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>
/// The spaces scene's screen widgets: the hexagon claim button that folds its label away once shown, and the
/// interest's name over the central brand space.
/// </summary>
public static class SpacesScreenWidgets
{
    public const float HexSize = 44f, BarWidth = 104f, BarHeight = 34f;
    private static readonly Color Back = new(0.12f, 0.2f, 0.24f, 0.95f), Bar = new(0.12f, 0.2f, 0.24f, 0.9f), Front = new(0.3f, 0.8f, 1f);

    /// <summary>A hexagon with its label on a bar beside it; the bar folds into the hexagon a while after the button shows.</summary>
    public static SceneObject ClaimButton(Engine engine, Transform parent, Vector2 at, Action onClick)
    {
        var hex = Hexagon(engine);
        var root = Rect(engine, "ClaimFreeSpaceButton", parent, Vector2.Zero, Vector2.Zero, at, new(HexSize, HexSize));
        var back = root.SceneObject.AddComponent<Image>();
        (back.Sprite, back.Color) = (hex, Back);
        root.SceneObject.AddComponent<Button>().OnClick += onClick;

        // From the hexagon's centre to the right, behind it.
        var bar = Rect(engine, "MidHex", root.Transform, new(0.5f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(BarWidth, BarHeight));
        var mid = bar.SceneObject.AddComponent<Image>();
        mid.Color = Bar;
        var front = Rect(engine, "FrontHex", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(HexSize - 10, HexSize - 10));
        var face = front.SceneObject.AddComponent<Image>();
        (face.Sprite, face.Color, face.RaycastTarget) = (hex, Front, false);
        var plus = Stretch(engine, "Plus", front.Transform).SceneObject.AddComponent<Text>();
        (plus.text, plus.FontSize, plus.Alignment, plus.Color) = ("+", 24, TextAnchor.MiddleCenter, Back);
        var label = Rect(engine, "Text", root.Transform, new(1f, 0.5f), new(0f, 0.5f), new(6, 0), new(BarWidth - HexSize / 2 - 6, BarHeight));
        var text = label.SceneObject.AddComponent<Text>();
        (text.text, text.FontSize, text.Alignment) = ("Claim", 18, TextAnchor.MiddleLeft);

        var collapser = root.SceneObject.AddComponent<ClaimSpaceButtonCollapser>();
        collapser.spaceButtonType = SpaceButtonType.Claim;
        if (AppManager.IsInitialize) collapser.appDataContainer = AppManager.Instance.DataContainer;
        (collapser.BackHex, collapser.MidHex, collapser.FrontHex, collapser.Text) = (back, mid, face, label.SceneObject);
        root.SceneObject.AddComponent<CollapseWhenShown>();
        return root.SceneObject;
    }

    /// <summary>The current interest's name over the brand space, on the overlay under the controls.</summary>
    public static void BrandSpaceLabel(Engine engine, Transform overlay)
    {
        var r = Rect(engine, "BrandSpaceLabel", overlay, Vector2.Zero, new(0.5f, 0.5f), Vector2.Zero, new(180, 30));
        r.Transform.LocalScale = new Vector3(0f, 0f, 1f);
        var frame = r.SceneObject.AddComponent<Image>();
        (frame.Color, frame.RaycastTarget) = (new Color(0.05f, 0.08f, 0.15f, 0.75f), false);
        var text = Stretch(engine, "Text", r.Transform).SceneObject.AddComponent<Text>();
        (text.FontSize, text.Alignment) = (16, TextAnchor.MiddleCenter);
        var follow = r.SceneObject.AddComponent<FollowSpacePosition>();
        follow.Enabled = false;
        var glue = r.SceneObject.AddComponent<FollowBrandSpace>();
        (glue.label, glue.text) = (follow, text);
    }

    // Pointy top: inside the three pairs of parallel edges.
    private static Sprite Hexagon(Engine engine) =>
        DrawnSprites.Get(engine, "hexagon", 64, static (x, y) => MathF.Abs(x) <= 0.866f && MathF.Abs(x) * 0.5f + MathF.Abs(y) * 0.866f <= 0.866f);

    /// <summary>Each time the button shows, it folds its label away after the collapser's delay.</summary>
    private sealed class CollapseWhenShown : Component
    {
        protected override void OnEnable()
        {
            if (GetComponent<ClaimSpaceButtonCollapser>() is { Enabled: true } collapser && SceneObject.ActiveInHierarchy)
                collapser.StartCoroutine(collapser.Work());
        }
    }
}

/// <summary>Hands the label the brand space while it stands in the world, and takes it back when it goes.</summary>
public sealed class FollowBrandSpace : Component
{
    public const float LookInterval = 0.5f;

    public FollowSpacePosition? label;
    public Text? text;
    private SpaceObject? followed;
    private float nextLook;

    public SpaceObject? Followed => followed;

    protected override void Update()
    {
        if (label is null) return;
        // Only over the roaming world: the gallery and buy mode have interfaces of their own.
        bool roaming = Enums.CurrentMode == Enums.Mode.Normal;
        if (followed is not null && (!roaming || !IsBrandSpace(followed)))
        {
            followed = null;
            label.SetSpaceObject(null);
            label.Enabled = false;
        }
        if (followed is not null || !roaming || Engine.Time.Time < nextLook) return;
        nextLook = Engine.Time.Time + LookInterval;
        if (Find() is not { } brand) return;
        followed = brand;
        if (text is not null)
        {
            string? name = AppManager.IsInitialize ? AppManager.Instance.DataContainer.LastInterestName : null;
            text.text = string.IsNullOrEmpty(name) ? brand.SpaceEntity!.spacenName ?? "" : name;
        }
        label.SetSpaceObject(brand);
        label.Enabled = true;
    }

    private static bool IsBrandSpace(SpaceObject space) =>
        space && space.SceneObject.ActiveInHierarchy && space.SpaceEntity is { IsBrimvaleSpace: true };

    // The pool holds every space object; the ones in use are active.
    private static SpaceObject? Find()
    {
        if (SpacesPool.Instance is not { } pool) return null;
        var children = pool.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.GetComponent<SpaceObject>() is { } space && IsBrandSpace(space)) return space;
        return null;
    }
}
