/*
 * Checks what a space record works out from its own fields: flag tests, type, dominant colour,
 * world position and logo address. Most tests build a bare record and read one result. The colour
 * test also needs a host, whose log sink it counts warnings in. The logo tests rest on the static
 * base address, which reads "B/" when a test begins.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.spaces;

/// <summary>
/// The image base address is static, and one test here changes it. xUnit does not run classes of
/// one collection in parallel, so no other class in it sees the changed value.
/// </summary>
[Collection(ImageBaseUrlCollection.Name)]
public class SpaceEntityTests : ImageBaseUrlTest
{
    /// <summary>
    /// The brand flag is 16 and the active flag is 128. 144 is 128 + 16, so both hold, which shows
    /// that each is tested as a bit and not by comparing the whole number.
    /// </summary>
    [Theory]
    [InlineData(16, true, false)]
    [InlineData(144, true, true)]
    [InlineData(0, false, false)]
    [InlineData(128, false, true)]
    public void Brand_and_active_flags(long flags, bool brand, bool active)
    {
        var e = new SpaceEntity { flags = flags };
        Assert.Equal((brand, active), (e.IsBrimvaleSpace, e.isActiveSpace));
    }

    [Fact]
    public void Bought_fake_and_type_tests()
    {
        var e = new SpaceEntity { flags = 3, investment = 2 };
        Assert.True(e.isBougthSpace && e.isFakeSpace && e.isSpaceType(SpaceType.Business));
        Assert.False(new SpaceEntity { flags = 4 }.isBougthSpace || new SpaceEntity().isSpaceType(SpaceType.Personal));
    }

    [Fact]
    public void A_new_record_is_white_and_empty()
    {
        var e = new SpaceEntity();
        Assert.Equal(Color.white, e.dominantColor);
        Assert.Null(e.lastPostInfo);
        Assert.Null(e.spacenName);
    }

    [Fact]
    public void SetDominantColor_parses_or_falls_back_to_white_and_logs_each_bad_text_once()
    {
        using var host = new HeadlessHost();
        // The texts already warned about are kept in statics. Without this reset, a text logged by
        // an earlier test would stay silent here and the count would fall short.
        BadColorTexts.ResetStatics();
        var e = new SpaceEntity();
        e.SetDominantColor("#FF8000");
        Assert.Equal(new Color(1, 128 / 255f, 0, 1), e.dominantColor);

        // "" and null are one text, "red" comes twice: four lines.
        foreach (var bad in new[] { "red", "red", "#12345G", "", null, "#1234" })
        {
            // A good colour goes in first on every pass, so the white seen afterwards comes from
            // the bad text and not from the pass before.
            e.SetDominantColor("#FF8000");
            e.SetDominantColor(bad);
            Assert.Equal(Color.white, e.dominantColor);
        }
        Assert.Equal(4, host.LogSink.Messages(LogLevel.Warning).Count(m => m.Contains("could not be read", StringComparison.Ordinal)));
    }

    [Fact]
    public void Positions_with_and_without_displacement()
    {
        var e = new SpaceEntity { x = 3, y = -2, displacementX = 0.5f, displacementY = 0.25f };
        Assert.Equal(new Vector2(3, -2), e.GetRawWorldPosition());
        Assert.Equal(new Vector2(3.5f, -1.75f), e.GetWorldSpacePosition());
    }

    [Fact]
    public void Logo_addresses_for_own_and_predefined_logos()
    {
        // A logoId of -1 means the space's own logo: uniqueId names the folder, thumbVer the file.
        // With 7 the address is built from logoId and imageType alone.
        Assert.Equal("B/spaces/11/logos/42.png", new SpaceEntity { logoId = -1, uniqueId = 11, thumbVer = 42, imageType = "png" }.getLogoURL());
        Assert.Equal("B/predefined_logos/7.jpg", new SpaceEntity { logoId = 7, uniqueId = 11, imageType = "jpg" }.getLogoURL());
    }

    [Fact]
    public void No_logo_address_below_minus_one_and_nothing_cached()
    {
        var e = new SpaceEntity { logoId = -2 };
        Assert.Null(e.getLogoURL());
        // The null answer was not kept, so the same record gives an address as soon as its logoId
        // allows one.
        e.logoId = 3;
        e.imageType = "png";
        Assert.Equal("B/predefined_logos/3.png", e.getLogoURL());
    }

    [Fact]
    public void Cached_address_survives_a_base_change_until_reset()
    {
        var e = new SpaceEntity { logoId = 1, imageType = "png" };
        Assert.Equal("B/predefined_logos/1.png", e.getLogoURL());

        Constants.IMAGES_BASE_URL = "G/";
        Assert.Equal("B/predefined_logos/1.png", e.getLogoURL());
        e.resetLogoURL();
        Assert.Equal("G/predefined_logos/1.png", e.getLogoURL());
    }
}
