using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Text preparation for rich-text labels: emoji as atlas images, coloured hashtags, dotted line ends.</summary>
public static partial class RichTextUtil
{
    public const string EmojiPattern =
        @"[\u00A9\u00AE\u203C\u2049\u2122\u2139\u2194-\u21AA\u231A-\u23FF\u24C2\u25AA-\u27BF\u2934\u2935\u2B05-\u2B55\u3030\u303D\u3297\u3299]"
        + @"|[\uD83C-\uD83E][\uDC00-\uDFFF]|\uDB40[\uDC20-\uDC7F]|[#*0-9]\uFE0F?\u20E3";

    public const string tagColor = "<c=#ffff>";

    public static EmojiAtlasLookup? emojiLookup;

    [GeneratedRegex(EmojiPattern)]
    private static partial Regex Emoji();

    public static void ResetStatics() => emojiLookup = null;

    public static EmojiAtlasLookup GetLookup()
    {
        if (emojiLookup is null)
        {
            var text = Engine.Current.Resources.LoadText(EmojiAtlasLookup.ResourceName);
            emojiLookup = EmojiAtlasLookup.FromText(text ?? "");
        }
        return emojiLookup;
    }

    /// <summary>A base character with the combining marks after it, or a surrogate pair with its marks.</summary>
    private static IEnumerable<string> TextElements(string text)
    {
        int i = 0;
        while (i < text.Length)
        {
            int j = i + (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1);
            while (j < text.Length && CharUnicodeInfo.GetUnicodeCategory(text[j]) is UnicodeCategory.NonSpacingMark
                       or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark) j++;
            yield return text[i..j];
            i = j;
        }
    }

    public static string EmojiSupport(string text)
    {
        var result = new StringBuilder(text.Length);
        var key = new StringBuilder();
        bool collecting = false;
        void Close()
        {
            result.Append(GetLookup().SolveEmoji(key.ToString()));
            key.Clear();
        }
        foreach (var element in TextElements(text))
        {
            if (Emoji().IsMatch(element))
            {
                if (collecting && (key.Length == 0 || key[^1] != '-')) Close();
                if (element.Length == 1)
                {
                    key.Append(((int)element[0]).ToString("X"));
                    collecting = true;
                }
                else if (char.IsHighSurrogate(element[0]))
                {
                    key.Append(char.ConvertToUtf32(element[0], element[1]).ToString("X"));
                    collecting = true;
                }
                else
                {
                    Log.Info("unexpected character");
                    key.Clear();
                    collecting = false;
                }
                continue;
            }
            if (collecting)
            {
                if (element[0] is '\u200D' or '\u200C')
                {
                    key.Append('-').Append(element[0] == '\u200D' ? "200D" : "200C").Append('-');
                    continue;
                }
                Close();
            }
            if (element.Length == 1) result.Append(element);
            collecting = false;
        }
        if (collecting) Close();
        return result.ToString();
    }

    /// <summary>Colours every "#" word; only a space ends it.</summary>
    public static string TagsSupport(string input)
    {
        var sb = new StringBuilder(input.Length + 16);
        bool open = false;
        foreach (char c in input)
        {
            if (!open && c == '#')
            {
                sb.Append(tagColor).Append('#');
                open = true;
            }
            else if (open && c == ' ')
            {
                sb.Append("</c> ");
                open = false;
            }
            else sb.Append(c);
        }
        if (open) sb.Append("</c>");
        return sb.ToString();
    }

    /// <summary>
    /// The text cut after the laid-out character <paramref name="breakPosition"/> (tags count nothing, an image tag
    /// counts one) and ended with dots; null when the text ends first and stays as it is.
    /// </summary>
    public static string? DottedEnd(string originalText, int breakPosition, int dotCount)
    {
        int shown = 0, i = 0;
        while (i < originalText.Length && shown < breakPosition + 1)
        {
            if (originalText[i] == '<')
            {
                if (i + 1 < originalText.Length && originalText[i + 1] == 'q') shown++;
                int close = originalText.IndexOf('>', i);
                i = close < 0 ? originalText.Length : close + 1;
            }
            else
            {
                shown++;
                i++;
            }
        }
        if (shown < breakPosition + 1) return null;
        var copy = originalText[..i];
        if (breakPosition + 1 < originalText.Length && originalText[breakPosition + 1] == '\n') return copy + new string('.', dotCount);
        return copy[..Math.Max(0, copy.Length - dotCount)] + new string('.', Math.Min(dotCount, copy.Length));
    }

    /// <summary>
    /// Keeps the first <paramref name="lineNumber"/> lines of a laid-out text whose line ends are
    /// <paramref name="lineEnds"/> (the position of each line's last character) and ends them with dots.
    /// </summary>
    public static string SetDottedEnd(string originalText, IReadOnlyList<int> lineEnds, int lineNumber, int dotCount)
    {
        if (lineEnds.Count < lineNumber + 1) return originalText;
        return DottedEnd(originalText, lineEnds[lineNumber - 1], dotCount) ?? originalText;
    }
}
