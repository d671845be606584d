using Brimvale.Platform;

namespace Brimvale;

/// <summary>Alpha setters for interface elements: red, green and blue stay.</summary>
public static class UIUtil
{
    public static void SetAlpha(Image image, float value) => image.SetAlpha(value);

    public static void SetAlpha(Image[] images, float value)
    {
        foreach (var i in images) i.SetAlpha(value);
    }

    public static void SetAlpha(Button button, float value)
    {
        if (button.GetComponent<Image>() is { } image) image.SetAlpha(value);
    }

    public static void SetAlpha(Text text, float value) => text.SetAlpha(value);

    public static void SetAlpha(Text[] texts, float value)
    {
        foreach (var t in texts) t.SetAlpha(value);
    }

    /// <summary>The images on the object and its active children.</summary>
    public static Image[] getImages(SceneObject parent) => parent.GetComponentsInChildren<Image>();
}
