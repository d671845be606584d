/*
 * Checks which colour texts the parser accepts and what it returns for the others.
 */
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.Math;

public class HtmlColorTests
{
    /// <summary>
    /// Short forms double their digits, so the final 8 of "#f008" becomes 0x88, or 136 of 255.
    /// Without alpha digits the colour is opaque.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 1, 0, 0, 128 / 255f)]
    [InlineData("#00ff00", 0, 1, 0, 1)]
    [InlineData("#f00", 1, 0, 0, 1)]
    [InlineData("#f008", 1, 0, 0, 0x88 / 255f)]
    [InlineData("Blue", 0, 0, 1, 1)]
    public void Parses_hex_forms_and_names(string text, float r, float g, float b, float a)
    {
        Assert.True(HtmlColor.TryParse(text, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    /// <summary>
    /// A missing "#", five or seven digits, a non-hex digit or an unknown name is refused without
    /// an exception, and the result is the default colour.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("FF0000")]
    [InlineData("#FF0000F")]
    [InlineData("#12345")]
    [InlineData("#GG0000")]
    [InlineData("notacolour")]
    public void Refuses_other_texts(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var c));
        Assert.Equal(default, c);
    }
}
