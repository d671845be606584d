using System.Numerics;
using Brimvale.Platform;
using static Brimvale.WorldInterface;

namespace Brimvale;

/// <summary>Puts the trending posts strip along the bottom of the spaces world and hands it to the receiver.</summary>
public static class TrendingPostsStrip
{
    private const float Height = 120f;
    private const float Spacing = 12f;

    public static LocationBasedPostsDataLoader Build(Engine engine, SpacesOSReciever receiver)
    {
        var canvas = new SceneObject(engine, "TrendingPostsCanvas").AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        var strip = Rect(engine, "TrendingPostsStrip", canvas.Transform, new(0f, 0f), new(0f, 0f), new(0f, 100f), new(4000f, Height));
        strip.SceneObject.AddComponent<CanvasGroup>();
        var layout = strip.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing;
        layout.PaddingLeft = 0f;

        var indicator = Rect(engine, "TrendingPostsLoading", strip.Transform, new(0f, 0.5f), new(0f, 0.5f), Vector2.Zero, new(Height * 0.5f, Height * 0.5f));
        indicator.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.6f);
        indicator.SceneObject.SetActive(false);

        var loader = strip.SceneObject.AddComponent<LocationBasedPostsDataLoader>();
        loader.SnippetGroupTemplate = GroupTemplate(loader.PostsGroupAspectRatio);
        loader.LoaderIndicator = indicator.SceneObject;
        loader.cameraController = new MoveToPosition();
        receiver.PostsLoader = loader;
        return loader;
    }

    private static Template GroupTemplate(float aspectRatio) => new("TrendingPostsGroup", root =>
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(Height * aspectRatio, Height);
        var image = root.AddComponent<Image>();
        image.Color = new Color(0.04f, 0.06f, 0.12f, 0.8f);
        root.AddComponent<MediaSnippetGroup3DController>();
        var logo = Rect(root.Engine, "Logo", root.Transform, new(0f, 1f), new(0f, 1f), new(6f, -6f), new(Height * 0.28f, Height * 0.28f));
        logo.SceneObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0.9f);
        logo.SceneObject.AddComponent<MediaSnippetGroupLogo>();
        GroupLinkBuilder.Add(root);
    });
}
