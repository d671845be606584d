using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// What the interests scene shows round the globe: the gesture hint on a well-known interest, the replay-intro and
/// web-page buttons with captions in the user's language, and the current-interest labels.
/// </summary>
public static class InterestsOverlay
{
    public const string HintPhrase = "globeHint";
    public const string ReplayPhrase = "replayIntro";
    public const string FiveLawsPhrase = "fiveLaws";

    public static void Build(Engine engine, Transform canvas)
    {
        GestureHint(engine);
        var linker = new SceneObject(engine, "InterestsButtons", canvas).AddComponent<InterestsButtonsLinker>();
        ButtonOf(engine, linker.Transform, "ReplayIntroButton", new Vector2(20, 20), ReplayPhrase).OnClick += linker.RewatchIntroVideo;
        ButtonOf(engine, linker.Transform, "FiveLawsButton", new Vector2(20, 76), FiveLawsPhrase).OnClick += linker.OpenFiveLawsWebPage;
        Labels(engine, canvas);
    }

    /// <summary>A waving hand over interest 15, sized for the way the user came in, and its caption.</summary>
    private static void GestureHint(Engine engine)
    {
        var tutorial = new SceneObject(engine, "GestureTutorial");
        tutorial.AddComponent<InterestGestureTutorial>();
        var animation = new SceneObject(engine, "Animation", tutorial.Transform);
        // Before the hint's interest is placed, and where it has none, the hint stands before the globe's first view.
        animation.Transform.Position = Vector3.Normalize(GlobeIntroAnimation.DefaultCamPos) * 2.1f;
        tutorial.AddComponent<GestureTutorialInteresetPosition>().animation = animation.Transform;
        var hand = new SceneObject(engine, "Hand", animation.Transform);
        var sprite = hand.AddComponent<SpriteRenderer>();
        sprite.Sprite = RichTextUtil.EmojiSprite(engine, "1f44b");
        hand.Transform.LocalPosition = new Vector3(0.3f, -0.3f, 0f);
        hand.AddComponent<StepsLookAt>();
        var size = hand.AddComponent<ConstantScreenSize>();
        size.renderer = sprite;
        size.screenPercenatge = 0.08f;
        var swing = hand.AddComponent<SeeSawScale>();
        swing.speed = 4f;
        swing.min = 0.85f;
        swing.max = 1.1f;

        // The caption has a canvas of its own on the hint, so it goes with the hint when the first interest tap removes it.
        tutorial.AddComponent<Canvas>().SortingOrder = 5;
        var caption = WorldInterface.Rect(engine, "GestureHintCaption", tutorial.Transform, new(0.5f, 1f), new(0.5f, 1f), new(0, -24), new(640, 40));
        Caption(caption.SceneObject, HintPhrase, 22).Color = new Color(1, 1, 1, 0.8f);
    }

    private static Button ButtonOf(Engine engine, Transform parent, string name, Vector2 at, string phrase)
    {
        var r = WorldInterface.Rect(engine, name, parent, Vector2.Zero, Vector2.Zero, at, new(200, 44));
        r.SceneObject.AddComponent<Image>().Color = new Color(0.12f, 0.2f, 0.38f, 0.9f);
        var button = r.SceneObject.AddComponent<Button>();
        Caption(WorldInterface.Stretch(engine, "Text", r.Transform).SceneObject, phrase, 18);
        return button;
    }

    /// <summary>A label that shows its phrase in the current language, shaped when the language is Arabic.</summary>
    private static Text Caption(SceneObject o, string phrase, int size)
    {
        var text = o.AddComponent<Text>();
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        o.AddComponent<LocalizedText>().Phrase = phrase;
        o.AddComponent<ArabicRealtimeFixer>();
        return text;
    }

    /// <summary>The entered interest's icon and name at the top left; a canvas of their own when none is given.</summary>
    public static void Labels(Engine engine, Transform? canvas = null)
    {
        canvas ??= new SceneObject(engine, "CurrentInterestCanvas").AddComponent<Canvas>().Transform;
        // The app data lives from the start scene on; a scene opened on its own has none to show.
        var container = AppManager.IsInitialize ? AppManager.Instance.DataContainer : null;
        var icon = WorldInterface.Rect(engine, "CurrentInterestIcon", canvas, new(0f, 1f), new(0f, 1f), new(20, -20), new(48, 48));
        icon.SceneObject.AddComponent<Image>().RaycastTarget = false;
        icon.SceneObject.AddComponent<CurrentInterestIconRenderer>().container = container;
        var name = WorldInterface.Rect(engine, "CurrentInterestName", canvas, new(0f, 1f), new(0f, 1f), new(76, -26), new(300, 36));
        var label = name.SceneObject.AddComponent<Text>();
        label.FontSize = 22;
        label.Alignment = TextAnchor.MiddleLeft;
        name.SceneObject.AddComponent<CurrentInterestTextRenderer>().container = container;
    }
}
