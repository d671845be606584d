using System.Globalization;
using System.Numerics;
using System.Text;

namespace Brimvale.Platform;

/// <summary>How wide a glyph is drawn; the backend gives its font's, a run without a window an estimate.</summary>
public interface ITextMetrics
{
    float Advance(int codepoint, float size);
    float LineHeight(float size);
}

/// <summary>Proportions of a common sans face, so layouts without a window wrap and hit where a window's would.</summary>
public sealed class ApproximateTextMetrics : ITextMetrics
{
    public float Advance(int codepoint, float size) => codepoint switch
    {
        ' ' => 0.32f * size,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' => 0.28f * size,
        'm' or 'w' or 'M' or 'W' => 0.85f * size,
        < 0x20 => 0f,
        _ => 0.58f * size,
    };

    public float LineHeight(float size) => 1.15f * size;
}

/// <summary>A cell grid over a texture that image tags point into.</summary>
public sealed record TextAtlas(Texture? Texture, int Columns, int Rows);

/// <summary>
/// One shown character of a laid-out text: a letter, a line feed, or an atlas image. Corners are in the rectangle's
/// own units from its pivot. A line feed has an empty glyph record (code, advance and bearing all zero).
/// </summary>
public readonly record struct TextCharacter(char Char, int Code, float Advance, float Bearing, Vector2 BottomLeft, Vector2 TopRight,
    Color Color, int Line, TextImage? Image)
{
    public bool IsEmptyGlyph => Code == 0 && Advance == 0 && Bearing == 0;
}

/// <summary>An inline image: the atlas and its cell, row 0 at the texture's bottom.</summary>
public readonly record struct TextImage(string Atlas, int Row, int Column);

/// <summary>One laid-out line: its first and last shown character.</summary>
public readonly record struct TextLine(int FirstCharacter, int LastCharacter);

/// <summary>
/// Rich text laid out per character: &lt;c=#RGB[A]|#RRGGBB[AA]&gt;…&lt;/c&gt; colours, &lt;q=atlas,row,column&gt; draws
/// one atlas cell as a character. Lines wrap at spaces and break at line feeds; the layout is kept per character
/// and per line so callers can hit-test characters and cut text at a line.
/// </summary>
public sealed class RichTextMesh : Graphic
{
    private string value = "";
    private bool dirty = true;
    private Vector2 laidOutSize;
    private readonly List<TextCharacter> characters = new();
    private readonly List<TextLine> lines = new();
    private readonly List<int> lineBreaks = new();

    public RichTextMesh() => RaycastTarget = false;

    /// <summary>Named as the labels of the system read it.</summary>
    public string text
    {
        get => value;
        set
        {
            if (this.value == value) return;
            this.value = value ?? "";
            dirty = true;
        }
    }

    public float FontSize { get; set; } = 24f;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public bool Wrap { get; set; } = true;
    public float LineSpacing { get; set; } = 1f;
    public Dictionary<string, TextAtlas> Atlases { get; } = new(StringComparer.Ordinal);

    /// <summary>How many characters show; the rest wait (a letter-by-letter reveal sets it). Negative shows all.</summary>
    public int VisibleCharacters { get; set; } = -1;

    public IReadOnlyList<TextCharacter> Characters { get { Layout(); return characters; } }

    public IReadOnlyList<TextLine> Lines { get { Layout(); return lines; } }

    /// <summary>The position of each line's last character, in laid-out characters.</summary>
    public IReadOnlyList<int> LineBreaks { get { Layout(); return lineBreaks; } }

    /// <summary>Lays the text out now, whether or not it changed.</summary>
    public void ForceLayout()
    {
        dirty = true;
        Layout();
    }

    /// <summary>A screen pixel as a point of the rectangle, from its pivot, in the rectangle's units.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var r = RectTransform.CanvasRect;
        float k = RectTransform.Canvas?.ScaleFactor ?? 1f;
        return (screen / k - (r.min + r.size * RectTransform.Pivot)) / RectTransform.CanvasScale;
    }

    /// <summary>The screen pixel at the middle of a laid-out character's box.</summary>
    public Vector2 ScreenPointOf(int character)
    {
        var c = Characters[character];
        var r = RectTransform.CanvasRect;
        float k = RectTransform.Canvas?.ScaleFactor ?? 1f;
        return (r.min + r.size * RectTransform.Pivot + (c.BottomLeft + c.TopRight) / 2f) * k;
    }

    private ITextMetrics Metrics => RenderRegistry.Of(Engine).TextMetrics;

    private void Layout()
    {
        var size = RectTransform.LayoutRect.size;
        if (!dirty && size == laidOutSize) return;
        Relayout(size);
    }

    // Apart from the check above, whose every-frame call must not pay for the closures made here.
    private void Relayout(Vector2 size)
    {
        dirty = false;
        laidOutSize = size;
        characters.Clear();
        lines.Clear();
        lineBreaks.Clear();

        var items = Parse(value, Color);
        var metrics = Metrics;
        float lineHeight = metrics.LineHeight(FontSize) * LineSpacing;
        float maxWidth = Wrap && size.X > 0 ? size.X : float.PositiveInfinity;
        var widths = items.Select(i => i.Char == '\n' ? 0f : i.Image is not null ? FontSize : metrics.Advance(i.Code, FontSize)).ToArray();

        // Lines as item ranges: break at line feeds, and before a word that would pass the width.
        var ranges = new List<(int From, int To, float Width)>();
        int start = 0;
        float width = 0;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Char == '\n')
            {
                ranges.Add((start, i, width));
                start = i + 1;
                width = 0;
                continue;
            }
            bool wordStart = items[i].Char != ' ' && (i == 0 || items[i - 1].Char is ' ' or '\n');
            if (wordStart && i > start)
            {
                float word = 0;
                for (int k = i; k < items.Count && items[k].Char is not (' ' or '\n'); k++) word += widths[k];
                if (width + word > maxWidth)
                {
                    ranges.Add((start, i - 1, width));
                    start = i;
                    width = 0;
                }
            }
            width += widths[i];
        }
        ranges.Add((start, items.Count - 1, width));

        int row = (int)Alignment / 3, column = (int)Alignment % 3;
        float total = ranges.Count * lineHeight;
        float top = row switch { 0 => size.Y, 1 => (size.Y + total) / 2f, _ => total };
        var pivot = size * RectTransform.Pivot;
        for (int l = 0; l < ranges.Count; l++)
        {
            var (from, to, w) = ranges[l];
            // Spaces at a wrap point take no room at the line's end.
            float trailing = 0;
            for (int k = to; k >= from && items[k].Char == ' '; k--) trailing += widths[k];
            float x = column switch { 0 => 0, 1 => (size.X - (w - trailing)) / 2f, _ => size.X - (w - trailing) };
            float yTop = top - l * lineHeight, yBottom = yTop - lineHeight;
            int first = characters.Count;
            for (int k = from; k <= to && k < items.Count; k++)
            {
                var it = items[k];
                bool feed = it.Char == '\n';
                float adv = widths[k];
                characters.Add(new TextCharacter(it.Char, feed ? 0 : it.Code, adv, 0f,
                    new Vector2(x, yBottom) - pivot, new Vector2(x + adv, yTop) - pivot, it.Color, l, it.Image));
                x += adv;
            }
            int last = characters.Count - 1;
            lines.Add(new TextLine(first, Math.Max(first, last)));
            lineBreaks.Add(Math.Max(first, last));
        }
    }

    private readonly record struct Item(char Char, int Code, Color Color, TextImage? Image);

    private static List<Item> Parse(string text, Color baseColor)
    {
        var items = new List<Item>(text.Length);
        var colors = new Stack<Color>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var inner = text.AsSpan(i + 1, close - i - 1);
                    if (inner.StartsWith("c=") && RichText.TryColor(inner[2..].ToString(), out var color))
                    {
                        colors.Push(color);
                        i = close;
                        continue;
                    }
                    if (inner.SequenceEqual("/c"))
                    {
                        if (colors.Count > 0) colors.Pop();
                        i = close;
                        continue;
                    }
                    if (inner.StartsWith("q=") && Image(inner[2..].ToString()) is { } image)
                    {
                        items.Add(new Item('\uFFFC', 0xFFFC, Color.white, image));
                        i = close;
                        continue;
                    }
                }
            }
            int code = c;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                code = char.ConvertToUtf32(c, text[i + 1]);
            items.Add(new Item(c, code, colors.Count > 0 ? colors.Peek() : baseColor, null));
            if (code > 0xFFFF) i++;
        }
        return items;
    }

    private static TextImage? Image(string value)
    {
        var parts = value.Split(',');
        if (parts.Length != 3) return null;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int row)) return null;
        if (!int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int col)) return null;
        return new TextImage(parts[0], row, col);
    }

    /// <summary>The text with its tags removed and each image as one object-replacement character.</summary>
    public static string Shown(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var item in Parse(text, Color.white))
        {
            if (item.Image is not null) sb.Append('\uFFFC');
            else if (item.Code > 0xFFFF) sb.Append(char.ConvertFromUtf32(item.Code));
            else sb.Append(item.Char);
        }
        return sb.ToString();
    }
}
