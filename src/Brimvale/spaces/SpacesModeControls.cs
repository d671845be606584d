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
        var root = Rect(engine, "FloatingActionMenu", parent, new(1f, 0f), new(1f, 0f), new(-24, 88), new(60, 60));
        var main = Button(engine, root.Transform, "MainButton", Vector2.Zero, "+", () => { });
        main.GetComponent<RectTransform>()!.SizeDelta = new Vector2(60, 60);
        new SceneObject(engine, "Image", main.Transform);
        var actions = new[]
        {
            Button(engine, root.Transform, "NewPostButton", Vector2.Zero, "New post", mode.CreateNewPost),
            Button(engine, root.Transform, "FilterButton", Vector2.Zero, "Filter", mode.FilterSpaceButtonTrigger),
            Button(engine, root.Transform, "TutorialButton", Vector2.Zero, "Tutorial", mode.TutorialButtonTrigger),
        };
        foreach (var a in actions) a.AddComponent<LabelOffWhenFolded>();
        var menu = root.SceneObject.AddComponent<FloatingActionMenu>();
        menu.MainButton = main.GetComponent<Button>();
        menu.Buttons = actions.Select(a => a.GetComponent<Button>()!).ToArray();
        menu.DistanceBetweenButtons = 52f;
        return menu;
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

    /// <summary>A folded menu button is scaled to nothing; its label goes with it.</summary>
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
