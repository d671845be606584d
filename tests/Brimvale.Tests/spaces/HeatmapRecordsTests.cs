/*
 * Checks how server JSON becomes block, band and space records through JsonHelper, read as arrays
 * or as a single object. The tests pin the mapping from JSON keys to members whose names differ,
 * and the values that remain when a key is absent or null.
 */
namespace Brimvale.Tests.spaces;

public class HeatmapRecordsTests
{
    [Fact]
    public void Blocks_read_keys_and_keep_defaults_for_missing_or_null()
    {
        var blocks = JsonHelper.getJsonArrayList<BlockData>("""
            [{"id":1,"interest":5,"block_x":-3,"block_y":4,"populated_count":2,"capacity":9,"population_ratio":0.25,"price":70},
             {"id":2,"population_ratio":null}]
            """);

        var b = blocks[0];
        Assert.Equal((1L, 5L, -3L, 4L, 2, 9, 0.25, 70), (b.id, b.interestID, b.positionX, b.positionY, b.populatedCount, b.capacity, b.populationRatioZ, b.price));
        // An explicit null ratio reads as 0.0 instead of failing the whole array, and the absent
        // price stays 0.
        Assert.Equal((0.0, 0), (blocks[1].populationRatioZ, blocks[1].price));
    }

    [Fact]
    public void Bands_are_built_through_the_constructor_in_received_order()
    {
        var bands = JsonHelper.getJsonArrayList<BlockRatioData>("""
            [{"lower_bound_inclusive":0.5,"upper_bound_exclusive":1.01,"scale_color":"#FF0000","price":"10"},
             {"upper_bound_exclusive":0.5,"scale_color":"#00FF00"}]
            """);

        // The band with the higher bounds comes first in the JSON and stays first, so the list is
        // not sorted by bound.
        Assert.Equal((0.5, 1.01, "#FF0000", "10"), (bands[0].lowerBoundRatio, bands[0].upperBoundRatio, bands[0].color, bands[0].price));
        // The absent lower bound becomes 0.0, while the absent price becomes null.
        Assert.Equal((0.0, 0.5, "#00FF00", (string?)null), (bands[1].lowerBoundRatio, bands[1].upperBoundRatio, bands[1].color, bands[1].price));
    }

    [Fact]
    public void Space_info_reads_nested_followers()
    {
        var info = JsonHelper.getObject<SpaceInfoModel>("""
            {"is_brimvale_space":true,"space_logo_id":-1,"space_logo_last_changed":"5","space_logo_extension":"png",
             "image_url":"u","space_id":8,"space_name":"n","social_scale":250,"number_of_posts":3,"x":1,"y":2,"z":3,
             "followers_Info":{"is_followed":true,"followers_count":40}}
            """);

        Assert.Equal((true, -1L, "5", "png", "u", 8L, "n", 250, 3, 1, 2, 3),
            (info.isBrimvaleSpace, info.space_logo_id, info.space_logo_last_changed, info.space_logo_extension, info.spaceLogoUrl,
             info.spaceId, info.name, info.socialScale, info.postCount, info.x, info.y, info.z));
        Assert.Equal((true, 40L), (info.followersInfo!.isFollowed, info.followersInfo.followersCount));
    }
}
