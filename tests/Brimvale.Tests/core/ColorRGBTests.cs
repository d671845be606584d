/*
 * Checks how ColorRGB parses hex text, derives brightness and darkness from it, rejects bad input
 * and prints itself.
 */
namespace Brimvale.Tests.core;

public class ColorRGBTests
{
    /// <summary>
    /// The hash is optional and a three-digit text doubles each digit, so abc reads AA BB CC. The
    /// casts drop fractions, which is why white gives a luminance of 254. Grey 176 is still dark
    /// and 177 is not.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", 255, 255, 255, 254, 255, false)]
    [InlineData("000000", 0, 0, 0, 0, 0, true)]
    [InlineData("#808080", 128, 128, 128, 128, 128, true)]
    [InlineData("#B0B0B0", 176, 176, 176, 176, 176, true)]
    [InlineData("#B1B1B1", 177, 177, 177, 177, 177, false)]
    [InlineData("#0000FF", 0, 0, 255, 18, 29, true)]
    [InlineData("#FFFF00", 255, 255, 0, 236, 225, false)]
    [InlineData("#abc", 0xAA, 0xBB, 0xCC, 184, 183, false)]
    public void Components_luminance_and_darkness(string hex, int r, int g, int b, int lum, int yic, bool dark)
    {
        var c = new ColorRGB(hex);
        Assert.Equal((r, g, b, lum, yic, dark), ((int)c.R, (int)c.G, (int)c.B, (int)c.Luminance, (int)c.YIC, c.IsDark));
    }

    /// <summary>
    /// Empty and null are treated alike, a wrong length is out of range, and a right length with
    /// letters that are not hex is a format error.
    /// </summary>
    [Fact]
    public void Bad_texts_throw()
    {
        Assert.Throws<ArgumentNullException>(() => new ColorRGB(""));
        Assert.Throws<ArgumentNullException>(() => new ColorRGB(null));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ColorRGB("#abcd"));
        Assert.Throws<FormatException>(() => new ColorRGB("#GGGGGG"));
    }

    /// <summary>
    /// The bracketed number is the colour as one integer, 255 · 65536; the trailing spaces belong
    /// to the expected text.
    /// </summary>
    [Fact]
    public void ToString_pads_fields() =>
        Assert.Equal("#FF0000 [16711680]            R:255   G:0     B:0     Dark:T     Lum:54    YIC:76   ",
            new ColorRGB("#FF0000").ToString());
}
