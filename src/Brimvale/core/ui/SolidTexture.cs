using Brimvale.Platform;

namespace Brimvale;

/// <summary>Small textures drawn in code: plain white, and strips of level pictures.</summary>
public static class SolidTexture
{
    public static Texture2D? White(Engine engine)
    {
        var pixels = new byte[4 * 4 * 4];
        Array.Fill(pixels, (byte)255);
        return Texture2D.FromPixels(engine, 4, 4, pixels);
    }

    /// <summary>
    /// One cell per level, each a row of five dots with the first <c>level</c> of them lit; the sprite of level n is
    /// cell n.
    /// </summary>
    public static Sprite[] LevelStrip(Engine engine, int levels, Color lit, Color unlit)
    {
        const int cell = 40, dot = 8, top = 16;
        int width = cell * levels;
        var pixels = new byte[width * cell * 4];
        for (int level = 0; level < levels; level++)
            for (int d = 0; d < levels - 1; d++)
            {
                var c = d < level ? lit : unlit;
                int x0 = level * cell + (cell - (levels - 1) * (dot / 2 + 1)) / 2 + d * (dot / 2 + 1);
                for (int y = top; y < top + dot; y++)
                    for (int x = x0; x < x0 + dot / 2; x++) Put(pixels, width, x, y, c);
            }
        var texture = Texture2D.FromPixels(engine, width, cell, pixels);
        if (texture is null) return [];
        var sprites = new Sprite[levels];
        for (int i = 0; i < levels; i++) sprites[i] = new Sprite(texture, new Rect(i * cell, 0, cell, cell));
        return sprites;
    }

    private static void Put(byte[] p, int width, int x, int y, Color c)
    {
        int i = (y * width + x) * 4;
        p[i] = (byte)(c.r * 255);
        p[i + 1] = (byte)(c.g * 255);
        p[i + 2] = (byte)(c.b * 255);
        p[i + 3] = (byte)(c.a * 255);
    }
}
