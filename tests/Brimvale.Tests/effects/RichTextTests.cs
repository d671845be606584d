namespace Brimvale.Tests.effects;

public sealed class RichTextTests : AppTest
{
    [Theory]
    [InlineData("سلام", "\uFEE1\uFEFC\uFEB3")]            // lam-alef joined on its right, final form
    [InlineData("لا", "\uFEFB")]                          // lam-alef alone
    [InlineData("محمد", "\uFEAA\uFEE4\uFEA4\uFEE3")]      // initial, medial, medial, final
    [InlineData("باب", "\uFE8F\uFE8E\uFE91")]             // alef does not join to its left
    [InlineData("في", "\uFEF2\uFED3")]
    [InlineData("مرحبا 123", "123 \uFE8E\uFE92\uFEA3\uFEAE\uFEE3")] // digits keep their order at the line's left
    [InlineData("(بيت)", "(\uFE96\uFEF4\uFE91)")]          // brackets mirror in a right-to-left run
    [InlineData("گل", "\uFEDE\uFB94")]                    // Persian gaf from the FB50 block
    [InlineData("hello", "hello")]
    public void Arabic_words_take_their_joined_forms_in_display_order(string logical, string display) =>
        Assert.Equal(display, ArabicShaper.Fix(logical));

    [Fact]
    public void Arabic_options_drop_marks_and_write_hindu_digits_and_keep_line_order()
    {
        Assert.Equal("\uFE8F\u064E", ArabicShaper.Fix("بَ"));
        Assert.Equal("\uFE8F", ArabicShaper.Fix("بَ", showDiacritics: false));
        Assert.Equal("\u0661\u0662 \uFE8F", ArabicShaper.Fix("ب 12", hinduDigits: true));
        Assert.Equal("\uFEFB\n\uFE8F", ArabicShaper.Fix("لا\nب"));
    }

    private static void UseAtlas(params string[] keys) =>
        RichTextUtil.emojiLookup = EmojiAtlasLookup.FromText(string.Join('\n', keys));

    [Fact]
    public void Emoji_become_atlas_image_tags_and_unknown_ones_vanish()
    {
        var keys = Enumerable.Range(0, 20).Select(i => $"x{i}").ToArray();
        keys[17] = "1f600";
        keys[0] = "1f468-200d-1f469";
        keys[1] = "2764";
        UseAtlas(keys);
        Assert.Equal("I <q=emoji01,6,1> you", RichTextUtil.EmojiSupport("I 😀 you"));
        Assert.Equal("<q=emoji01,7,0>", RichTextUtil.EmojiSupport("👨\u200D👩"));
        Assert.Equal("<q=emoji01,6,1><q=emoji01,7,1>a", RichTextUtil.EmojiSupport("😀❤a"));
        Assert.Equal("(c) ", RichTextUtil.EmojiSupport("(c) ©"));
        Assert.Equal("caf", RichTextUtil.EmojiSupport("cafe\u0301"));
    }

    [Fact]
    public void A_repeated_atlas_key_is_refused() =>
        Assert.Throws<ArgumentException>(() => EmojiAtlasLookup.FromText("1f600\n1f600"));

    [Theory]
    [InlineData("Visit #place now", "Visit <c=#ffff>#place</c> now")]
    [InlineData("#end", "<c=#ffff>#end</c>")]
    [InlineData("#a,b #c#d", "<c=#ffff>#a,b</c> <c=#ffff>#c#d</c>")]
    [InlineData("no tags", "no tags")]
    public void Hashtags_are_coloured_until_a_space(string input, string expected) =>
        Assert.Equal(expected, RichTextUtil.TagsSupport(input));

    [Theory]
    [InlineData("one\ntwo\nthree", new[] { 2, 6, 12 }, "one\ntwo...")]     // second line ends at a line feed
    [InlineData("one two three", new[] { 3, 7, 12 }, "one t...")]         // last kept characters become dots
    [InlineData("<b>ab</b><q=e,0,1>cdef gh", new[] { 3, 6, 9 }, "<b>ab</b><q=e,0,1>c...")] // an image tag counts one
    [InlineData("short", new[] { 4 }, "short")]                           // no more lines than kept
    public void Dotted_end_keeps_two_lines(string text, int[] lineEnds, string expected) =>
        Assert.Equal(expected, RichTextUtil.SetDottedEnd(text, lineEnds, 2, 3));
}
