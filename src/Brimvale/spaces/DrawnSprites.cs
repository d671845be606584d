using System.Numerics;
using System.Runtime.CompilerServices;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Small white pictures drawn by code, once per engine and name, for the world's markers; tinted where used.</summary>
public static class DrawnSprites
{
    private static readonly ConditionalWeakTable<Engine, Dictionary<string, Sprite>> drawn = new();

    /// <summary>A square picture of the shape: inside(x, y) over -1..1 with y up.</summary>
    public static Sprite Get(Engine engine, string name, int size, Func<float, float, bool> inside)
    {
        var cache = drawn.GetOrCreateValue(engine);
        if (cache.TryGetValue(name, out var sprite)) return sprite;
        var pixels = new byte[size * size * 4];
        for (int row = 0; row < size; row++)
            for (int col = 0; col < size; col++)
            {
                float x = (col + 0.5f) / size * 2f - 1f;
                float y = 1f - (row + 0.5f) / size * 2f;
                int i = (row * size + col) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = inside(x, y) ? (byte)255 : (byte)0;
            }
        var texture = Texture2D.FromPixels(engine, new DecodedImage(size, size, pixels))!;
        texture.Name = name;
        sprite = new Sprite(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f)) { Name = name };
        cache[name] = sprite;
        return sprite;
    }

    public static Sprite Square(Engine engine) => Get(engine, "square", 16, static (_, _) => true);

    // A ring wider than a space's body, so it shows round it.
    public static Sprite Ring(Engine engine) => Get(engine, "ring", 384, static (x, y) => (x * x + y * y) is > 0.78f * 0.78f and <= 1f);

    public static Sprite Disc(Engine engine) => Get(engine, "disc", 64, static (x, y) => x * x + y * y <= 0.7f);

    // A roof over a walled room with a door.
    public static Sprite House(Engine engine) => Get(engine, "house", 64, static (x, y) =>
    {
        bool roof = y >= 0.05f && y <= 0.95f && MathF.Abs(x) <= (0.95f - y) * 1.05f;
        bool walls = y >= -0.85f && y < 0.05f && MathF.Abs(x) <= 0.62f;
        bool door = y < -0.3f && MathF.Abs(x) <= 0.16f;
        return roof || (walls && !door);
    });
}
