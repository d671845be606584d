/*
 * Feeds markup to RichText.Parse and compares the runs it returns, flattened into one string, with
 * a table of expected text, size, boldness and colour; a separate test checks what Strip leaves.
 */
using Brimvale.Platform;

namespace Brimvale.Platform.Tests.UI;

public sealed class RichTextTests
{
    public static TheoryData<string, string> Cases => new()
    {
        // input, runs as text|size|bold|hex colour separated by ;
        { "plain", "plain|10|0|FFFFFF" },
        { "a<b>b</b>c", "a|10|0|FFFFFF;b|10|1|FFFFFF;c|10|0|FFFFFF" },
        { "<size=30><color=white>hi</color></size>", "hi|30|0|FFFFFF" },
        { "<color=#FF0000>r<color=#00FF00>g</color>r</color>", "r|10|0|FF0000;g|10|0|00FF00;r|10|0|FF0000" },
        { "<color=#f00>x</color>", "x|10|0|FF0000" },
        { "<i>kept</i>", "<i>kept</i>|10|0|FFFFFF" },
        { "1 < 2 </b> <color=nope>z", "1 < 2 </b> <color=nope>z|10|0|FFFFFF" },
        { "<b><size=5>a</size>b", "a|5|1|FFFFFF;b|10|1|FFFFFF" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parses_runs(string input, string expected)
    {
        // White, size 10 and not bold are the starting values, so an expected run showing them is
        // text that no tag has changed.
        var runs = RichText.Parse(input, Color.white, 10, false);
        // The cast truncates, so the rows keep to channels of exactly 0 or 1, which print as 00
        // and FF.
        var text = string.Join(";", runs.Select(r =>
            $"{r.Text}|{r.Size}|{(r.Bold ? 1 : 0)}|{(int)(r.Color.r * 255):X2}{(int)(r.Color.g * 255):X2}{(int)(r.Color.b * 255):X2}"));
        Assert.Equal(expected, text);
    }

    [Fact]
    public void Strip_leaves_the_visible_text()
    {
        Assert.Equal("a big red", RichText.Strip("a <size=40>big</size> <color=red>red</color>"));
    }
}
