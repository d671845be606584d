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

    /// <summary>Gives a rich text the emoji atlas its image tags point into.</summary>
    public static void AddEmojiAtlas(RichTextMesh component)
    {
        var lookup = GetLookup();
        var engine = component.Engine;
        var texture = EmojiTextures.GetValue(engine, e => new Holder(LoadAtlas(e, lookup.targetTexture))).Texture;
        component.Atlases[lookup.targetTexture] = new TextAtlas(texture, lookup.column, lookup.raw);
    }

    private sealed record Holder(Texture2D? Texture);

    /// <summary>One emoji of the atlas as a sprite, a world unit across; none when the atlas or the key is missing.</summary>
    public static Sprite? EmojiSprite(Engine engine, string key)
    {
        var lookup = GetLookup();
        var texture = EmojiTextures.GetValue(engine, e => new Holder(LoadAtlas(e, lookup.targetTexture))).Texture;
        if (texture is null || lookup.SolveEmoji(key).Length == 0) return null;
        var (col, row) = lookup.GetEmojiIndex(key.ToLowerInvariant());
        float w = (float)texture.Width / lookup.column, h = (float)texture.Height / lookup.raw;
        return new Sprite(texture, new Rect(col * w, row * h, w, h), pixelsPerUnit: w);
    }

    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Engine, Holder> EmojiTextures = new();

    private static Texture2D? LoadAtlas(Engine engine, string name)
    {
        var bytes = engine.Resources.LoadBytes("Textures/" + name);
        if (bytes is null) return null;
        return engine.IsMainThread ? Texture2D.LoadImage(engine, bytes) : null;
    }

    /// <summary>A character that was drawn: its glyph record is not all zero.</summary>
    public static bool IsValidInfo(TextCharacter info) => !info.IsEmptyGlyph;

    /// <summary>The (first, last) character of each hashtag in the laid-out text.</summary>
    public static List<(int Start, int End)> GetTagPositions(IReadOnlyList<TextCharacter> info)
    {
        var ranges = new List<(int, int)>();
        int start = -1, previous = -1;
        for (int i = 0; i < info.Count; i++)
        {
            if (!IsValidInfo(info[i])) continue;
            char c = info[i].Char;
            if (start < 0 && c == '#') start = i;
            else if (start >= 0 && c == ' ')
            {
                ranges.Add((start, previous));
                start = -1;
            }
            previous = i;
        }
        if (start >= 0) ranges.Add((start, previous));
        return ranges;
    }

    public const string ClickPadName = "ClickPad";

    /// <summary>
    /// Colours the hashtags of the text and lays a transparent pad over it: a tap on a hashtag's glyphs calls the tag
    /// action with the hashtag, a tap elsewhere the text action.
    /// </summary>
    public static void TagSupport(RichTextMesh component, Action<string> OnTagClick, Action OnTextClick)
    {
        component.text = TagsSupport(component.text);
        var ranges = GetTagPositions(component.Characters);
        var pad = component.Transform.Find(ClickPadName)?.SceneObject;
        EventTrigger trigger;
        if (pad is null)
        {
            pad = new SceneObject(component.Engine, ClickPadName, component.Transform) { Hidden = true };
            var rect = pad.AddComponent<RectTransform>();
            rect.AnchorMin = System.Numerics.Vector2.Zero;
            rect.AnchorMax = System.Numerics.Vector2.One;
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            rect.AnchoredPosition = System.Numerics.Vector2.Zero;
            pad.AddComponent<Image>().Color = new Color(0, 0, 0, 0);
            trigger = pad.AddComponent<EventTrigger>();
        }
        else
        {
            trigger = pad.GetComponent<EventTrigger>() ?? pad.AddComponent<EventTrigger>();
            trigger.Triggers.Clear();
        }
        trigger.Add(EventTriggerType.PointerClick, data =>
        {
            var point = component.ScreenToLocal(data.Position);
            var info = component.Characters;
            foreach (var (start, end) in ranges)
            {
                for (int k = start; k <= end && k < info.Count; k++)
                {
                    var box = new Rect(info[k].BottomLeft, info[k].TopRight - info[k].BottomLeft);
                    if (!box.Contains(point)) continue;
                    var tag = new StringBuilder();
                    for (int j = start; j <= end && j < info.Count; j++) tag.Append(info[j].Char);
                    OnTagClick(tag.ToString());
                    return;
                }
            }
            OnTextClick();
        });
    }

    /// <summary>Cuts the component's text after line <paramref name="lineNumber"/> and ends it with dots.</summary>
    public static void SetDottedEnd(RichTextMesh component, string originalText, int lineNumber, int dotCount)
    {
        var breaks = component.LineBreaks;
        if (breaks.Count < lineNumber + 1) return;
        component.text = DottedEnd(originalText, breaks[lineNumber - 1], dotCount) ?? originalText;
    }
}
