using System.Numerics;
using Brimvale.Platform;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// A tile map whose cells fill one whole block and are all plain and solid (the heat map's) drawn as one quad over
/// the block, sampling a picture of a texel per cell without filtering, so each cell shows exactly its colour. The
/// picture is made again only when the map's cells change.
/// </summary>
internal sealed class TilemapPainter
{
    // A wider block is drawn cell by cell.
    private const int MaxSide = 2048;

    private sealed class Picture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
        public bool Whole;
        public Vector3Int Min, Size;
        public Raylib_cs.Color[] Texels = [];
        public int LastUsed;
    }

    private readonly Dictionary<Tilemap, Picture> pictures = new();
    private readonly List<Vector3Int> usedCells = new();
    private int frame;

    /// <summary>Quads sent for tile maps in the last frame.</summary>
    public int QuadsSent { get; private set; }

    public void BeginFrame()
    {
        QuadsSent = 0;
        if (++frame % 60 == 0) Sweep();
    }

    public void Counted(int quads) => QuadsSent += quads;

    // The texel as it is: the whole map's quad has nothing to tint, and a software rasterizer fills a quad whose
    // shader only copies its texture far faster.
    private const string CopyFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() { finalColor = texture(texture0, fragTexCoord); }
        """;

    private Raylib_cs.Shader copy;
    private QuadBatch? whole;

    /// <summary>
    /// Puts the map's one quad into <paramref name="batch"/>, to be drawn next, when it is one whole block of solid
    /// plain cells; false otherwise.
    /// </summary>
    public bool TryPaintWhole(Tilemap map, out QuadBatch batch, out MapPlane plane)
    {
        plane = default;
        batch = null!;
        if (!IsWhole(map, out var q)) return false;
        plane = MapPlane.Through(q.A, q.B, q.D);
        if (whole is null)
        {
            copy = Rl.LoadShaderFromMemory(PostEffects.Vertex, CopyFragment);
            whole = new QuadBatch(1, copy);
        }
        whole.Use(pictures[map].Texture.Id);
        whole.Add(q.A, q.B, q.C, q.D, Vector2.Zero, Vector2.UnitY, Vector2.One, Vector2.UnitX, new Raylib_cs.Color(255, 255, 255, 255));
        QuadsSent++;
        batch = whole;
        return true;
    }

    /// <summary>Whether the map is one whole block of solid plain cells, drawn as one quad with these corners.</summary>
    public bool IsWhole(Tilemap map, out MapQuad quad)
    {
        quad = default;
        if (map.TileCount == 0) return false;
        if (!pictures.TryGetValue(map, out var picture))
        {
            picture = new Picture { Version = map.Version - 1 };
            pictures[map] = picture;
        }
        picture.LastUsed = frame;
        if (picture.Version != map.Version) Make(map, picture);
        if (!picture.Whole) return false;
        var min = picture.Min;
        var max = new Vector3Int(min.X + picture.Size.X, min.Y + picture.Size.Y, min.Z);
        quad = new MapQuad(map.CellToWorld(min), map.CellToWorld(min with { Y = max.Y }), map.CellToWorld(max), map.CellToWorld(min with { X = max.X }));
        return true;
    }

    private unsafe void Make(Tilemap map, Picture picture)
    {
        picture.Version = map.Version;
        var (min, size) = map.CellBounds;
        picture.Whole = size.Z == 1 && size.X <= MaxSide && size.Y <= MaxSide && (long)size.X * size.Y == map.TileCount;
        if (!picture.Whole) return;
        int n = size.X * size.Y;
        if (picture.Texels.Length != n) picture.Texels = new Raylib_cs.Color[n];
        map.GetUsedCells(usedCells);
        foreach (var cell in usedCells)
        {
            var shown = map.ShownColor(cell);
            if (map.GetTile(cell)?.Sprite is not null || shown.a < 1f)
            {
                picture.Whole = false;
                return;
            }
            // Rows from the block's lowest cells up: the quad's v runs with the cells' y.
            picture.Texels[(cell.Y - min.Y) * size.X + cell.X - min.X] = TextPainter.ToRl(shown);
        }
        if (picture.Texture.Id == 0 || picture.Size.X != size.X || picture.Size.Y != size.Y)
        {
            if (picture.Texture.Id != 0) Rl.UnloadTexture(picture.Texture);
            var image = Rl.GenImageColor(size.X, size.Y, Raylib_cs.Color.White);
            picture.Texture = Rl.LoadTextureFromImage(image);
            Rl.UnloadImage(image);
            Rl.SetTextureFilter(picture.Texture, TextureFilter.Point);
            Rl.SetTextureWrap(picture.Texture, TextureWrap.Clamp);
        }
        (picture.Min, picture.Size) = (min, size);
        fixed (Raylib_cs.Color* texels = picture.Texels) Rl.UpdateTexture(picture.Texture, texels);
    }

    // Pictures of maps no longer drawn are let go.
    private void Sweep()
    {
        // Removing while enumerating is allowed and, unlike a list of what to remove, makes no garbage.
        foreach (var (map, picture) in pictures)
            if (frame - picture.LastUsed > 120)
            {
                Release(picture);
                pictures.Remove(map);
            }
    }

    private static void Release(Picture picture)
    {
        if (picture.Texture.Id != 0) Rl.UnloadTexture(picture.Texture);
        picture.Texture = default;
    }

    public void Unload()
    {
        foreach (var picture in pictures.Values) Release(picture);
        pictures.Clear();
        whole?.Dispose();
        whole = null;
        if (copy.Id != 0) Rl.UnloadShader(copy);
        copy = default;
    }
}

/// <summary>The corners of a whole tile map's quad, in order around it.</summary>
internal readonly record struct MapQuad(Vector3 A, Vector3 B, Vector3 C, Vector3 D);

/// <summary>The plane a tile map's cells lie in: a point of it and its unit normal.</summary>
internal readonly record struct MapPlane(Vector3 Normal, Vector3 Origin)
{
    public static MapPlane Through(Vector3 corner, Vector3 alongY, Vector3 alongX) =>
        new(Vector3.Normalize(Vector3.Cross(alongY - corner, alongX - corner)), corner);
}
