using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>
/// The normal mode's controls that the mode switch swaps: the posts buttons, the claim button, the floating menu
/// of host actions, the buttons' backgrounds and the fades; and the receiver's targets among them.
/// </summary>
public static class SpacesModeControls
{
    private static readonly Color Glow = new(0.3f, 0.8f, 1f, 0.35f);
    public const float FadeSeconds = 0.3f;

    public static void Build(Engine engine, SpacesTypeController mode)
    {
        var backdrop = new SceneObject(engine, "ModeButtonsBackdrop").AddComponent<Canvas>();
        backdrop.SortingOrder = -1;
        mode.BuyButtonBG = Background(engine, backdrop.Transform, "BuyButtonBG");
        mode.CloseButtonBG = Background(engine, backdrop.Transform, "CloseButtonBG");
        mode.CloseButtonBG.SetActive(false);

        var canvas = new SceneObject(engine, "ModeControls").AddComponent<Canvas>();
        var animated = Stretch(engine, "AnimatedUI", canvas.Transform);
        mode.animatedUI = animated.SceneObject;

        var buySpaces = Stretch(engine, "BuySpacesButtons", animated.Transform);
        mode.BuySpacesButtons = buySpaces.SceneObject;
        var buyModes = mode.SceneObject.AddComponent<BuyModesController>();
        var claim = SpacesScreenWidgets.ClaimButton(engine, buySpaces.Transform, new(128, 24), buyModes.ClaimSpace);
        buyModes.ClaimFreeSpaceButton = claim;
        if (AppManager.IsInitialize) buyModes.DataContainer = AppManager.Instance.DataContainer;

        var posts = mode.PostsDataLoader;
        // Under a holder of their own: the mode's interface switch turns the direct children of its parent on together.
        var postsButtons = Stretch(engine, "PostsButtons", animated.Transform);
        var postsBG = Rect(engine, "PostsBtnBG", postsButtons.Transform, Vector2.Zero, Vector2.Zero, new(18, 78), new(108, 56));
        postsBG.SceneObject.AddComponent<Image>().Color = Glow;
        mode.PostsBtnBG = postsBG.SceneObject;
        SceneObject? show = null, hide = null;
        hide = Button(engine, postsButtons.Transform, "HidePostsButton", new(24, 84), "Hide posts", () => ShowPosts(posts, false, hide, show));
        show = Button(engine, postsButtons.Transform, "ShowPostsButton", new(24, 84), "Show posts", () => ShowPosts(posts, true, show, hide));
        show.SetActive(false);
        (mode.HidePostsButton, mode.ShowPostsButton) = (hide, show);

        var menu = BuildMenu(engine, animated.Transform, mode);
        mode.FloatingActionMenu = menu.SceneObject;
        canvas.SceneObject.AddComponent<RaisedWhileUnfolded>().menu = menu;

        var fade = animated.SceneObject.AddComponent<FadeOnModeChange>();
        fade.duration = FadeSeconds;
        fade.images = new[] { postsBG.SceneObject.GetComponent<Image>()!, mode.BuyButtonBG.GetComponent<Image>()! };

        if (engine.FindObjectOfType<SpacesOSReciever>() is { } receiver)
        {
            receiver.BuyModesController = buyModes;
            receiver.ClaimSpaceButton = claim;
            receiver.BuySpaceButton = mode.BuyButton;
            receiver.Menu = menu;
            receiver.singlePostLoader = posts;
        }
    }

    private static void ShowPosts(PerSpacePostsDataLoader? posts, bool on, SceneObject? pressed, SceneObject? other)
    {
        if (posts is not null && posts) posts.HidePosts(!on);
        pressed?.SetActive(false);
        other?.SetActive(true);
    }

    /// <summary>New post, filter and tutorial, folded above a main button over the bottom-right corner.</summary>
    private static FloatingActionMenu BuildMenu(Engine engine, Transform parent, SpacesTypeController mode)
    {
        // Dims and holds the world under the open menu: its column stands over the zoom buttons.
        var barrier = Stretch(engine, "TouchBarrier", parent).SceneObject.AddComponent<RawImage>();
        barrier.Color = new Color(0f, 0f, 0f, 0.35f);
        barrier.Enabled = false;
        var root = Rect(engine, "FloatingActionMenu", parent, new(1f, 0f), new(1f, 0f), new(-24, 88), new(MainSide, MainSide));
        // Its click is the menu's own toggle; the plus below stands for its sign.
        var main = SpacesBuyModeInterface.MakeButton(engine, root.Transform, "MainButton", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, "", () => { })
            .GetComponent<RectTransform>()!;
        main.SizeDelta = new Vector2(MainSide, MainSide);
        main.SceneObject.AddComponent<FloatingButtonLabelController>();
        // The plus is two bars under "Image", which the menu turns into a cross.
        var plus = Rect(engine, "Image", main.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(28, 28));
        foreach (var bar in new Vector2[] { new(28, 4), new(4, 28) })
        {
            var image = Rect(engine, "Bar", plus.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, bar).SceneObject.AddComponent<Image>();
            image.Color = Color.white;
            image.RaycastTarget = false;
        }
        var actions = new[]
        {
            MenuButton(engine, root.Transform, "NewPostButton", "+", "New post", mode.CreateNewPost),
            MenuButton(engine, root.Transform, "FilterButton", "\u2248", "Filter", mode.FilterSpaceButtonTrigger),
            MenuButton(engine, root.Transform, "TutorialButton", "?", "Tutorial", mode.TutorialButtonTrigger),
        };
        var menu = root.SceneObject.AddComponent<FloatingActionMenu>();
        menu.touchBarrier = barrier;
        menu.MainButton = main.SceneObject.GetComponent<Button>();
        menu.Buttons = actions.Select(a => a.GetComponent<Button>()!).ToArray();
        menu.DistanceBetweenButtons = 54f;
        return menu;
    }

    private const float MainSide = 56f;
    private const float ActionSide = 46f;

    /// <summary>
    /// One action of the floating menu: a square with its sign, centred on the main button's column,
    /// and a named label that slides out to its left while the menu is open.
    /// </summary>
    public static SceneObject MenuButton(Engine engine, Transform menu, string name, string sign, string label, Action onClick)
    {
        var o = SpacesBuyModeInterface.MakeButton(engine, menu, name, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, sign, onClick);
        var r = o.GetComponent<RectTransform>()!;
        r.SizeDelta = new Vector2(ActionSide, ActionSide);
        o.GetComponentInChildren<Text>()!.FontSize = 22;

        // Centred on the button while hidden; shown, its centre stands 80 to the left, clear of the button.
        var tag = Rect(engine, "Label", r.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(104, 30));
        tag.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var back = tag.SceneObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.65f);
        back.RaycastTarget = false;
        var text = Stretch(engine, "Text", tag.Transform).SceneObject.AddComponent<Text>();
        text.text = label;
        text.FontSize = 16;
        text.Alignment = TextAnchor.MiddleCenter;

        r.SceneObject.AddComponent<FloatingButtonLabelController>();
        r.SceneObject.AddComponent<LabelOffWhenFolded>();
        return r.SceneObject;
    }

    private static SceneObject Background(Engine engine, Transform canvas, string name)
    {
        var r = Rect(engine, name, canvas, Vector2.Zero, Vector2.Zero, new(18, 18), new(108, 56));
        var image = r.SceneObject.AddComponent<Image>();
        image.Color = Glow;
        image.RaycastTarget = false;
        return r.SceneObject;
    }

    private static SceneObject Button(Engine engine, Transform parent, string name, Vector2 at, string label, Action onClick) =>
        SpacesBuyModeInterface.MakeButton(engine, parent, name, Vector2.Zero, Vector2.Zero, at, label, onClick);

    /// <summary>
    /// Lifts the controls' canvas over the trending strip and the zoom buttons while the menu's column shows, which it
    /// would otherwise unfold behind; folded, the canvas keeps its place, so on a short screen the zoom buttons stay
    /// above the main button they overlap.
    /// </summary>
    private sealed class RaisedWhileUnfolded : Component
    {
        public const int RaisedOrder = 2;
        public FloatingActionMenu? menu;

        protected override void LateUpdate()
        {
            if (menu is null || !menu || GetComponent<Canvas>() is not { } canvas) return;
            bool shown = menu.IsOpen;
            foreach (var b in menu.Buttons)
                shown |= b.Transform.LocalScale.X > 0f;
            canvas.SortingOrder = shown ? RaisedOrder : 0;
        }
    }

    /// <summary>A folded menu button is scaled to nothing; its texts, which keep their size, go with it.</summary>
    private sealed class LabelOffWhenFolded : Component
    {
        private bool? applied;

        // Only when the fold changes: looking the labels up every frame would make garbage every frame.
        protected override void LateUpdate()
        {
            bool shown = Transform.LocalScale.X > 0.05f;
            if (applied == shown) return;
            applied = shown;
            foreach (var text in SceneObject.GetComponentsInChildren<Text>(true)) text.Enabled = shown;
        }
    }
}
