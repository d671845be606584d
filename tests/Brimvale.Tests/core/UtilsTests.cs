/*
 * Fixes how Utils turns socket JSON and entities into space, gray-world and interest records, and
 * how it shortens counts and classifies text. The mapping tests give most fields distinct values,
 * so two swapped fields show up in the compared tuples. Several expectations record fields that
 * are left out or overridden on purpose of the mapping, such as the colour. The tests call static
 * methods and share no state, so their order does not matter.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.core;

public class UtilsTests
{
    /// <summary>
    /// Here coolness is a nullable number: null, zero and negatives all become false, and 1 is the
    /// first value that becomes true.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void getSpaceEntity_interesting_only_above_zero(int? coolness, bool expected) =>
        Assert.Equal(expected, Utils.getSpaceEntity(new SpaceWebSocketEntity { isInteresting = coolness }).isInteresting);

    [Fact]
    public void getSpaceEntity_copies_only_the_placed_fields()
    {
        var e = Utils.getSpaceEntity(new SpaceWebSocketEntity
        {
            uniqueId = 1, ID = 2, interestId = 3, X = 4, Y = -5, Z = 6, displacementX = 0.5f, displacementY = 0.25f,
            displacementZ = 0.125f, sizeFactor = 1.5f, logoId = 7, flags = 144, dominantColor = "#FF0000",
            spaceName = "n", imageType = "png", lastPostInfo = new PostInfo(),
        });

        Assert.Equal((2L, 3L, 4L, -5L, 6L, 0.5f, 0.25f, 0.125f, 1.5f, 7L, 144L),
            (e.spaceID, e.interestId, e.x, e.y, e.z, e.displacementX, e.displacementY, e.displacementZ, e.sizeFactor, e.logoId, e.flags));
        // These inputs were filled in but must not come through: uniqueId 1 ends as 0, the names
        // and post info as null, and "#FF0000" as white.
        Assert.Equal((0L, null, null, null, Brimvale.Platform.Color.white), (e.uniqueId, e.spacenName, e.imageType, e.lastPostInfo, e.dominantColor));
    }

    /// <summary>
    /// The presence of lastPostInfo is what marks posts: a count of 3 creates it, while a count of
    /// 0 or a missing summary leaves it null.
    /// </summary>
    [Theory]
    [InlineData("""{"posts_summary":{"count":0}}""", false)]
    [InlineData("""{"posts_summary":{"count":3}}""", true)]
    [InlineData("""{}""", false)]
    public void parseSpaceWebSocket_post_summary_marks_posts(string space, bool hasPost)
    {
        var record = Utils.parseSpaceWebSocket(JObject.Parse($$"""{"space":{{space}},"interestId":8}"""));
        Assert.Equal(hasPost, record.lastPostInfo != null);
        Assert.Null(record.lastPostInfo?.Attachment);
    }

    [Fact]
    public void parseSpaceWebSocket_outer_interest_and_white_colour_win()
    {
        var record = Utils.parseSpaceWebSocket(JObject.Parse(
            """{"space":{"id":4,"interest_id":2,"color":"#123456","coolness":null},"interestId":9}"""));

        // The outer interestId 9 beats the inner interest_id 2, and the sent colour is replaced by
        // white. An explicit null for coolness stays null and is not turned into 0.
        Assert.Equal((4L, 9L, "#FFFFFF", (int?)null), (record.uniqueId, record.interestId, record.dominantColor, record.isInteresting));
    }

    /// <summary>
    /// In turn: no space, no interestId, an interestId that is not a number, a summary without a
    /// count, and a space that is not an object. Callers must expect an exception and not a
    /// half-filled record; its type is left open.
    /// </summary>
    [Theory]
    [InlineData("""{"interestId":1}""")]
    [InlineData("""{"space":{}}""")]
    [InlineData("""{"space":{},"interestId":"abc"}""")]
    [InlineData("""{"space":{"posts_summary":{}},"interestId":1}""")]
    [InlineData("""{"space":5,"interestId":1}""")]
    public void parseSpaceWebSocket_throws_on_missing_parts(string json) =>
        Assert.ThrowsAny<Exception>(() => Utils.parseSpaceWebSocket(JObject.Parse(json)));

    [Fact]
    public void Gray_own_space_becomes_a_layer_one_single_space()
    {
        var g = Utils.parseGrayEntityWebSocket(JObject.Parse("""
            {"space":{"id":5,"space_id":0,"x":1,"y":2,"z":3,"x_disp":0.5,"logo_id":-1,"logo_last_changed":"77",
             "osFlags":9,"flags":16,"coolness":2,"color":"#000000","size_factor":1.5,"logo_image_type":"jpg",
             "space_name":"mine","social_scale":300},"interestId":4}
            """));

        // The spaceID comes from id, not from the sent space_id of 0, and the record stands for
        // one space on zoom level 1 without a user.
        Assert.Equal((5L, 5L, 1L, 1, (long?)null), (g.id, g.spaceID, g.zoomLevel, g.SpaceCount, g.userID));
        // The value 16 comes from "flags"; the neighbouring "osFlags" of 9 must not replace it.
        Assert.Equal((1L, 2L, 3L, 0.5f, -1L, "77", 16L, (int?)2, 1.5f, "jpg", "#FFFFFF"),
            (g.X, g.Y, g.Z, g.displacementX, g.logoId, g.logoLastChanged, g.flags, g.isInteresting, g.sizeFactor, g.imageType, g.dominantColor));
    }

    [Fact]
    public void ParseInterestList_reads_keys()
    {
        // The interest_id of 5000000000 does not fit into 32 bits, so the id has to be read as a
        // long.
        var interests = Utils.ParseInterestList("""
            [{"x":1.5,"y":2,"z":3,"interest_id":5000000000,"name":"Art","sort_order":2,"background_color":"#FF000080",
              "text_color":"#fff","size_factor":0.5,"space_count":12,"logo_last_changed":"99"}]
            """);

        var i = Assert.Single(interests);
        Assert.Equal((1.5f, 2f, 3f, 5000000000L, "Art", 2, "#FF000080", "#fff", 0.5, 12L, "99"),
            (i.X, i.Y, i.Z, i.ID, i.interestName, i.order, i.background, i.tintColor, i.sizeFactor, i.spacesCount, i.logoLastChanged));
        Assert.ThrowsAny<JsonException>(() => Utils.ParseInterestList("not json"));
    }

    /// <summary>
    /// One decimal is kept and the rest cut: 1999 is 1.999K and gives "1.9K". A zero decimal is
    /// dropped, as in 1050, and from 100000 on thousands are shown whole. Near a billion, 999999500
    /// keeps its decimal while 999999999 does not.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(-12, "-12")]
    [InlineData(999, "999")]
    [InlineData(1000, "1K")]
    [InlineData(1050, "1K")]
    [InlineData(1099, "1K")]
    [InlineData(1100, "1.1K")]
    [InlineData(1999, "1.9K")]
    [InlineData(99999, "99.9K")]
    [InlineData(100000, "100K")]
    [InlineData(999499, "999K")]
    [InlineData(999999, "999K")]
    [InlineData(1000000, "1M")]
    [InlineData(2560000, "2.5M")]
    [InlineData(999999500, "999.9M")]
    [InlineData(999999999, "999M")]
    public void RoundCount_cuts_never_rounds_up(long count, string text) => Assert.Equal(text, Utils.RoundCount(count));

    [Fact]
    public void Round_cuts_the_quotient()
    {
        // The last argument sets the precision: 1550 / 1000 · 10 = 15.5 is cut to 15 and divided
        // back to 1.5. With 1, 999.499 loses its whole fraction.
        Assert.Equal(1.5f, Utils.Round(1550, 1000, 10));
        Assert.Equal(999f, Utils.Round(999499, 1000, 1));
    }

    [Fact]
    public void Small_tests()
    {
        Assert.True(Utils.isNullOrEmpty(null));
        Assert.True(Utils.isNullOrEmpty(""));
        Assert.False(Utils.isNullOrEmpty(" "));
        // U+0600 and U+06FF are the two ends of the Arabic block and both count; U+0700 is the
        // first character after it.
        Assert.True(Utils.isArabic('\u0600'));
        Assert.True(Utils.isArabic('\u06FF'));
        Assert.False(Utils.isArabic('\u0700'));
        Assert.False(Utils.isArabic('a'));
        Assert.Equal([9f, 12f], Utils.getBlockCenter(-39, 45));
    }
}
