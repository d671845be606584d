/*
 * Feeds JSON to the host's parsers and checks the objects, lists and image addresses that come of
 * it. The parsers work on workers and call back in a later frame, so those tests step the host,
 * while the data source and the address builders answer at once. Addresses are built from a base
 * path set in the test plus numbers and file types out of the data.
 */
using Brimvale.Platform;
using Brimvale.TrendingPostsModels;

namespace Brimvale.Tests;

public sealed class HostParserTests : AppTest
{
    [Fact]
    public void Bounds_arrive_on_the_main_thread_in_a_later_frame()
    {
        Rect? got = null;
        new InterestsBoundsJsonParser().Parse("{\"Bounds\":{\"xMin\":-10,\"xMax\":30,\"yMin\":-5,\"yMax\":15}}", (Rect r) => got = r);
        // The callback must not run inside Parse, so nothing has arrived before the first step.
        Assert.Null(got);
        Assert.True(StepUntilWorkersDone(() => got is not null));
        // Minimum and maximum become a corner and a size: 30 - (-10) = 40 wide and 15 - (-5) = 20
        // high.
        Assert.Equal(new Rect(-10, -5, 40, 20), got);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("[{\"space\":{\"id\":1}}]")]
    [InlineData("[{\"interestId\":1}]")]
    public void A_text_that_does_not_read_never_calls_back(string text)
    {
        bool called = false;
        new SpacesJsonParser().Parse(text, (List<SpaceWebSocketEntity> _) => called = true);
        // The warning is the sign that the worker has finished; a callback that never comes gives
        // nothing else to wait for. The two frames after it leave room for a late one.
        Assert.True(StepUntilWorkersDone(() => Host.LogSink.Messages(LogLevel.Warning).Any()));
        Host.Step(2);
        Assert.False(called);
    }

    [Fact]
    public void Own_space_updates_replace_by_space_id_within_an_interest()
    {
        var source = SpacesOSDataSource.Instance;
        List<SpaceWebSocketEntity>? announced = null;
        source.OnMySpacesListChange += l => announced = l;
        source.UpdateSpace(new SpaceWebSocketEntity { ID = 9_000_000_001, uniqueId = 1, interestId = 3 });
        source.UpdateSpace(new SpaceWebSocketEntity { ID = 9_000_000_001, uniqueId = 2, interestId = 4 });
        // Same ID and interest as the first update, so it takes that one's place, while the entry
        // in interest 4 stays: two spaces in all.
        source.UpdateSpace(new SpaceWebSocketEntity { ID = 9_000_000_001, uniqueId = 3, interestId = 3 });

        Assert.Equal(2, source.GetSpacesCount(3) + source.GetSpacesCount(4));
        Assert.True(source.DoesExistIn(9_000_000_001, 4));
        Assert.True(source.Contains(3));
        // Contains goes by uniqueId, and 1 went with the replaced entry.
        Assert.False(source.Contains(1));
        // The list announced last holds the updated interest only; the space in interest 4 is not
        // in it.
        Assert.Equal(new long[] { 3 }, announced!.Select(s => s.uniqueId));
    }

    /// <summary>
    /// Type 1 uses its own extension. Type 2 points into the thumbs folder and uses
    /// thumb_extension, falling back to jpg when that is absent, even though its own extension is
    /// mp4.
    /// </summary>
    [Theory]
    [InlineData(1L, 7L, "jpg", null, "P/posts/42/7.jpg")]
    [InlineData(2L, 7L, "mp4", null, "P/posts/42/thumbs/7.jpg")]
    [InlineData(2L, 7L, "mp4", "mp4", "P/posts/42/thumbs/7.mp4")]
    public void Attachment_addresses(long type, long id, string extension, string? thumb, string expected)
    {
        Bridge.PhotosPath = "P/";
        var json = $"{{\"marker\":\"m\",\"results\":[{{\"posts\":{{\"results\":[{{\"id\":42,\"attachments\":[{{\"id\":{id},\"type\":{type},\"extension\":\"{extension}\"" +
                   (thumb is null ? "" : $",\"thumb_extension\":\"{thumb}\"") + "}]}]}}]}";
        var attachment = TrendingPosts.FromJson(json)!.Results![0].Posts!.Results![0].Attachments![0];
        Assert.Equal(expected, attachment.BuildURL("42"));
        Assert.NotNull(attachment.ThumbExtension);
    }

    /// <summary>
    /// A logo id of 12 leads to the predefined logos. With -1 the path is made of interest 3, space
    /// 9 and version 5. A type that is not allowed is replaced by png, so its text never enters the
    /// path, and -5 gives no address.
    /// </summary>
    [Theory]
    [InlineData(12L, 0L, "png", "B/predefined_logos/12.png")]
    [InlineData(-1L, 5L, "png", "B/3/9/logos/5.png")]
    [InlineData(-1L, 5L, "../../x", "B/3/9/logos/5.png")]
    [InlineData(-5L, 0L, "png", "")]
    public void Logo_addresses_take_numbers_and_allowed_types_only(long logoId, long version, string type, string expected)
    {
        Constants.IMAGES_BASE_URL = "B/";
        var space = new Space { LogoId = logoId, SpaceId = 9, LogoLastChanged = version, LogoImageType = type };
        Assert.Equal(expected, space.getLogoURL(3));
    }

    /// <summary>
    /// The dots are escaped as well as the slash: ordinary URL escaping leaves dots alone, and a
    /// segment of two dots would climb one folder.
    /// </summary>
    [Fact]
    public void A_post_id_that_is_not_a_number_stays_one_escaped_segment() =>
        Assert.Equal("P/posts/%2E%2E%2Fa/1.jpg", ImageAddress.Post("P/", "../a", 1, Extension.jpg));
}
