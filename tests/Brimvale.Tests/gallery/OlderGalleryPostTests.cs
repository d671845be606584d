/*
 * Checks when a GalleryPost asks the host for its large placeholder image: on the first focus, not
 * on a repeated one, and again after the view was switched off and on, with videos left out.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.gallery;

/// <summary>The older corridor view, a textured quad, in the spaces scene.</summary>
public sealed class OlderGalleryPostTests : AppTest
{
    public OlderGalleryPostTests() => EnterWorld(Constants.SCENE_SPACES);

    private GalleryPost View(bool video)
    {
        var quad = Primitives.CreateObject(Engine, PrimitiveType.Quad, "OlderView");
        var view = quad.AddComponent<GalleryPost>();
        var attachment = new AttachmentInfo { Id = 1, Type = video ? 2 : 1, Extension = "jpg", Width = 300, Height = 200 };
        view.LoadPostFirstAttachment(new PostInfo { Id = 30, Attachment = attachment }, 1, 5, 0, null, null);
        return view;
    }

    /// <summary>
    /// Only requests whose first argument ends in 450 by 300 count, so other image loads of the
    /// view do not disturb the number. That is 1.5 times the 300 by 200 attachment.
    /// </summary>
    private int PlaceholderRequests => Bridge.CallsOf("LoadImageFromOS").Count(a => ((string)a[0]!).EndsWith("/450/300", StringComparison.Ordinal));

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Focus_asks_an_image_post_once_for_a_large_placeholder_and_a_video_never(bool video, int requests)
    {
        var view = View(video);
        view.OnFocus();
        view.OnFocus();
        Assert.Equal(requests, PlaceholderRequests);
        // Back from the pool the view asks again.
        view.SceneObject.SetActive(false);
        view.SceneObject.SetActive(true);
        view.OnFocus();
        // The count runs over the whole test: 1 becomes 2 for an image, and 0 stays 0 for a video.
        Assert.Equal(requests * 2, PlaceholderRequests);
    }
}
