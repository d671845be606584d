/*
 * Builds a scene's interface in code: it creates the SceneObjects, adds their components and fills
 * the fields those components read. Build makes the main canvas with the toast and the loading
 * indicator under it, then a second canvas for the connection overlay. Rect and Stretch are the
 * shared placement helpers, the first for a fixed size at an anchor, the second for filling the
 * parent; WorldServices uses them too. TutorialPages and RegisterTutorial stand apart from Build
 * and serve gesture tutorials.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The on-screen interface of a world scene: canvas, event system, toast, loading indicator and, on a canvas of its
/// own above the rest, the connection overlay.
/// </summary>
public static class WorldInterface
{
    public static Canvas Build(Engine engine)
    {
        var canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        new SceneObject(engine, "EventSystem").AddComponent<EventSystem>();
        BuildToast(engine, canvas.Transform);
        BuildLoading(engine, canvas.Transform);
        BuildConnectionOverlay(engine);
        return canvas;
    }

    /// <summary>
    /// Lies between the settings canvas at 50 and the fader canvas at 200, so the overlay covers
    /// the settings and a blackout covers the overlay.
    /// </summary>
    public const int OverlaySortingOrder = 100;

    private static void BuildConnectionOverlay(Engine engine)
    {
        var canvas = new SceneObject(engine, "ConnectionCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = OverlaySortingOrder;
        var obscurer = Stretch(engine, "Obscurer", canvas.Transform);
        obscurer.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);
        // Anchored at the centre with its pivot on the bottom edge, the notice spans 44 to 84
        // units above the middle; the button below hangs from its top edge, from 20 above to 32
        // below, which leaves a gap of 24.
        var notice = Rect(engine, "Notice", obscurer.Transform, new(0.5f, 0.5f), new(0.5f, 0f), new(0, 44), new(480, 40));
        Label(notice, "No connection to the server", 22);

        var retry = Rect(engine, "RetryButton", obscurer.Transform, new(0.5f, 0.5f), new(0.5f, 1f), new(0, 20), new(180, 52));
        retry.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.55f, 0.95f);
        var button = retry.SceneObject.AddComponent<Button>();
        Label(Stretch(engine, "Text", retry.Transform), "Retry", 20);

        // A child of the canvas, not of the obscurer, so it can show while the obscurer is
        // inactive.
        var status = Rect(engine, "StatusText", canvas.Transform, new(0.5f, 0f), new(0.5f, 0f), new(0, 24), new(360, 32));
        var statusText = Label(status, "Connecting", 18);
        statusText.Alignment = TextAnchor.MiddleLeft;
        statusText.Enabled = false;

        var view = canvas.SceneObject.AddComponent<ConnectionOverlayView>();
        view.statusText = statusText;
        view.obscurer = obscurer.SceneObject;
        view.retryButton = button;
        // Only the obscurer is switched off: the view sits on the canvas object, which stays
        // active.
        obscurer.SceneObject.SetActive(false);
        canvas.SceneObject.AddComponent<WebsocketMessageDisplay>().View = view;
    }

    private static Text Label(RectTransform holder, string text, int size)
    {
        var label = holder.SceneObject.AddComponent<Text>();
        label.text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        return label;
    }

    /// <summary>
    /// The position is the offset from the anchor point to the pivot, with y upwards. The toast,
    /// anchored and pivoted at the top centre with y -24, has its top edge 24 units below the
    /// canvas's top.
    /// </summary>
    public static RectTransform Rect(Engine engine, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var r = new SceneObject(engine, name, parent).AddComponent<RectTransform>();
        r.Anchor = anchor;
        r.Pivot = pivot;
        r.AnchoredPosition = position;
        r.SizeDelta = size;
        return r;
    }

    public static RectTransform Stretch(Engine engine, string name, Transform parent)
    {
        var r = new SceneObject(engine, name, parent).AddComponent<RectTransform>();
        // Anchors on opposite corners with a zero size delta make the rectangle match its parent,
        // whatever size that has.
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return r;
    }

    /// <summary>A gesture tutorial's pages under its root, one caption each, hidden until the tutorial shows them.</summary>
    public static GestureTutorialV2.TutorialPage[] TutorialPages(Engine engine, Transform root, string[] captions, float width, float alpha)
    {
        var pages = new GestureTutorialV2.TutorialPage[captions.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var page = Rect(engine, $"Page {i + 1}", root, new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(width, 150));
            page.SceneObject.AddComponent<Image>().Color = new Color(0.05f, 0.07f, 0.12f, alpha);
            var view = page.SceneObject.AddComponent<GestureTutorialView>();
            view.canvasGroup = page.SceneObject.AddComponent<CanvasGroup>();
            var text = Stretch(engine, "Text", page.Transform).SceneObject.AddComponent<Text>();
            // Pages count from 1 for the reader: the first of three captions ends with (1/3).
            text.text = $"{captions[i]}\n<size=16>Swipe left to go on ({i + 1}/{pages.Length})</size>";
            text.FontSize = 22;
            text.Alignment = TextAnchor.MiddleCenter;
            view.text = text;
            page.SceneObject.SetActive(false);
            pages[i] = new GestureTutorialV2.TutorialPage { ui = page.Transform };
        }
        return pages;
    }

    /// <summary>Lists a tutorial for the app's reset, in place of an earlier one of the same key.</summary>
    public static void RegisterTutorial(GestureTutorialV2 tutorial)
    {
        if (!AppManager.IsInitialize) return;
        var list = AppManager.Instance.tutorials;
        // Matched by tutorialName, so building the same scene again replaces the entry instead of
        // adding a second one.
        list.RemoveAll(t => t.tutorialName == tutorial.tutorialName);
        list.Add(tutorial);
    }

    private static void BuildToast(Engine engine, Transform canvas)
    {
        var panel = Rect(engine, "Toast", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -24), new(420, 44));
        var back = panel.SceneObject.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.75f);
        // Only told, never touched: faded out or not, the world under it takes the taps and drags.
        back.RaycastTarget = false;
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var label = Stretch(engine, "Text", panel.Transform).SceneObject.AddComponent<Text>();
        label.FontSize = 18;
        label.Alignment = TextAnchor.MiddleCenter;
        // Comes after the CanvasGroup and the child Text, since its OnAwake looks both up.
        panel.SceneObject.AddComponent<ToastMessageController>();
    }

    private static void BuildLoading(Engine engine, Transform canvas)
    {
        var holder = Rect(engine, "LoadingIndicator", canvas, Vector2.Zero, Vector2.Zero, new(24, 24), new(40, 40));
        var spinner = Stretch(engine, "Spinner", holder.Transform).SceneObject.AddComponent<Image>();
        // Starts invisible at alpha 0; the radial fill shows three quarters of a turn once the
        // alpha rises.
        spinner.Color = new Color(1f, 1f, 1f, 0f);
        spinner.Type = ImageType.Filled;
        spinner.FillMethod = FillMethod.Radial360;
        spinner.FillAmount = 0.75f;
        spinner.RaycastTarget = false;
        var loading = holder.SceneObject.AddComponent<LoadingIndicator>();
        loading.indicator = spinner;
        loading.rotationSpeed = -360f;
    }
}
