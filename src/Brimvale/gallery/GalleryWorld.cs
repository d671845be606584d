/*
 * Assembles the gallery's object tree in code and wires its components to one another. Build
 * creates the manager, the display, the switcher, the tutorial and the effects, and returns the
 * switcher; WireWorldInterface runs after it, once the world's controls exist, and hands those to
 * that switcher by name. The smaller builders each make one piece and return the part their caller
 * must keep. GalleryOpenEvent carries the switcher's static enter and exit events to handlers
 * attached to one component, which is how frost, labels and reactions follow the gallery.
 */
using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>Puts the gallery into the spaces scene: the galleries, its display, its backgrounds and its effects.</summary>
public static class GalleryWorld
{
    /// <summary>
    /// Shared by the display's panels; the post text takes it with alpha lowered to 0.55, so a
    /// change of hue here reaches that panel too.
    /// </summary>
    private static readonly Color Panel = new(0.04f, 0.06f, 0.12f, 0.78f);
    private static readonly Color Accent = new(0.2f, 0.55f, 0.95f, 1f);

    /// <summary>
    /// The starfield, the filters controller and the corner buttons are looked up once, here, so
    /// they must already be in the scene; one that is missing leaves a null reference or a shorter
    /// list rather than stopping the build.
    /// </summary>
    public static GalleryWorldSwitcher Build(Engine engine, SpacesOSReciever receiver)
    {
        var root = new SceneObject(engine, "Gallery");
        root.AddComponent<GalleryAccessManager>();
        var related = root.AddComponent<RelatedSpacesManager>();

        // The object stays inactive while the manager is added and is switched on only after the
        // display has been assigned, so the manager does not become active with a null view model.
        var managerObject = new SceneObject(engine, "GalleriesManager", root.Transform);
        managerObject.SetActive(false);
        var galleries = managerObject.AddComponent<GalleriesManager>();
        // The receiver has two members whose names differ only in the case of the first letter;
        // both must be given this one manager.
        receiver.GalleriesManager = galleries;
        receiver.galleriesManager = galleries;

        // The manager has to exist first, because buttons of the display bind directly to its
        // methods.
        var hud = BuildDisplay(engine, galleries);
        hud.galleriesManager = galleries;
        galleries.galleryHUDViewModel = hud;
        related.galleryHUDViewModel = hud;
        receiver.GalleryHUDViewModel = hud;
        managerObject.SetActive(true);
        // The object is active from here on but the component starts disabled; the two switches
        // are separate, and turning on the object alone does not start the manager.
        galleries.Enabled = false;

        var switcher = root.AddComponent<GalleryWorldSwitcher>();
        switcher.galleriesManager = galleries;
        switcher.filtersController = engine.FindObjectOfType<FiltersController>();
        // Takes the starfield's parent rather than the starfield itself, so whatever shares that
        // parent is switched with it. It is null when there is no starfield or it has no parent.
        switcher.background = engine.FindObjectOfType<InfiniteStarfieldEffect>()?.Transform.Parent?.SceneObject;
        switcher.galleryHUD = hud.SceneObject;
        switcher.frostCanvas = BuildFrost(engine);
        var openEvent = root.AddComponent<GalleryOpenEvent>();
        // The handler reads frostCanvas when the event fires, not now, so a canvas assigned to the
        // switcher later is the one shown.
        openEvent.OnGalleryOpen += () => switcher.frostCanvas?.SetActive(true);

        BuildTutorial(engine, hud.SceneObject.Transform, galleries);
        BuildEffects(engine, hud.SceneObject);
        // A reaction's stage and a card's flip play over the gallery only: leaving cuts them short.
        openEvent.OnGalleryClose += () =>
        {
            // IsInitialize is tested before Instance is touched, so closing the gallery when a
            // controller is not there simply skips its step.
            if (LikeAnimationsController.IsInitialize) LikeAnimationsController.Instance.StopAnimations();
            if (SwitchEffectBehaviour.IsInitialize) SwitchEffectBehaviour.Instance.EndFlips();
        };
        GalleryLooks.Build(engine, root.Transform, galleries, hud.SceneObject.Transform);
        // Finds the component that BuildDisplay added, while the display is still active. OfType
        // drops the nulls of buttons that are missing or have no RectTransform: if just
        // SettingsButton is found, the array has one entry.
        if (engine.FindObjectOfType<PostTextFit>() is { } fit)
            fit.keepClearOf = new[] { "ChangeModeButton", "SettingsButton" }.Select(n => engine.FindByName(n)?.GetComponent<RectTransform>()).OfType<RectTransform>().ToArray();
        // Created with the scene, so the first opening finds the display and its loader awake; shown only in the gallery.
        var loader = engine.FindObjectOfType<GalleryLoaderActivator>()?.loader;
        // The loader is a child of the display but is switched off by itself as well; otherwise
        // showing the display would show the loader with it.
        engine.WhenBuilt(() =>
        {
            loader?.SetActive(false);
            hud.SceneObject.SetActive(false);
        });
        return switcher;
    }

    /// <summary>The spaces world's own controls, which the gallery hides while it is open (the buy button among them).</summary>
    public static readonly string[] WorldControls = ["BuyModeCanvas", "ModeControls", "ModeButtonsBackdrop", "NavigationControls", "LeaderboardCanvas", "TrendingPostsCanvas", "TagsCanvas", "CurrentInterestCanvas"];

    /// <summary>Labels on the world's overlay canvas, hidden in place while the gallery is open.</summary>
    public static readonly string[] WorldLabels = ["BrandSpaceLabel"];

    /// <summary>What the scene's later interface builders add: the world's controls and the new-post overlay.</summary>
    public static void WireWorldInterface(Engine engine)
    {
        // Without a switcher there is nothing to hand the controls to, so this does nothing unless
        // Build has run before it.
        if (engine.FindObjectOfType<GalleryWorldSwitcher>() is not { } switcher) return;
        // Collects the controls under one parent so that the switcher can hide and show them as a
        // single object. A name that is not found is skipped, and a control created after this
        // call stays outside the group.
        var normal = new SceneObject(engine, "NormalHUD");
        foreach (var name in WorldControls)
            engine.FindByName(name)?.Transform.SetParent(normal.Transform, false);
        switcher.normalHUD = normal;
        if (engine.FindObjectOfType<GalleryOpenEvent>() is { } openEvent)
            foreach (var name in WorldLabels)
            {
                // Declared inside the loop, so each pair of handlers captures its own label.
                // Holding the reference also spares a search by name at a time when the label is
                // inactive.
                if (engine.FindByName(name) is not { } label) continue;
                openEvent.OnGalleryOpen += () => label.SetActive(false);
                openEvent.OnGalleryClose += () => label.SetActive(true);
            }
        // Kept out of the normal group and given to the switcher separately; null when the scene
        // has no such object.
        switcher.animatedHUD = engine.FindByName("ZoomButtons");
        if (engine.FindObjectOfType<NativeButtonOverlayController>() is { } overlay) overlay.galleriesManager = switcher.galleriesManager;
    }

    /// <summary>
    /// Makes a dim band along the top edge, 110 high and 4000 wide so that it spans wide screens
    /// without stretching. It takes no presses and is returned inactive; the open event shows it.
    /// </summary>
    private static SceneObject BuildFrost(Engine engine)
    {
        var canvas = new SceneObject(engine, "GalleryFrostCanvas").AddComponent<Canvas>();
        // Below the display's 5 and the effects' 6, so the band never covers either of them.
        canvas.SortingOrder = -2;
        var band = Rect(engine, "Frost", canvas.Transform, new(0.5f, 1f), new(0.5f, 1f), Vector2.Zero, new(4000, 110));
        var image = band.SceneObject.AddComponent<Image>();
        image.Color = new Color(0.02f, 0.03f, 0.08f, 0.45f);
        image.RaycastTarget = false;
        canvas.SceneObject.SetActive(false);
        return canvas.SceneObject;
    }

    /// <summary>
    /// Builds the display's canvas and fills in the view model and the animator as each part is
    /// made. The manager must have a parent, since the loader's activator is put there. The canvas
    /// is returned active; Build hides it once the scene is built.
    /// </summary>
    private static GalleryHUDViewModel BuildDisplay(Engine engine, GalleriesManager galleries)
    {
        var canvas = new SceneObject(engine, "GalleryHUD").AddComponent<Canvas>();
        canvas.SortingOrder = 5;
        var o = canvas.SceneObject;
        var animator = o.AddComponent<HUDAnimator>();
        var hud = o.AddComponent<GalleryHUDViewModel>();
        hud.HUDAnimator = animator;

        // The space panel, top left: wide enough that its buttons stand clear of the stats and the verified badge.
        var space = Rect(engine, "SpaceInfoPanel", o.Transform, new(0f, 1f), new(0f, 1f), new(16, -16), new(520, 128));
        space.SceneObject.AddComponent<CanvasGroup>();
        space.SceneObject.AddComponent<Image>().Color = Panel;
        animator.SpaceInfoPanel = space.Transform;
        // The picture is centred in the frame, 76 within 84, which leaves a border of 4 on each
        // side.
        var frame = Rect(engine, "ProfilePicFrame", space.Transform, new(0f, 1f), new(0f, 1f), new(12, -12), new(84, 84));
        hud.profilePicFrame = frame.SceneObject.AddComponent<Image>();
        var pic = Rect(engine, "ProfilePic", frame.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(76, 76));
        hud.profilePic = pic.SceneObject.AddComponent<Image>();
        // Starts at 108 and is 240 wide, so it ends at 348, just before the verified badge at 352.
        // Widening the name means moving the badge.
        hud.spaceName = Label(engine, space.Transform, "SpaceName", new(108, -10), new(240, 30), 22, TextAnchor.MiddleLeft);
        hud.interestName = Label(engine, space.Transform, "InterestName", new(108, -40), new(240, 20), 14, TextAnchor.MiddleLeft);
        var badge = Rect(engine, "VerifiedBadge", space.Transform, new(0f, 1f), new(0f, 1f), new(352, -16), new(18, 18));
        badge.SceneObject.AddComponent<Image>().Color = Accent;
        hud.VerifiedBadge = badge.SceneObject;
        // Columns are 80 apart and 78 wide. The last one ends at 348 + 78 = 426, and the buttons
        // on the right begin at 520 - 12 - 80 = 428, so there is no room for a wider column.
        hud.followers = Stat(engine, space.Transform, "Followers", "followers", 108);
        hud.following = Stat(engine, space.Transform, "Following", "following", 188);
        hud.postsCount = Stat(engine, space.Transform, "Posts", "posts", 268);
        hud.socialScale = Stat(engine, space.Transform, "SocialScale", "social scale", 348);
        // This button and the following mark occupy the same place, so one must be hidden whenever
        // the other shows; the display starts with the mark hidden.
        hud.followButton = TextButton(engine, space.Transform, "FollowButton", new(1f, 1f), new(-12, -12), new(80, 28), "Follow", hud.FollowCurrentSpace).SceneObject;
        var followingMark = TextButton(engine, space.Transform, "FollowingState", new(1f, 1f), new(-12, -12), new(80, 28), "Following", hud.UnfollowCurrentSpace);
        followingMark.GetComponent<Image>()!.Color = new Color(0.15f, 0.45f, 0.3f, 0.95f);
        hud.followingState = followingMark.SceneObject;
        hud.followingState.SetActive(false);
        TextButton(engine, space.Transform, "ProfileButton", new(1f, 0f), new(-12, 12), new(80, 24), "Profile", galleries.OpenCurrentSpaceProfile);

        // Sits in the same corner as the space panel and therefore starts hidden; pressing it asks
        // the manager to bring the panel back.
        var picker = TextButton(engine, o.Transform, "Picker", new(0f, 1f), new(16, -16), new(110, 32), "Space", galleries.ForceSpaceInfoPanel);
        hud.Picker = picker.SceneObject;
        hud.Picker.SetActive(false);

        // The reactions panel, right edge.
        var reactions = Rect(engine, GalleryPost2D.ReactionsPanelName, o.Transform, new(1f, 0.5f), new(1f, 0.5f), new(-16, 0), new(104, 420));
        reactions.SceneObject.AddComponent<Image>().Color = Panel;
        animator.ReactionsPanel = reactions.Transform;
        var icons = new List<Transform>();
        // Shares its place with FavoriteOff. The caption tells the present state, so pressing
        // "Saved" clears the favourite and pressing "Save" sets it.
        hud.FavoriteOn = TextButton(engine, reactions.Transform, "FavoriteOn", new(0.5f, 1f), new(0, -12), new(84, 40), "Saved", () => hud.SetFavorite(false));
        hud.FavoriteOn.GetComponent<Image>()!.Color = new Color(0.85f, 0.65f, 0.1f, 1f);
        hud.FavoriteOff = TextButton(engine, reactions.Transform, "FavoriteOff", new(0.5f, 1f), new(0, -12), new(84, 40), "Save", () => hud.SetFavorite(true));
        icons.Add(hud.FavoriteOff.Transform);
        // A counter takes 84 downwards from its y: this one runs from -64 to -148 and the next
        // starts at -150. Moving one means moving everything below it.
        hud.Likes = Counter(engine, reactions.Transform, "Likes", -64, "Like", new Color(1f, 0.45f, 0.55f, 1f), () => Liked(hud), icons);
        hud.Dislikes = Counter(engine, reactions.Transform, "Dislikes", -150, "Dislike", new Color(0.6f, 0.7f, 1f, 1f), () => Disliked(hud), icons);
        var comment = TextButton(engine, reactions.Transform, "CommentButton", new(0.5f, 1f), new(0, -240), new(84, 40), "Comment", hud.Comment);
        icons.Add(comment.Transform);
        hud.commentsCount = Label(engine, reactions.Transform, "CommentsCount", new(10, -282), new(84, 22), 16, TextAnchor.MiddleCenter);
        var share = TextButton(engine, reactions.Transform, "ShareButton", new(0.5f, 1f), new(0, -314), new(84, 40), "Share", hud.Share);
        icons.Add(share.Transform);
        hud.sharesCount = Label(engine, reactions.Transform, "SharesCount", new(10, -356), new(84, 22), 16, TextAnchor.MiddleCenter);
        // Listed from top to bottom: save, like, dislike, comment, share. The buttons are meant
        // here, not the counts beneath them.
        animator.ReactionIcons = icons.ToArray();
        // The panel starts collapsed to nothing and stays invisible until its scale is raised; the
        // layout of its children is unaffected.
        reactions.Transform.LocalScale = Vector3.Zero;

        // The post's text and date, bottom centre; a tap on the panel comments, on a hashtag of the text searches it.
        var text = Rect(engine, "PostText", o.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 16), new(760, 84));
        text.SceneObject.AddComponent<Image>().Color = Panel with { a = 0.55f };
        text.SceneObject.AddComponent<Button>().OnClick += hud.Comment;
        // The text's holder keeps two lines' height while there is text and none without, so the date moves up.
        var lines = text.SceneObject.AddComponent<VerticalLayoutGroup>();
        (lines.PaddingLeft, lines.PaddingTop, lines.Spacing) = (12, 8, 2);
        // The width of 736 is the panel's 760 less 12 on either side. The layout group places this
        // holder, while the description inside it keeps its own height of 48.
        var holder = Rect(engine, "DescriptionHolder", text.Transform, new(0f, 1f), new(0f, 1f), Vector2.Zero, new(736, 0));
        holder.SceneObject.AddComponent<LayoutElement>();
        var description = Rect(engine, "Description", holder.Transform, new(0f, 1f), new(0f, 1f), Vector2.Zero, new(736, 48));
        hud.description = description.SceneObject.AddComponent<RichTextMesh>();
        hud.description.FontSize = 16;
        hud.description.Alignment = TextAnchor.UpperLeft;
        RichTextUtil.AddEmojiAtlas(hud.description);
        hud.date = Label(engine, text.Transform, "Date", Vector2.Zero, new(300, 20), 12, TextAnchor.MiddleLeft);
        // Receives the holder first and the description second. Build later finds this component
        // by type to tell it which buttons to keep clear of.
        var fit = text.SceneObject.AddComponent<PostTextFit>();
        (fit.panel, fit.textRects, fit.hud) = (text, [holder, description], hud);

        // Built with its final wording and hidden; the view model needs only the object, to show
        // or hide it.
        var empty = Rect(engine, "EmptySpaceMessage", o.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(420, 60));
        empty.SceneObject.AddComponent<Image>().Color = Panel;
        Label(engine, empty.Transform, "Text", new(0, 0), new(420, 60), 20, TextAnchor.MiddleCenter).text = "This space has no posts yet";
        hud.emptySpaceMessage = empty.SceneObject;
        empty.SceneObject.SetActive(false);

        var blocked = Stretch(engine, "SpaceBlockagePanel", o.Transform);
        blocked.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.85f);
        var blockedText = Label(engine, blocked.Transform, "Text", Vector2.Zero, new(600, 60), 22, TextAnchor.MiddleCenter);
        // Label places its text from the parent's top left corner. This panel stretches with the
        // display, so anchor and pivot both move to the middle to keep the text centred at any
        // size.
        blockedText.RectTransform.Anchor = new(0.5f, 0.5f);
        blockedText.RectTransform.Pivot = new(0.5f, 0.5f);
        blockedText.text = "This space is blocked";
        hud.SpaceBlockagePanel = blocked.SceneObject;
        blocked.SceneObject.SetActive(false);

        // The loader goes on the display but its activator goes on the manager's parent, so hiding
        // the display does not deactivate the activator.
        BuildLoader(engine, o.Transform, galleries.Transform.Parent!.SceneObject);
        return hud;
    }

    /// <summary>A like press: the host hears it, the counter climbs a level and the stage animation of that level plays.</summary>
    private static void Liked(GalleryHUDViewModel hud)
    {
        // With no target the press is dropped whole: the host is not told and no level changes.
        if (hud.ButtonTarget is null) return;
        hud.Like();
        hud.Dislikes?.ResetLevel();
        // Must come before the animation below, which reads currentLevel and should play the stage
        // just reached, not the one before.
        hud.Likes?.Up();
        hud.Likes?.GetComponent<ReactionPsControl>()?.Splash();
        if (LikeAnimationsController.IsInitialize && hud.Likes is { } likes) LikeAnimationsController.Instance.PlayLikeAnimation(likes.currentLevel);
    }

    /// <summary>The first dislike after likes only takes the likes back, as the reaction controller counts it.</summary>
    private static void Disliked(GalleryHUDViewModel hud)
    {
        if (hud.ButtonTarget is null) return;
        hud.Dislike();
        // With likes at level 3, the first press resets them and leaves the dislikes alone; the
        // next press finds no likes and raises the dislikes. The host hears both presses, and on
        // the first the animation is given the unraised dislike level.
        if (hud.Likes is { currentLevel: > 0 } likes) likes.ResetLevel();
        else hud.Dislikes?.Up();
        hud.Dislikes?.GetComponent<ReactionPsControl>()?.Splash();
        if (LikeAnimationsController.IsInitialize && hud.Dislikes is { } dislikes) LikeAnimationsController.Instance.PlayDislikeAnimation(dislikes.currentLevel);
    }

    /// <summary>
    /// Returns only the value's text, as the caption is fixed here. The value runs from -66 to -90,
    /// exactly where the caption begins.
    /// </summary>
    private static Text Stat(Engine engine, Transform panel, string name, string caption, float x)
    {
        var value = Label(engine, panel, name, new(x, -66), new(78, 24), 18, TextAnchor.MiddleLeft);
        Label(engine, panel, name + "Caption", new(x, -90), new(78, 18), 11, TextAnchor.MiddleLeft).text = caption;
        return value;
    }

    /// <summary>
    /// Builds a reaction's button, its level picture, its count and its sparks, and adds the button
    /// to the caller's icon list. The counter and the splash control share one object, which lets
    /// the press handlers reach the splash through the counter.
    /// </summary>
    private static ProgressiveInteraction Counter(Engine engine, Transform panel, string name, float y, string caption, Color tint, Action press, List<Transform> icons)
    {
        var button = TextButton(engine, panel, name + "Button", new(0.5f, 1f), new(0, y), new(84, 40), caption, press);
        icons.Add(button.Transform);
        // Set 44 below the button's top, which leaves 4 under its height of 40. In the panel's
        // width of 104 the picture covers 12 to 52, and the count starts at 56.
        var level = Rect(engine, name, panel, new(0.5f, 1f), new(0.5f, 1f), new(-20, y - 44), new(40, 40));
        var image = level.SceneObject.AddComponent<Image>();
        image.RaycastTarget = false;
        var counter = level.SceneObject.AddComponent<ProgressiveInteraction>();
        // One picture more than there are reactions, because level 0 needs one too: Levels[0] is
        // the picture at rest.
        counter.Levels = SolidTexture.LevelStrip(engine, ReactionViewController.MaxReactions + 1, tint, new Color(1, 1, 1, 0.25f));
        if (counter.Levels.Length > 0) image.Sprite = counter.Levels[0];
        counter.MyText = Label(engine, panel, name + "Count", new(56, y - 44), new(44, 40), 16, TextAnchor.MiddleLeft);
        counter.MyText.text = "0";
        counter.MyText.RectTransform.Anchor = new(0f, 1f);
        // The reaction's icon on its button: the splash bursts from it and hides it while its sparks run.
        var icon = Rect(engine, "ReactionIcon", button.Transform, new(0f, 0.5f), new(0.5f, 0.5f), new(12, 0), new(12, 12));
        // The disc ignores raycasts, so a press on it still reaches the button underneath.
        var iconImage = icon.SceneObject.AddComponent<Image>();
        (iconImage.Sprite, iconImage.RaycastTarget) = (DrawnSprites.Disc(engine), false);
        var splash = level.SceneObject.AddComponent<ReactionPsControl>();
        splash.parentIconImage = iconImage;
        // A rate of 0 means this system emits nothing by itself and depends on a burst. The one
        // after it streams 14 a second for 0.9 seconds each, about 13 alive at once, well under
        // the limit of 64.
        splash.splashEntities = [Sparks(engine, icon.Transform, "Splash", tint, rate: 0f, speed: 140f, lifetime: 0.5f, size: 9f)];
        splash.postSplashEntities = [Sparks(engine, icon.Transform, "AfterSplash", tint, rate: 14f, speed: 28f, lifetime: 0.9f, size: 6f)];
        return counter;
    }

    /// <summary>Particles of the display, simulated in their own space around the icon, in canvas units.</summary>
    private static ParticleSystem Sparks(Engine engine, Transform icon, string name, Color tint, float rate, float speed, float lifetime, float size)
    {
        // Parented to the icon so that the sparks follow the button. It does not play on waking,
        // so nothing appears until the splash control starts it.
        var o = new SceneObject(engine, name, icon);
        var ps = o.AddComponent<ParticleSystem>();
        (ps.WorldSpace, ps.PlayOnAwake, ps.EmissionRate) = (false, false, rate);
        (ps.StartSpeed, ps.StartLifetime, ps.StartSize, ps.StartColor) = (speed, lifetime, size, tint);
        // Flat on the screen: every direction round the icon.
        (ps.ShapeAngle, ps.SizeOverLifetime, ps.MaxParticles) = (90f, new System.Numerics.Vector2(1f, 0.2f), 64);
        // White and unlit, so the particles show the tint given as their start colour, whatever
        // the scene's lighting.
        ps.Material = new Material(Color.white) { Lit = false };
        return ps;
    }

    /// <summary>The gallery's loading indicator: a ring of dots turning in steps, coloured by the gallery's mode.</summary>
    private static void BuildLoader(Engine engine, Transform parent, SceneObject activatorHolder)
    {
        var loader = Rect(engine, "GalleryLoader", parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(64, 64));
        var dots = new Image[8];
        for (int i = 0; i < dots.Length; i++)
        {
            // Eight dots, 45 degrees apart on a radius of 24: dot 2 is at 90 degrees, at (0, 24).
            // Sizes grow from 8 to 15, without which a turning ring would look still. The largest
            // reaches 24 + 7.5 = 31.5, just inside the loader's half width of 32.
            float a = i * MathF.PI / 4;
            var dot = Rect(engine, "Dot" + i, loader.Transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(MathF.Cos(a) * 24, MathF.Sin(a) * 24), new(8 + i, 8 + i));
            dots[i] = dot.SceneObject.AddComponent<Image>();
            dots[i].RaycastTarget = false;
        }
        loader.SceneObject.AddComponent<LoaderAnimator>();
        var colours = loader.SceneObject.AddComponent<LoaderColorSwitcher>();
        colours.colors = GalleryLooks.LoaderColours;
        // The display hides the loader while it wakes with the scene, before the loader's own creation step: the mode
        // colours the first opening's dots through these.
        colours.circles = dots;
        // Lives outside the loader it refers to, and Build finds it by type to reach that loader.
        var activator = activatorHolder.AddComponent<GalleryLoaderActivator>();
        activator.loader = loader.SceneObject;
    }

    /// <summary>
    /// Given to the tutorial as its name. The object's name repeats the same text as a separate
    /// literal, so changing one does not change the other.
    /// </summary>
    public const string TutorialKey = "GalleryGestureTutorial";

    private static readonly string[] TutorialPages =
    [
        "Swipe up for the next post, down for the one before",
        "Swipe sideways to move to a related space",
        "Tap a post to open it",
    ];

    /// <summary>
    /// The gallery's first-use tutorial, on its display: it starts when the gallery first opens and pauses the
    /// galleries while it shows.
    /// </summary>
    private static void BuildTutorial(Engine engine, Transform display, GalleriesManager galleries)
    {
        var root = Stretch(engine, "GalleryGestureTutorial", display);
        var tutorial = root.SceneObject.AddComponent<GestureTutorialV2>();
        tutorial.tutorialName = TutorialKey;
        // The call reaches the imported method although a field here has the same name: a string
        // array cannot be invoked, so the compiler passes over it. The argument is the field.
        tutorial.pages = TutorialPages(engine, root.Transform, TutorialPages, 560, 0.92f);
        root.SceneObject.AddComponent<GalleryGestureTutorialV2>().gestureTutorial = tutorial;
        // The manager gets the object, not the component. Registration comes last, when the
        // tutorial already has its name and pages.
        galleries.gestureTutorial = root.SceneObject;
        RegisterTutorial(tutorial);
    }

    /// <summary>The flip cards and the stall flash, on a canvas of their own: the display hides while a card turns.</summary>
    private static void BuildEffects(Engine engine, SceneObject display)
    {
        var canvas = new SceneObject(engine, "GallerySwitchEffect").AddComponent<Canvas>();
        // One above the display's 5, so the cards and the flash are drawn over it.
        canvas.SortingOrder = 6;
        var effect = canvas.SceneObject.AddComponent<SwitchEffectBehaviour>();
        effect.GalleryHUD = display;
        // The angles come from the effect component, so it must be added first. The cards rest at
        // opposite angles and turn about opposite edges, both placed on the canvas centre:
        // unturned, this one would span 0 to 360 and the other -360 to 0.
        effect.LeftSide = FlipCard(engine, canvas.Transform, "LeftSide", new(0f, 0.5f), -effect.MaxAngle);
        effect.RightSide = FlipCard(engine, canvas.Transform, "RightSide", new(1f, 0.5f), effect.MaxAngle);
        var burnt = Stretch(engine, "BurntEffect", canvas.Transform).SceneObject.AddComponent<Image>();
        // Alpha 0 keeps the flash invisible until the effect raises it. It covers the whole
        // canvas, so it must also ignore raycasts or it would swallow every press.
        burnt.Color = new Color(1f, 0.45f, 0.2f, 0f);
        burnt.RaycastTarget = false;
        effect.BurntEffect = burnt;

        var stages = new SceneObject(engine, "LikeAnimations", canvas.Transform);
        var likes = stages.AddComponent<LikeAnimationsController>();
        likes.LikeStages = Stages(engine, stages.Transform, "Like", new Color(1f, 0.45f, 0.55f, 0.9f));
        likes.DislikeStages = Stages(engine, stages.Transform, "Dislike", new Color(0.6f, 0.7f, 1f, 0.9f));
    }

    /// <summary>
    /// The pivot is the edge the card turns about, and restAngle is its rotation about the vertical
    /// axis when idle. The logo, name and following mark are handed to the card's view, and the
    /// caller gets the transform to turn.
    /// </summary>
    private static Transform FlipCard(Engine engine, Transform canvas, string name, Vector2 pivot, float restAngle)
    {
        var card = Rect(engine, name, canvas, new(0.5f, 0.5f), pivot, Vector2.Zero, new(360, 420));
        var face = card.SceneObject.AddComponent<Image>();
        face.Color = new Color(0.07f, 0.1f, 0.2f, 0.96f);
        face.RaycastTarget = false;
        var view = card.SceneObject.AddComponent<FlipcardUIView>();
        var logo = Rect(engine, "SpaceLogo", card.Transform, new(0.5f, 0.6f), new(0.5f, 0.5f), Vector2.Zero, new(160, 160));
        view.spaceLogo = logo.SceneObject.AddComponent<Image>();
        view.spaceLogo.RaycastTarget = false;
        view.spaceName = Label(engine, card.Transform, "SpaceName", new(0, 110), new(360, 40), 24, TextAnchor.MiddleCenter);
        // Only the anchor moves to the bottom left; the pivot stays at the text's top. So y is the
        // height of the top edge: the name covers 110 down to 70 and the following mark 70 down to
        // 40, clear of the logo, whose lower edge is at 172.
        view.spaceName.RectTransform.Anchor = new(0f, 0f);
        var following = Label(engine, card.Transform, "Following", new(0, 70), new(360, 30), 16, TextAnchor.MiddleCenter);
        following.RectTransform.Anchor = new(0f, 0f);
        following.text = "Following";
        view.following = following.SceneObject;
        following.SceneObject.SetActive(false);
        card.Transform.LocalRotation = Rotations.Euler(0, restAngle, 0);
        return card.Transform;
    }

    /// <summary>
    /// Makes one hidden square for each reaction, all on the same centre and growing by 30: 60, 90,
    /// 120 and so on. Index 0 holds the object named Stage1, so an index is one less than the
    /// stage's number.
    /// </summary>
    private static SceneObject[] Stages(Engine engine, Transform parent, string name, Color colour)
    {
        var stages = new SceneObject[ReactionViewController.MaxReactions];
        for (int i = 0; i < stages.Length; i++)
        {
            var r = Rect(engine, name + "Stage" + (i + 1), parent, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(60 + 30 * i, 60 + 30 * i));
            var image = r.SceneObject.AddComponent<Image>();
            image.Color = colour;
            image.RaycastTarget = false;
            r.SceneObject.SetActive(false);
            stages[i] = r.SceneObject;
        }
        return stages;
    }

    /// <summary>
    /// Position is measured from the parent's top left corner to the text's own, so x grows to the
    /// right and y is negative going down. Callers that need another origin change the anchor or
    /// pivot afterwards.
    /// </summary>
    internal static Text Label(Engine engine, Transform parent, string name, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment)
    {
        var r = Rect(engine, name, parent, new(0f, 1f), new(0f, 1f), position, size);
        var text = r.SceneObject.AddComponent<Text>();
        text.FontSize = fontSize;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>
    /// The anchor serves as the pivot too, so position is the inset from that same corner: (1, 1)
    /// with (-12, -12) puts the button 12 in from the top right.
    /// </summary>
    internal static Button TextButton(Engine engine, Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string caption, Action press)
    {
        var r = Rect(engine, name, parent, anchor, anchor, position, size);
        r.SceneObject.AddComponent<Image>().Color = Accent with { a = 0.9f };
        var button = r.SceneObject.AddComponent<Button>();
        button.OnClick += press;
        // The caption is a stretched child, so it follows the button's size without a size of its
        // own.
        var label = Stretch(engine, "Text", r.Transform).SceneObject.AddComponent<Text>();
        label.text = caption;
        label.FontSize = 14;
        label.Alignment = TextAnchor.MiddleCenter;
        return button;
    }
}

/// <summary>Raises events the scene wires when the gallery opens and closes.</summary>
public sealed class GalleryOpenEvent : Component
{
    public event Action? OnGalleryOpen;
    public event Action? OnGalleryClose;

    /// <summary>
    /// The switcher's events are static and outlive any component, so each subscription made here
    /// must be undone in OnDisable; otherwise a disabled component would still be called and kept
    /// in memory, and enabling it again would raise everything twice.
    /// </summary>
    protected override void OnEnable()
    {
        GalleryWorldSwitcher.OnEnterGallery += Opened;
        GalleryWorldSwitcher.OnExitGallery += Closed;
    }

    protected override void OnDisable()
    {
        GalleryWorldSwitcher.OnEnterGallery -= Opened;
        GalleryWorldSwitcher.OnExitGallery -= Closed;
    }

    /// <summary>
    /// The event is null while nothing has subscribed and is passed on as it is; the text
    /// identifies the event to SafeRaise.
    /// </summary>
    private void Opened() => SafeRaise.Each(OnGalleryOpen, "GalleryOpenEvent OnGalleryOpen");

    private void Closed() => SafeRaise.Each(OnGalleryClose, "GalleryOpenEvent OnGalleryClose");
}
