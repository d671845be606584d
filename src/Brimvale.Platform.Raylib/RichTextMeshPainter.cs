/*
 * Measures and draws rich text with the same regular face from TextPainter. FontMetrics supplies
 * widths and line heights for layout, and RichTextMeshPainter draws characters at the positions
 * stored in the mesh. Painting takes two passes over the shown characters: letters under a pushed
 * matrix, then inline pictures as quads placed without it.
 */
using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

/// <summary>Glyph widths of the window's regular face, so managed layouts match what is drawn.</summary>
internal sealed class FontMetrics : ITextMetrics
{
    private readonly TextPainter text;

    public FontMetrics(TextPainter text) => this.text = text;

    public float Advance(int codepoint, float size)
    {
        // Control characters such as newline and tab take no width.
        if (codepoint < 0x20) return 0f;
        var font = text.Face(false);
        // Without a usable face the width is a fixed share of the size: 11.6 at size 20.
        if (font.BaseSize <= 0) return 0.58f * size;
        var glyph = Rl.GetGlyphInfo(font, codepoint);
        float advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : Rl.GetGlyphAtlasRec(font, codepoint).Width;
        // From the face's own pixels to the wanted size: an advance of 16 in a face of base size
        // 32 is 10 at size 20.
        return advance * size / font.BaseSize;
    }

    public float LineHeight(float size) => 1.15f * size;
}

/// <summary>Draws a rich-text mesh character by character where its own layout put them.</summary>
internal sealed class RichTextMeshPainter
{
    private readonly TextPainter text;

    public RichTextMeshPainter(TextPainter text) => this.text = text;

    public unsafe void Paint(RichTextMesh mesh, Color tint)
    {
        var chars = mesh.Characters;
        if (chars.Count == 0) return;
        var rect = mesh.RectTransform;
        var r = rect.CanvasRect;
        float k = rect.Canvas?.ScaleFactor ?? 1f;
        var pivot = (r.min + r.size * rect.Pivot) * k;
        // A negative count shows everything; a larger one than there are characters is capped.
        int shown = mesh.VisibleCharacters < 0 ? chars.Count : Math.Min(mesh.VisibleCharacters, chars.Count);
        var font = text.Face(false);
        // Only the tint's alpha is used; letters keep their own colours.
        float alpha = tint.a;

        // Letters lay out y-down from their top-left: flip once about the pivot.
        var scale = rect.CanvasScale * k;
        // Scales, then moves. The Y passed for a letter is negated too, so a top at 10 with scale
        // 2 lands 20 above the pivot.
        var m = Matrix4x4.CreateScale(scale.X, -scale.Y, 1) * Matrix4x4.CreateTranslation(pivot.X, pivot.Y, 0);
        Rlgl.PushMatrix();
        Rlgl.MultMatrixf(&m.M11);
        for (int i = 0; i < shown; i++)
        {
            var c = chars[i];
            if (c.Image is not null || c.IsEmptyGlyph || c.Char == ' ') continue;
            var color = c.Color.WithAlpha(c.Color.a * alpha);
            Rl.DrawTextCodepoint(font, c.Code, new Vector2(c.BottomLeft.X, -c.TopRight.Y), mesh.FontSize, TextPainter.ToRl(color));
        }
        // The pictures below apply pivot and scale themselves, so the matrix must be gone by then.
        Rlgl.PopMatrix();

        for (int i = 0; i < shown; i++)
        {
            var c = chars[i];
            if (c.Image is not { } image || !mesh.Atlases.TryGetValue(image.Atlas, out var atlas) || atlas.Texture is null) continue;
            var (id, bottomUp) = RaylibGraphics.Sampled(atlas.Texture);
            if (id == 0) continue;
            // The largest square that fits the character's box, set against its top left.
            float side = MathF.Min(c.TopRight.X - c.BottomLeft.X, c.TopRight.Y - c.BottomLeft.Y);
            var min = pivot + new Vector2(c.BottomLeft.X, c.TopRight.Y - side) * scale;
            var max = min + new Vector2(side, side) * scale;
            // Column 1 of 4 samples u from 0.25 to 0.5.
            float u0 = (float)image.Column / atlas.Columns, u1 = (float)(image.Column + 1) / atlas.Columns;
            float v0 = (float)image.Row / atlas.Rows, v1 = (float)(image.Row + 1) / atlas.Rows;
            var rc = TextPainter.ToRl(Color.white.WithAlpha(alpha));
            Rlgl.SetTexture(id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(rc.R, rc.G, rc.B, rc.A);
            Vertex(min.X, min.Y, u0, v0, bottomUp);
            Vertex(min.X, max.Y, u0, v1, bottomUp);
            Vertex(max.X, max.Y, u1, v1, bottomUp);
            Vertex(max.X, min.Y, u1, v0, bottomUp);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private static void Vertex(float x, float y, float u, float v, bool bottomUp)
    {
        // Callers count v from the picture's bottom; uploaded textures store the top row first, so
        // theirs is flipped.
        Rlgl.TexCoord2f(u, bottomUp ? v : 1f - v);
        Rlgl.Vertex2f(x, y);
    }
}
