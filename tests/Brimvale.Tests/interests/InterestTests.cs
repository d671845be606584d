/*
 * Checks the interest's icon address, which is cached on first use, and the reading of its
 * background colour.
 */
using Brimvale.Platform;

namespace Brimvale.Tests.interests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because the first test
/// changes the static IMAGES_BASE_URL.
/// </summary>
[Collection(ImageBaseUrlCollection.Name)]
public class InterestTests : ImageBaseUrlTest
{
    [Fact]
    public void Cached_icon_address_until_reset_while_the_builder_follows_the_base()
    {
        var interest = new Interest { ID = 15 };
        Assert.Equal("B/interests/new/exploration/15.png", interest.getLogoURL());

        Constants.IMAGES_BASE_URL = "G/";
        Assert.Equal("B/interests/new/exploration/15.png", interest.getLogoURL());
        // The builder reads the base afresh, while getLogoURL keeps its first result until
        // resetLogoUrl.
        Assert.Equal("G/interests/new/exploration/15.png", interest.getInterestIconUrl());
        interest.resetLogoUrl();
        Assert.Equal("G/interests/new/exploration/15.png", interest.getLogoURL());
    }

    /// <summary>
    /// The last hex pair is alpha: 80 is 128, giving 128 / 255. Missing or unreadable text gives
    /// zero in all four channels, alpha included.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1, 0, 0, 128 / 255f)]
    [InlineData(null, 0, 0, 0, 0)]
    [InlineData("oops", 0, 0, 0, 0)]
    public void Background_colour_or_all_zero(string? text, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), new Interest { background = text }.GetBackgroundColor());
}
