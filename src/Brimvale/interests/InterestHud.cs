/*
 * Creates the interest card in code and returns the controller that drives it. Build lays out the
 * elements under a Root inside a holder, storing each in the field of NewInteresetHudView that
 * stands for it, and the small helpers below make the pictures, labels and buttons. View, click
 * handler and controller sit on the holder, not on Root, so hiding the card by switching Root off
 * leaves them active.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The interest card's scene content: its elements under the canvas, its view, controller and click handler.</summary>
public static class InterestHud
{
    /// <summary>
    /// Needs the AppManager instance to exist already, since its data container is handed to the
    /// click handler.
    /// </summary>
    public static NewInteresetHudViewController Build(Engine engine, Transform canvas)
    {
        var holder = WorldInterface.Stretch(engine, "InterestHud", canvas);
        var root = WorldInterface.Stretch(engine, "Root", holder.Transform);
        var view = holder.SceneObject.AddComponent<NewInteresetHudView>();
        view.root = root;
        view.backgroud = Picture(WorldInterface.Stretch(engine, "Background", root.Transform), new Color(0.03f, 0.04f, 0.08f, 1f));
        // Picture turns raycasts on by default, so this full-size element has to opt out.
        view.backgroud.RaycastTarget = false;
        // Clear in the middle, so the warp sphere shows through while the camera flies out.
        if (Load(engine, "card_vignette") is { } vignette)
        {
            // The tint goes to white along with the sprite, because the dark fill colour would
            // otherwise darken the picture. If the picture cannot be loaded, the plain dark fill
            // stays.
            view.backgroud.Sprite = vignette;
            view.backgroud.Color = Color.white;
        }
        var dots = WorldInterface.Rect(engine, "Dots", root.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(1600, 1000));
        view.dotLayer = Picture(dots, new Color(0.3f, 0.4f, 0.8f, 1f) * 0.15f, false);
        // Shared by the ring, its dots, the decorations and the icon, so they stay nested when it
        // is moved.
        var centre = new Vector2(0, 40);
        view.circle = Picture(Box(engine, "Circle", root, centre, 260), Color.white, false, Load(engine, "card_ring"));
        var ring = Box(engine, "CircleDots", root, centre, 300);
        // The view gets the group rather than the picture, so it controls the dotted ring as a
        // whole.
        view.circle_doc = ring.SceneObject.AddComponent<CanvasGroup>();
        Picture(ring, new Color(1, 1, 1, 0.35f), false, Load(engine, "card_dotted_ring"));
        var deco = Load(engine, "card_deco");
        // The two sit left and right at x -170 and 170. With side 24 they reach from 158 to 182,
        // just outside the dotted ring, whose half width is 150.
        for (int i = 0; i < 2; i++)
            view.deco.Add(Picture(Box(engine, $"Deco {i}", root, centre + new Vector2(i == 0 ? -170 : 170, 0), 24), Color.white, false, deco));
        // The 200 holder leaves a margin of 30 on each side of the 140 icon.
        view.iconHolder = Picture(Box(engine, "IconHolder", root, centre, 200), new Color(0.12f, 0.14f, 0.22f, 1f), false);
        view.icon = Picture(Box(engine, "Icon", root, centre, 140), Color.white, false);
        view.title = Label(engine, root, "Title", new Vector2(0, -130), 34);
        view.subject = Label(engine, root, "Subject", new Vector2(0, -172), 20);
        // Anchored to the bottom edge with its pivot there too, so it keeps 40 units above the
        // edge at any canvas height.
        view.spinner = Picture(WorldInterface.Rect(engine, "Spinner", root.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 40), new(40, 40)),
            Color.white, false, Load(engine, "card_spinner"));
        // The ring fills round and starts again while the next world loads.
        view.spinner.Type = ImageType.Filled;
        view.spinner.FillMethod = FillMethod.Radial360;
        view.spinner.FillAmount = 0f;
        view.spinner.SceneObject.AddComponent<PeriodicRadialCut>();
        view.brandLogo = Picture(WorldInterface.Rect(engine, "BrandLogo", root.Transform, new(1f, 1f), new(1f, 1f), new(-24, -20), new(192, 48)),
            Color.white, false, Load(engine, "brand_logo"));
        view.InterestButton = ButtonGroup(engine, root, "InterestButton", new Vector2(0, -240), "enter");
        view.BuyButton = ButtonGroup(engine, root, "BuyButton", new Vector2(0, -300), "buy");
        // Passes its own anchor and position, so the (0, 0) goes unused. From the top left corner,
        // a centre at (90, -40) and a size of 160 by 44 put the left edge at 10 and the top edge
        // 18 below the corner.
        view.BackButton = ButtonGroup(engine, root, "BackButton", new Vector2(0, 0), "back", new Vector2(0f, 1f), new Vector2(90, -40));
        // The card starts hidden. The holder must stay active, as the click handler on it runs its
        // scene change as a coroutine.
        root.SceneObject.SetActive(false);

        holder.SceneObject.AddComponent<HexInterestClickHandler>().DataContainer = AppManager.Instance.DataContainer;
        var controller = holder.SceneObject.AddComponent<NewInteresetHudViewController>();
        // Set only after the component is added, so nothing the controller does while being added
        // can rely on the view.
        controller.view = view;
        return controller;
    }

    /// <summary>
    /// A null sprite is allowed and leaves a plain rectangle in the given colour, which is how a
    /// missing picture file shows up.
    /// </summary>
    private static Image Picture(RectTransform r, Color color, bool raycast = true, Sprite? sprite = null)
    {
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = raycast;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>One of the card's pictures under assets/Textures, made by tools/textures.</summary>
    private static Sprite? Load(Engine engine, string name) =>
        engine.Resources.LoadBytes("Textures/" + name) is { } bytes && Texture2D.LoadImage(engine, bytes) is { } texture ? new Sprite(texture) : null;

    /// <summary>
    /// Anchor and pivot are both in the middle, so the position is the offset of the square's
    /// centre from the parent's centre.
    /// </summary>
    private static RectTransform Box(Engine engine, string name, RectTransform parent, Vector2 at, float side) =>
        WorldInterface.Rect(engine, name, parent.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(side, side));

    private static LetterReveal Label(Engine engine, RectTransform parent, string name, Vector2 at, int size)
    {
        // The height follows the font at one and a half times its size: 34 gives 51 and 20 gives
        // 30. The width is fixed at 600.
        var r = WorldInterface.Rect(engine, name, parent.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), at, new(600, size * 1.5f));
        var text = r.SceneObject.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        var reveal = r.SceneObject.AddComponent<LetterReveal>();
        // The view is given only the LetterReveal, so this link is its way to the Text component.
        reveal.text = text;
        return reveal;
    }

    /// <summary>
    /// The position, when given, replaces the offset; the anchor defaults to the parent's centre.
    /// The returned CanvasGroup covers picture and caption together, and the Button is on the same
    /// object.
    /// </summary>
    private static CanvasGroup ButtonGroup(Engine engine, RectTransform parent, string name, Vector2 at, string caption,
        Vector2? anchor = null, Vector2? position = null)
    {
        var a = anchor ?? new Vector2(0.5f, 0.5f);
        var r = WorldInterface.Rect(engine, name, parent.Transform, a, new(0.5f, 0.5f), position ?? at, new(160, 44));
        var group = r.SceneObject.AddComponent<CanvasGroup>();
        Picture(r, new Color(0.2f, 0.55f, 0.95f));
        r.SceneObject.AddComponent<Button>();
        var label = WorldInterface.Stretch(engine, "Text", r.Transform).SceneObject.AddComponent<Text>();
        label.text = caption;
        label.FontSize = 20;
        label.Alignment = TextAnchor.MiddleCenter;
        return group;
    }
}
