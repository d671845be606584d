using System.Text.RegularExpressions;

namespace Brimvale;

public static partial class StringExtention
{
    [GeneratedRegex(@"\p{IsArabic}")]
    private static partial Regex ArabicBlock();

    /// <summary>True when the text holds a character of U+0600..U+06FF; callers switch to right-to-left.</summary>
    public static bool IsArabic(this string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return ArabicBlock().IsMatch(text);
    }
}
