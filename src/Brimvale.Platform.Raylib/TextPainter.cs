using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// The two shipped faces and rich-text layout. Lays out in y-down units from the box's top-left; callers give the
/// matrix that puts that box on screen or in the world.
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
        regularWhite = FindWhite(regular);
        boldWhite = bold.Texture.Id == regular.Texture.Id ? regularWhite : FindWhite(bold);
        return true;
    }

    // Where each face's texture holds a solid white corner (the atlas is laid out with one), as a point to sample.
    private Vector2? regularWhite, boldWhite;

    /// <summary>
    /// The texture and the point in it to sample for a plain white quad: a face's solid white corner when it has one,
    /// so plain panels and letters can share a draw; <paramref name="current"/> is kept when it is such a face.
    /// </summary>
    public (uint Texture, Vector2 At)? White(uint current)
    {
        if (boldWhite is { } b && current == bold.Texture.Id && current != regular.Texture.Id) return (current, b);
        if (regularWhite is { } r) return (regular.Texture.Id, r);
        return null;
    }

    // The middle of a 3 x 3 block of opaque white texels in the texture's last rows and columns, if it is there.
    private static Vector2? FindWhite(RlFont font)
    {
        var image = Rl.LoadImageFromTexture(font.Texture);
        try
        {
            int w = image.Width, h = image.Height;
            if (w < 3 || h < 3) return null;
            for (int y = h - 3; y < h; y++)
                for (int x = w - 3; x < w; x++)
                {
                    var c = Rl.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255) return null;
                }
            // Texture rows count from the image's first row: the block's middle texel is the second last of each.
            return new Vector2((w - 1.5f) / w, (h - 1.5f) / h);
        }
        finally { Rl.UnloadImage(image); }
    }

    public readonly record struct PlacedText(string Text, Vector2 At, int Size, Color Color, bool Bold);

    /// <summary>
    /// Text laid out once: what to draw where, in the box's y-down units. A block let go of is laid out again for
    /// another text in the arrays it has; only their first pieces and letters are its own.
    /// </summary>
    public sealed class TextBlock
    {
        private PlacedText[] pieces = [];
        private int pieceCount;
        public float Width;
        public float Height;
        public int LastUsed;
        internal Glyph[] Glyphs = [];
        /// <summary>Each drawn letter's quad, found the first time the block is drawn; -1 until then.</summary>
        internal int GlyphCount = -1;

        public ReadOnlySpan<PlacedText> Pieces => pieces.AsSpan(0, pieceCount);

        internal void Fill(List<PlacedText> placed)
        {
            if (pieces.Length < placed.Count) pieces = new PlacedText[Room(placed.Count, 4)];
            placed.CopyTo(pieces);
            // The pieces of the text before are let go of, so the block keeps no strings but its own.
            Array.Clear(pieces, placed.Count, pieceCount - Math.Min(pieceCount, placed.Count));
            pieceCount = placed.Count;
            (Width, Height, GlyphCount) = (0, 0, -1);
        }

        // Arrays grow in powers of two from a few words' worth, so a block laid out again seldom outgrows its own.
        internal static int Room(int needed, int least) => (int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(needed, least));
    }

    /// <summary>A letter's box in the block's y-down units, its place in the face's texture, and its piece.</summary>
    internal readonly record struct Glyph(Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax, int Piece);

    internal RlFont Face(bool isBold) => isBold ? bold : regular;

    public float Measure(string text, int size, bool isBold) => Measure(text.AsSpan(), size, isBold);

    /// <summary>The width of the text, measured from its characters where they lie: no string of its own is made.</summary>
    public unsafe float Measure(ReadOnlySpan<char> text, int size, bool isBold)
    {
        int most = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = most > 512 ? System.Buffers.ArrayPool<byte>.Shared.Rent(most) : null;
        Span<byte> utf8 = rented ?? stackalloc byte[512];
        try
        {
            int n = System.Text.Encoding.UTF8.GetBytes(text, utf8);
            utf8[n] = 0;
            fixed (byte* p = utf8) return Rl.MeasureTextEx(Face(isBold), (sbyte*)p, size, 0).X;
        }
        finally
        {
            if (rented is not null) System.Buffers.ArrayPool<byte>.Shared.Return(rented);
        }
    }

    // A word of the run's text, by where it starts and ends, with the run's place in the runs laid out.
    private readonly record struct Piece(int Start, int End, int RunIndex, TextRun Run, float X, float Width);

    private sealed class Line
    {
        public readonly List<Piece> Pieces = new();
        public float Width;
        public int MaxSize;
    }

    // Layout's working lists, kept from one block to the next: only what a block keeps is made for it.
    private readonly List<Line> lines = new();
    private int lineCount;
    private readonly List<PlacedText> placed = new();
    private readonly List<Glyph> resolved = new();
    private readonly System.Text.StringBuilder joined = new();

    /// <summary>Lays out the runs in a box (y-down), ready to draw as often as wanted; width 0 or less means no wrapping.</summary>
    /// <summary>
    /// As <see cref="Build(IReadOnlyList{TextRun}, float, float, TextAnchor, bool, float, int, TextBlock?)"/>, into a
    /// new block.
    /// </summary>
    public TextBlock Build(IReadOnlyList<TextRun> runs, float width, float height, TextAnchor anchor, bool wrap, float lineSpacing, int defaultSize) =>
        Build(runs, width, height, anchor, wrap, lineSpacing, defaultSize, null);

    /// <summary>Lays out the runs in a box (y-down) into the block given (or a new one); width 0 or less means no wrapping.</summary>
    public TextBlock Build(IReadOnlyList<TextRun> runs, float width, float height, TextAnchor anchor, bool wrap, float lineSpacing, int defaultSize,
        TextBlock? into)
    {
        Layout(runs, wrap && width > 0 ? width : float.PositiveInfinity, defaultSize);
        // Summed in double, as the sum this replaced did.
        double sum = 0;
        for (int k = 0; k < lineCount; k++) sum += lines[k].MaxSize * LineFactor * lineSpacing;
        float total = (float)sum;
        int row = (int)anchor / 3, column = (int)anchor % 3;
        float y = row switch { 0 => 0, 1 => (height - total) / 2f, _ => height - total };
        placed.Clear();
        for (int k = 0; k < lineCount; k++)
        {
            var line = lines[k];
            float lineHeight = line.MaxSize * LineFactor * lineSpacing;
            float x = column switch { 0 => 0, 1 => (width - line.Width) / 2f, _ => width - line.Width };
            // Words of one run that follow each other on a line are drawn in one call.
            for (int i = 0; i < line.Pieces.Count;)
            {
                var first = line.Pieces[i];
                int j = i + 1;
                while (j < line.Pieces.Count && line.Pieces[j].Run == first.Run) j++;
                string text = TextOf(line.Pieces, i, j);
                float baselineShift = (line.MaxSize - first.Run.Size) * 0.8f;
                placed.Add(new PlacedText(text, new Vector2(x + first.X, y + baselineShift), first.Run.Size, first.Run.Color, first.Run.Bold));
                i = j;
            }
            y += lineHeight;
        }
        var block = into ?? new TextBlock();
        block.Fill(placed);
        placed.Clear();
        for (int k = 0; k < lineCount; k++) lines[k].Pieces.Clear();
        return block;
    }

    private readonly List<TextRun> only = new(1);

    /// <summary>A kept list holding just the run, for laying out a text of one run; good until the next call.</summary>
    public IReadOnlyList<TextRun> Only(TextRun run)
    {
        only.Clear();
        only.Add(run);
        return only;
    }

    // The words of one run that follow each other are one stretch of its text: the run's own string when they are
    // all of it. Equal runs side by side are joined.
    private string TextOf(List<Piece> pieces, int from, int to)
    {
        var first = pieces[from];
        var last = pieces[to - 1];
        bool oneStretch = true;
        for (int k = from + 1; k < to && oneStretch; k++)
            oneStretch = pieces[k].RunIndex == first.RunIndex && pieces[k].Start == pieces[k - 1].End;
        string text = first.Run.Text;
        if (oneStretch) return first.Start == 0 && last.End == text.Length ? text : text[first.Start..last.End];
        joined.Clear();
        for (int k = from; k < to; k++) joined.Append(pieces[k].Run.Text.AsSpan(pieces[k].Start, pieces[k].End - pieces[k].Start));
        return joined.ToString();
    }

    /// <summary>
    /// Adds a laid-out block to the quads, each run's colour times the tint, its box placed by <paramref name="place"/>
    /// (from the box's y-down units to where it is drawn).
    /// </summary>
    public void Draw(TextBlock block, Color tint, in Matrix4x4 place, QuadBatch quads)
    {
        if (block.GlyphCount < 0) Resolve(block);
        var glyphs = block.Glyphs.AsSpan(0, block.GlyphCount);
        var box = new Box(place);
        int piece = -1;
        Raylib_cs.Color color = default;
        foreach (var g in glyphs)
        {
            if (g.Piece != piece)
            {
                piece = g.Piece;
                var p = block.Pieces[piece];
                color = ToRl(tint == Color.white ? p.Color : p.Color * tint);
                quads.Use(Face(p.Bold).Texture.Id);
            }
            quads.Add(box.At(g.Min.X, g.Min.Y), box.At(g.Min.X, g.Max.Y), box.At(g.Max.X, g.Max.Y), box.At(g.Max.X, g.Min.Y),
                g.UvMin, new Vector2(g.UvMin.X, g.UvMax.Y), g.UvMax, new Vector2(g.UvMax.X, g.UvMin.Y), color);
        }
    }

    /// <summary>
    /// The same letters through the immediate path, where other flat shapes come between labels and share its batch
    /// (the canvases): a separate draw for each label would cost more than the calls it saves.
    /// </summary>
    /// <returns>The texture of the last letters drawn, 0 when none were.</returns>
    public uint DrawImmediate(TextBlock block, Color tint, in Matrix4x4 place)
    {
        if (block.GlyphCount < 0) Resolve(block);
        var glyphs = block.Glyphs.AsSpan(0, block.GlyphCount);
        if (glyphs.Length == 0) return 0;
        uint texture = 0;
        var box = new Box(place);
        int piece = -1;
        foreach (var g in glyphs)
        {
            if (g.Piece != piece)
            {
                if (piece >= 0) Rlgl.End();
                piece = g.Piece;
                var p = block.Pieces[piece];
                var color = ToRl(tint == Color.white ? p.Color : p.Color * tint);
                texture = Face(p.Bold).Texture.Id;
                Rlgl.SetTexture(texture);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            }
            Rlgl.CheckRenderBatchLimit(4);
            Corner(box.At(g.Min.X, g.Min.Y), g.UvMin.X, g.UvMin.Y);
            Corner(box.At(g.Min.X, g.Max.Y), g.UvMin.X, g.UvMax.Y);
            Corner(box.At(g.Max.X, g.Max.Y), g.UvMax.X, g.UvMax.Y);
            Corner(box.At(g.Max.X, g.Min.Y), g.UvMax.X, g.UvMin.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        return texture;

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    /// <summary>Where a point of the box's y-down units goes; letters sit at depth -1, where flat shapes are drawn.</summary>
    private readonly struct Box(Matrix4x4 place)
    {
        private readonly Vector3 origin = Vector3.Transform(new Vector3(0, 0, -1), place);
        private readonly Vector3 across = new(place.M11, place.M12, place.M13);
        private readonly Vector3 down = new(place.M21, place.M22, place.M23);

        public Vector3 At(float x, float y) => origin + across * x + down * y;
    }

    private readonly Dictionary<(bool Bold, int Codepoint), int> glyphIndex = new();

    // Letters placed as the face's own text drawing places them: its offsets, advances and padding, no extra spacing.
    private unsafe void Resolve(TextBlock block)
    {
        var glyphs = resolved;
        glyphs.Clear();
        var pieces = block.Pieces;
        for (int k = 0; k < pieces.Length; k++)
        {
            var p = pieces[k];
            var font = Face(p.Bold);
            if (font.Texture.Id == 0 || font.BaseSize <= 0) continue;
            float scale = p.Size / (float)font.BaseSize;
            float padding = font.GlyphPadding;
            float textureWidth = font.Texture.Width, textureHeight = font.Texture.Height;
            float x = 0;
            foreach (var rune in p.Text.EnumerateRunes())
            {
                int codepoint = rune.Value;
                if (!glyphIndex.TryGetValue((p.Bold, codepoint), out int index))
                    glyphIndex[(p.Bold, codepoint)] = index = Rl.GetGlyphIndex(font, codepoint);
                var info = font.Glyphs[index];
                var rec = font.Recs[index];
                if (codepoint != ' ' && codepoint != '\t')
                {
                    float left = p.At.X + x, top = p.At.Y;
                    var min = new Vector2(left + info.OffsetX * scale - padding * scale, top + info.OffsetY * scale - padding * scale);
                    var size = new Vector2((rec.Width + 2f * padding) * scale, (rec.Height + 2f * padding) * scale);
                    var source = new Vector2(rec.X - padding, rec.Y - padding);
                    var sourceSize = new Vector2(rec.Width + 2f * padding, rec.Height + 2f * padding);
                    glyphs.Add(new Glyph(min, min + size,
                        new Vector2(source.X / textureWidth, source.Y / textureHeight),
                        new Vector2((source.X + sourceSize.X) / textureWidth, (source.Y + sourceSize.Y) / textureHeight), k));
                }
                x += info.AdvanceX == 0 ? rec.Width * scale : info.AdvanceX * scale;
            }
        }
        if (block.Glyphs.Length < glyphs.Count) block.Glyphs = new Glyph[TextBlock.Room(glyphs.Count, 16)];
        glyphs.CopyTo(block.Glyphs);
        block.GlyphCount = glyphs.Count;
        glyphs.Clear();
    }

    private void Layout(IReadOnlyList<TextRun> runs, float maxWidth, int defaultSize)
    {
        lineCount = 0;
        NewLine(defaultSize);
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            // Paragraphs split at line breaks, and words with their trailing spaces, so wrapping keeps the spacing
            // inside a line.
            string text = run.Text;
            int start = 0;
            for (int i = 0; i <= text.Length; i++)
            {
                bool paragraphEnds = i == text.Length || text[i] == '\n';
                bool wordEnds = !paragraphEnds && text[i] == ' ' && (i + 1 == text.Length || text[i + 1] != ' ');
                if (wordEnds || (paragraphEnds && start < i))
                {
                    int end = wordEnds ? i + 1 : i;
                    AddWord(start, end, r, run, maxWidth, defaultSize);
                    start = end;
                }
                if (paragraphEnds)
                {
                    if (i < text.Length) NewLine(defaultSize);
                    start = i + 1;
                }
            }
        }
    }

    private void AddWord(int start, int end, int runIndex, TextRun run, float maxWidth, int defaultSize)
    {
        var line = lines[lineCount - 1];
        var word = run.Text.AsSpan(start, end - start);
        float w = Measure(word, run.Size, run.Bold);
        if (line.Pieces.Count > 0 && line.Width + w > maxWidth && !word.IsWhiteSpace())
            line = NewLine(defaultSize);
        if (line.Pieces.Count == 0 && line.Width == 0) line.MaxSize = run.Size;
        line.Pieces.Add(new Piece(start, end, runIndex, run, line.Width, w));
        line.Width += w;
        line.MaxSize = Math.Max(line.MaxSize, run.Size);
    }

    private Line NewLine(int defaultSize)
    {
        if (lineCount == lines.Count) lines.Add(new Line());
        var line = lines[lineCount++];
        line.Pieces.Clear();
        line.Width = 0;
        line.MaxSize = defaultSize;
        return line;
    }

    public static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.r * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.g * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.b * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.a * 255f), 0, 255));

    public void Dispose()
    {
        glyphIndex.Clear();
        regularWhite = boldWhite = null;
        if (!loaded) return;
        loaded = false;
        if (bold.Texture.Id != regular.Texture.Id) Rl.UnloadFont(bold);
        Rl.UnloadFont(regular);
    }
}
