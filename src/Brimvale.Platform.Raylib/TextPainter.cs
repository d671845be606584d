using System.Numerics;
using Brimvale.Platform;
using Rl = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// The two shipped faces and rich-text layout. Draws in y-down units from the box's top-left; callers set the matrix
/// that puts that box on screen or in the world.
/// </summary>
internal sealed class TextPainter : IDisposable
{
    public const int BaseSize = 48;
    private const float LineFactor = 1.15f;

    private RlFont regular;
    private RlFont bold;
    private bool loaded;

    /// <summary>Latin, Greek letters the system prints, Arabic with its presentation forms, and the symbols in use.</summary>
    public static int[] Codepoints()
    {
        var ranges = new (int From, int To)[]
        {
            (0x20, 0x7E), (0xA0, 0x17F), (0x391, 0x3C9), (0x600, 0x6FF), (0xFB50, 0xFDFF), (0xFE70, 0xFEFF),
            (0x2010, 0x2027), (0x2030, 0x203C), (0x20AC, 0x20AC), (0x2122, 0x2122), (0x2190, 0x2195),
            (0x2212, 0x2212), (0x221A, 0x221A), (0x2248, 0x2248), (0x2260, 0x2265), (0x25CF, 0x25CF),
        };
        return ranges.SelectMany(r => Enumerable.Range(r.From, r.To - r.From + 1)).ToArray();
    }

    public bool Load(string regularPath, string boldPath, Logger log)
    {
        var codepoints = Codepoints();
        if (!File.Exists(regularPath))
        {
            log.Error($"Font '{regularPath}' is missing; text falls back to the built-in face");
            regular = bold = Rl.GetFontDefault();
            return false;
        }
        regular = Rl.LoadFontEx(regularPath, BaseSize, codepoints, codepoints.Length);
        bold = File.Exists(boldPath) ? Rl.LoadFontEx(boldPath, BaseSize, codepoints, codepoints.Length) : regular;
        Rl.SetTextureFilter(regular.Texture, Raylib_cs.TextureFilter.Bilinear);
        Rl.SetTextureFilter(bold.Texture, Raylib_cs.TextureFilter.Bilinear);
        loaded = true;
        return true;
    }

    public readonly record struct PlacedText(byte[] Utf8, Vector2 At, int Size, Color Color, bool Bold);

    /// <summary>Text laid out once: what to draw where, in the box's y-down units.</summary>
    public sealed class TextBlock(PlacedText[] pieces)
    {
        public PlacedText[] Pieces { get; } = pieces;
        public float Width;
        public float Height;
        public int LastUsed;
    }

    internal RlFont Face(bool isBold) => isBold ? bold : regular;

    public float Measure(string text, int size, bool isBold) => Rl.MeasureTextEx(Face(isBold), text, size, 0).X;

    private readonly record struct Piece(string Text, TextRun Run, float X, float Width);

    private sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
        public int MaxSize;
    }

    /// <summary>Lays out the runs in a box (y-down), ready to draw as often as wanted; width 0 or less means no wrapping.</summary>
    public TextBlock Build(IReadOnlyList<TextRun> runs, float width, float height, TextAnchor anchor, bool wrap, float lineSpacing, int defaultSize)
    {
        var lines = Layout(runs, wrap && width > 0 ? width : float.PositiveInfinity, defaultSize);
        float total = lines.Sum(l => l.MaxSize * LineFactor * lineSpacing);
        int row = (int)anchor / 3, column = (int)anchor % 3;
        float y = row switch { 0 => 0, 1 => (height - total) / 2f, _ => height - total };
        var placed = new List<PlacedText>();
        foreach (var line in lines)
        {
            float lineHeight = line.MaxSize * LineFactor * lineSpacing;
            float x = column switch { 0 => 0, 1 => (width - line.Width) / 2f, _ => width - line.Width };
            // Words of one run that follow each other on a line are drawn in one call.
            for (int i = 0; i < line.Pieces.Count;)
            {
                var first = line.Pieces[i];
                int j = i + 1;
                while (j < line.Pieces.Count && line.Pieces[j].Run == first.Run) j++;
                string text = j == i + 1 ? first.Text : string.Concat(line.Pieces.GetRange(i, j - i).Select(p => p.Text));
                float baselineShift = (line.MaxSize - first.Run.Size) * 0.8f;
                placed.Add(new PlacedText(Utf8(text), new Vector2(x + first.X, y + baselineShift), first.Run.Size, first.Run.Color, first.Run.Bold));
                i = j;
            }
            y += lineHeight;
        }
        return new TextBlock(placed.ToArray());
    }

    // Zero-terminated, as the native call reads it.
    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>Draws a laid-out block, each run's colour times the tint.</summary>
    public unsafe void Draw(TextBlock block, Color tint)
    {
        foreach (var p in block.Pieces)
        {
            fixed (byte* text = p.Utf8)
                Rl.DrawTextEx(Face(p.Bold), (sbyte*)text, p.At, p.Size, 0, ToRl(tint == Color.white ? p.Color : p.Color * tint));
        }
    }

    private List<Line> Layout(IReadOnlyList<TextRun> runs, float maxWidth, int defaultSize)
    {
        var lines = new List<Line> { new() { MaxSize = defaultSize } };
        foreach (var run in runs)
        {
            var paragraphs = run.Text.Split('\n');
            for (int k = 0; k < paragraphs.Length; k++)
            {
                if (k > 0) lines.Add(new Line { MaxSize = defaultSize });
                foreach (var word in Words(paragraphs[k]))
                {
                    var line = lines[^1];
                    float w = Measure(word, run.Size, run.Bold);
                    if (line.Pieces.Count > 0 && line.Width + w > maxWidth && !string.IsNullOrWhiteSpace(word))
                    {
                        line = new Line { MaxSize = defaultSize };
                        lines.Add(line);
                    }
                    if (line.Pieces.Count == 0 && line.Width == 0) line.MaxSize = run.Size;
                    line.Pieces.Add(new Piece(word, run, line.Width, w));
                    line.Width += w;
                    line.MaxSize = Math.Max(line.MaxSize, run.Size);
                }
            }
        }
        return lines;
    }

    /// <summary>Words with their trailing spaces, so wrapping keeps the spacing inside a line.</summary>
    private static IEnumerable<string> Words(string text)
    {
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == ' ' && (i + 1 == text.Length || text[i + 1] != ' '))
            {
                yield return text[start..(i + 1)];
                start = i + 1;
            }
        }
        if (start < text.Length) yield return text[start..];
    }

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        if (bold.Texture.Id != regular.Texture.Id) Rl.UnloadFont(bold);
        Rl.UnloadFont(regular);
    }
}
