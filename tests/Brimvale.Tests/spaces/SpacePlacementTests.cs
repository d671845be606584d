/*
 * Checks the arithmetic of SpaceObjectUtilities: a space's scale, its displacement off the grid
 * point, its depth, and the conversion of wire records and host models into space entities. Scale
 * feeds displacement, and displacement feeds position, so the early theories explain the numbers
 * of the later ones. The logo cases replace the static image base address, for which reason the
 * class belongs to the shared collection.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

[Collection(ImageBaseUrlCollection.Name)]
public class SpacePlacementTests : ImageBaseUrlTest
{
    /// <summary>
    /// The unit is 2.65. A plain 0.5 gives 0.5 * 2.65 = 1.325. With a post, 0.3 and 0.1 are both
    /// raised to 0.6, giving 1.59, and 1.4 is cut to 1, giving 2.65. The brand flag fixes the
    /// factor at 2, giving 5.3, whatever the size or post.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 0L, 1.325f)]
    [InlineData(0.3f, true, 0L, 1.59f)]
    [InlineData(0.1f, true, 0L, 1.59f)]
    [InlineData(1.4f, true, 0L, 2.65f)]
    [InlineData(0.5f, false, 16L, 5.3f)]
    [InlineData(0.5f, true, 144L, 5.3f)]
    public void Scale_of_a_space(float sizeFactor, bool hasPost, long flags, float expected)
    {
        var space = new SpaceEntity { sizeFactor = sizeFactor, flags = flags, lastPostInfo = hasPost ? new PostInfo() : null };
        Assert.Equal(expected, SpaceObjectUtilities.GetSizeFactor(space).X, 4);
    }

    /// <summary>
    /// The expected values fit (sizeFactor - 0.3) / 0.7 * 999 with the fraction dropped and nothing
    /// below zero: 0.65 gives 499.5, so 499, and 0.2 gives 0. The last two rows, 219.78 and 221.2,
    /// pin the dropping of the fraction.
    /// </summary>
    [Theory]
    [InlineData(0.65f, 499)]
    [InlineData(1f, 999)]
    [InlineData(0.2f, 0)]
    [InlineData(0.454f, 219)]
    [InlineData(0.455f, 221)]
    public void Social_scale(float sizeFactor, int expected) => Assert.Equal(expected, SpaceObjectUtilities.GetSocialScale(sizeFactor));

    /// <summary>
    /// The values fit spread * (2d - 1), less half the scale from d = 0.5 upwards and plus half
    /// below it. For d = 0.75: 0.5 * 0.5 - 1.325 = -1.075; for 0.25: -0.25 + 1.325 = 1.075. An
    /// exact 0 means no displacement, while -0.2 is held to 0 and still gives 0.825; 1.7 is held to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, -0.825f)]
    [InlineData(0.75f, 0.5f, -1.075f)]
    [InlineData(0.5f, 0.5f, -1.325f)]
    [InlineData(0.25f, 0.5f, 1.075f)]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(1.7f, 0.5f, -0.825f)]
    [InlineData(-0.2f, 0.5f, 0.825f)]
    [InlineData(1f, 2.5f, 1.175f)]
    [InlineData(0.25f, 2.5f, 0.075f)]
    public void Displacement_along_one_axis(float d, float spread, float expected) =>
        Assert.Equal(expected, SpaceObjectUtilities.GetDisplacment(d, 2.65f, spread), 4);

    [Fact]
    public void The_brand_space_is_displaced_only_in_the_gray_world_and_depths_follow_the_rule()
    {
        var brand = new SpaceEntity { x = 10, y = 20, z = -150, flags = 16, displacementX = 1, displacementY = 0.25f };
        Assert.Equal(new System.Numerics.Vector3(10, 20, -150), SpaceObjectUtilities.GetEntityPosition(brand));
        var gray = SpaceObjectUtilities.GetGreyPosition(brand, 2.65f);
        // The 1.175 is the displacement for d = 1 with a spread of 2.5, as in the theory above.
        Assert.Equal(10 + 1.175f, gray.X, 4);
        Assert.Equal(-150, SpaceObjectUtilities.GetSpaceZPosition(1, 0, false));
        // Depth starts at -150 and goes back by the whole part of the given value: 30.9 counts as
        // 30.
        Assert.Equal(-180, SpaceObjectUtilities.GetSpaceZPosition(1, 30.9f, true));
        var record = new SpaceWebSocketEntity { X = 3, Y = 4, Z = 30, sizeFactor = 0.5f, displacementX = 0.25f, flags = 16 };
        // The wire record's flags are not carried, so it is displaced (scale 1.325) like any other.
        var placed = SpaceObjectUtilities.GetEntityPosition(record);
        // Half of the scale 1.325 is 0.6625, so x moves by 0.5 * (0.5 - 1) + 0.6625 = 0.4125. Y
        // has displacement 0 and stays.
        Assert.Equal(new System.Numerics.Vector3(3.4125f, 4, -180), placed);
        // A second call must give the same place, so the first may not have written its result
        // back into the record.
        Assert.Equal(placed, SpaceObjectUtilities.GetEntityPosition(record));
    }

    [Theory]
    [InlineData(16L, 9L, 0.4f, 9L, 2f)]
    [InlineData(128L, 9L, 0.4f, 5L, 0.4f)]
    public void Wire_conversion_takes_interest_and_size_from_the_brand_flag(long flags, long interest, float size, long expectedInterest, float expectedSize)
    {
        // Both ids of the result come from uniqueId, 77; the record's ID of 3 is not used. The
        // second argument becomes isMySpace.
        var e = SpaceObjectUtilities.ToSpaceEntity(new SpaceWebSocketEntity { flags = flags, interestId = interest, sizeFactor = size, uniqueId = 77, ID = 3 }, true);
        Assert.Equal((expectedInterest, expectedSize, 77L, 77L, true), (e.interestId, e.sizeFactor, e.uniqueId, e.spaceID, e.isMySpace));
    }

    [Theory]
    [InlineData(null, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(2, 2, true)]
    public void Wire_conversion_reads_coolness(int? coolness, int expected, bool interesting)
    {
        var e = SpaceObjectUtilities.ToSpaceEntity(new SpaceWebSocketEntity { isInteresting = coolness }, false);
        Assert.Equal((expected, interesting), (e.coolness, e.isInteresting));
    }

    /// <summary>
    /// Colour and version are read for own logos (-1); a predefined logo gets white and 0. The
    /// colour comes first: when "red" cannot be read, the version stays 0 although "42" is a good
    /// number. An unreadable version leaves the colour in place.
    /// </summary>
    [Theory]
    [InlineData(7L, "#FF0000", "42", 1f, 1f, 0L, "predefined_logos/7.png")]
    [InlineData(-1L, "#FF0000", "42", 1f, 0f, 42L, "spaces/55/logos/42.png")]
    [InlineData(-1L, "red", "42", 1f, 1f, 0L, "spaces/55/logos/0.png")]
    [InlineData(-1L, "#00FF00", "soon", 0f, 1f, 0L, "spaces/55/logos/0.png")]
    public void Wire_conversion_of_logo_colour_and_version(long logoId, string color, string stamp, float r, float g, long thumbVer, string address)
    {
        Constants.IMAGES_BASE_URL = "http://img/";
        var e = SpaceObjectUtilities.ToSpaceEntity(new SpaceWebSocketEntity
        {
            uniqueId = 55, logoId = logoId, dominantColor = color, logoLastChanged = stamp, imageType = "png",
        }, false);
        Assert.Equal((r, g, thumbVer), (e.dominantColor.r, e.dominantColor.g, e.thumbVer));
        Assert.Equal("http://img/" + address, e.getLogoURL());
    }

    [Theory]
    [InlineData(false, 250, 0.5f, 0L)]
    [InlineData(true, 250, 2f, 16L)]
    public void Host_model_conversion(bool brand, int socialScale, float size, long flags)
    {
        var e = SpaceObjectUtilities.ToSpaceEntity(new SpaceInfoModel { isBrimvaleSpace = brand, socialScale = socialScale, spaceId = 8, z = 12 }, false, true);
        // A coolness of 1 goes together with isInteresting false here, so a value above zero is
        // not enough by itself.
        Assert.Equal((size, flags, 8L, 12L, false, 1), (e.sizeFactor, e.flags, e.spaceID, e.z, e.isInteresting, e.coolness));
        Assert.Equal(Color.white, e.dominantColor);
    }
}
