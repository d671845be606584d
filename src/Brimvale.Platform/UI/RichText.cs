/*
 * Turns tagged text into a flat list of runs, each with its own colour, size and weight. Parse
 * reads from left to right, keeping a stack of open colours, a stack of open sizes and a bold
 * count, and cuts a run when a tag changes one of them. TryTag only recognises the shape of a tag;
 * Parse then decides whether it applies, asking TryColor for colours, as RichTextMesh does for its
 * own tags.
 */
using System.Globalization;
using System.Text;

namespace Brimvale.Platform;

/// <summary>A stretch of text with one look.</summary>
public readonly record struct TextRun(string Text, Color Color, int Size, bool Bold);

/// <summary>
/// Splits rich text into runs. Tags nest: &lt;b&gt;, &lt;color=#RRGGBB[AA]|#RGB[A]|name&gt;, &lt;size=N&gt;, each
/// closed by its end tag. Anything else that looks like a tag, and a closing tag with nothing open, stays as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Names match in any case. "green" is the half-bright one here, while Color.green goes by
    /// "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.white, ["black"] = Color.black, ["red"] = Color.red, ["green"] = new(0, 0.5f, 0, 1),
        ["lime"] = Color.green, ["blue"] = Color.blue, ["yellow"] = new(1, 1, 0, 1), ["grey"] = Color.gray,
        ["gray"] = Color.gray, ["cyan"] = new(0, 1, 1, 1), ["magenta"] = new(1, 0, 1, 1),
        ["orange"] = new(1, 0.647f, 0, 1), ["clear"] = Color.clear,
    };

    public static List<TextRun> Parse(string text, Color color, int size, bool bold)
    {
        // Without a tag the text is one run (or none).
        if (!text.Contains('<')) return text.Length == 0 ? [] : [new TextRun(text, color, size, bold)];
        var runs = new List<TextRun>();
        var colors = new Stack<Color>();
        var sizes = new Stack<int>();
        int boldDepth = 0;
        var current = new StringBuilder();

        // Must run before a stack or the bold count changes, so that the text gathered so far
        // keeps the look it was read under.
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), colors.Count > 0 ? colors.Peek() : color,
                sizes.Count > 0 ? sizes.Peek() : size, bold || boldDepth > 0));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            int close = text[i] == '<' ? text.IndexOf('>', i + 1) : -1;
            if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value, out var closing))
            {
                bool handled = true;
                // Each kind closes on its own, so tags may overlap: in "<b><size=20>x</b>y" the y
                // is still size 20, but bold only if the caller asked for bold.
                switch (tag)
                {
                    case "b" when !closing: Flush(); boldDepth++; break;
                    case "b" when boldDepth > 0: Flush(); boldDepth--; break;
                    case "color" when !closing && TryColor(value, out var c): Flush(); colors.Push(c); break;
                    case "color" when closing && colors.Count > 0: Flush(); colors.Pop(); break;
                    case "size" when !closing && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) && s > 0:
                        Flush(); sizes.Push(s); break;
                    case "size" when closing && sizes.Count > 0: Flush(); sizes.Pop(); break;
                    default: handled = false; break;
                }
                if (handled) { i = close + 1; continue; }
            }
            // Only this one character is kept as text and the scan resumes right after it, so in
            // "<<b>x" the first '<' shows and the "<b>" still takes effect.
            current.Append(text[i]);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>The text without the tags that <see cref="Parse"/> understands.</summary>
    public static string Strip(string text) => text.Contains('<') ? string.Concat(Parse(text, Color.white, 1, false).Select(r => r.Text)) : text;

    /// <summary>
    /// Case and spaces around the name don't matter, and quotes around the value are dropped, so
    /// color = "red" gives color and red. A closing tag with a value is refused.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> inner, out string tag, out string value, out bool closing)
    {
        closing = inner.Length > 0 && inner[0] == '/';
        if (closing) inner = inner[1..];
        int eq = inner.IndexOf('=');
        var name = (eq >= 0 ? inner[..eq] : inner).Trim();
        value = eq >= 0 ? inner[(eq + 1)..].Trim().Trim('"').ToString() : "";
        tag = name.ToString().ToLowerInvariant();
        if (closing && eq >= 0) return false;
        return tag is "b" or "color" or "size";
    }

    /// <summary>
    /// The out colour counts only when the result is true.
    /// </summary>
    public static bool TryColor(string value, out Color color)
    {
        color = Color.white;
        if (Named.TryGetValue(value, out color)) return true;
        if (value.Length < 2 || value[0] != '#') return false;
        var hex = value.AsSpan(1);
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        switch (hex.Length)
        {
            // One digit over 15 equals the doubled digit over 255: #F80 gives 1, 8/15 and 0, the
            // same as #FF8800.
            case 3: color = new Color(((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            case 4: color = new Color(((v >> 12) & 0xF) / 15f, ((v >> 8) & 0xF) / 15f, ((v >> 4) & 0xF) / 15f, (v & 0xF) / 15f); return true;
            case 6: color = new Color(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f); return true;
            case 8: color = new Color((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f); return true;
            default: return false;
        }
    }
}
