/*
 * Checks the post and attachment records on their own, without starting the app: how an attachment
 * builds its address and how a sparse post is read from JSON.
 */
namespace Brimvale.Tests.spaces;

public class PostRecordsTests
{
    [Theory]
    [InlineData(1, "B/posts/77/5.jpg")]
    [InlineData(2, "B/posts/77/thumbs/5.jpg")]
    [InlineData(0, "B/posts/77/thumbs/5.jpg")]
    [InlineData(3, "B/posts/77/thumbs/5.jpg")]
    public void Images_direct_everything_else_through_thumbs(int type, string url)
    {
        // Only type 1 gets the direct address; 2 and the unlisted 0 and 3 fall back to the thumbs
        // folder.
        var attachment = new AttachmentInfo { Id = 5, Type = type, Extension = "jpg", VideoExtention = "mp4" };
        Assert.Equal(url, attachment.BuildURL("B/", "77"));
    }

    [Fact]
    public void BuildURL_without_extension_fails() =>
        Assert.Throws<InvalidOperationException>(() => new AttachmentInfo { Id = 5, Type = 1 }.BuildURL("B/", "77"));

    [Fact]
    public void Empty_post_has_no_attachment()
    {
        // The JSON has no attachment, which must come out as null and not as an empty record.
        var post = JsonHelper.getObject<PostInfo>("""{"post_id": 12}""");
        Assert.Equal(12, post.Id);
        Assert.Null(post.Attachment);
        Assert.Equal("p", new AttachmentInfo { Type = 2, Path = "p", VideoPath = "v" }.GetPathHash());
    }
}
