using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The on-screen interface of a world scene: canvas, event system, toast and loading indicator.</summary>
public static class WorldInterface
{
    public static Canvas Build(Engine engine)
    {
        var canvas = new SceneObject(engine, "Canvas").AddComponent<Canvas>();
        new SceneObject(engine, "EventSystem").AddComponent<EventSystem>();
        BuildToast(engine, canvas.Transform);
        BuildLoading(engine, canvas.Transform);
        return canvas;
    }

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
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.One;
        r.SizeDelta = Vector2.Zero;
        return r;
    }

    private static void BuildToast(Engine engine, Transform canvas)
    {
        var panel = Rect(engine, "Toast", canvas, new(0.5f, 1f), new(0.5f, 1f), new(0, -24), new(420, 44));
        panel.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.75f);
        panel.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
        var label = Stretch(engine, "Text", panel.Transform).SceneObject.AddComponent<Text>();
        label.FontSize = 18;
        label.Alignment = TextAnchor.MiddleCenter;
        panel.SceneObject.AddComponent<ToastMessageController>();
    }

    private static void BuildLoading(Engine engine, Transform canvas)
    {
        var holder = Rect(engine, "LoadingIndicator", canvas, Vector2.Zero, Vector2.Zero, new(24, 24), new(40, 40));
        var spinner = Stretch(engine, "Spinner", holder.Transform).SceneObject.AddComponent<Image>();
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
