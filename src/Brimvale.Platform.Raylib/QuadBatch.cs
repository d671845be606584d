using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Textured, coloured quads gathered in managed memory and sent as one vertex upload and one draw per texture,
/// instead of a native call per corner. Quads are split into triangles as the immediate path splits them, so they
/// fill the same pixels. Whatever else draws between two quads must call <see cref="Draw"/> first.
/// </summary>
internal sealed unsafe class QuadBatch : IDisposable
{
    // 16-bit indices reach 65,536 corners.
    public const int MaxQuads = 16384;

    private readonly int capacity;
    private RlMesh mesh;
    private RlMaterial material;
    private bool loaded;
    private uint texture;
    private int count;
    // Quads of the last draw still in the GPU's buffer, when that draw kept them.
    private int kept;

    /// <summary>A batch that draws at most this many quads at a time (at most <see cref="MaxQuads"/>).</summary>
    public QuadBatch(int capacity = MaxQuads) => this.capacity = Math.Clamp(capacity, 1, MaxQuads);

    public int Capacity => capacity;

    /// <summary>Draws sent since the batch was made.</summary>
    public int Draws { get; private set; }

    public int Pending => count;

    /// <summary>Quads added from now on sample this texture; those already added are drawn first if it differs.</summary>
    public void Use(uint textureId)
    {
        if (textureId == texture) return;
        Draw();
        texture = textureId;
    }

    /// <summary>One quad, corners in the order a, b, c, d around it.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector2 ta, Vector2 tb, Vector2 tc, Vector2 td, Raylib_cs.Color color)
    {
        if (!loaded) Load();
        if (count == capacity) Draw();
        var v = (Vector3*)mesh.Vertices + count * 4;
        v[0] = a; v[1] = b; v[2] = c; v[3] = d;
        var t = (Vector2*)mesh.TexCoords + count * 4;
        t[0] = ta; t[1] = tb; t[2] = tc; t[3] = td;
        var k = (Raylib_cs.Color*)mesh.Colors + count * 4;
        k[0] = color; k[1] = color; k[2] = color; k[3] = color;
        count++;
    }

    /// <summary>Forgets the quads added since the last draw, unsent.</summary>
    public void Discard() => count = 0;

    /// <summary>Sends the quads added so far, after what the immediate path holds.</summary>
    public void Draw() => Draw(keep: false);

    /// <summary>
    /// Sends the quads added so far and keeps them on the GPU, to be drawn again by <see cref="DrawKept"/> until
    /// more are added; only a batch of its own should keep quads, as the next draw of any others replaces them.
    /// </summary>
    public void Draw(bool keep)
    {
        if (count == 0) return;
        Rlgl.DrawRenderBatchActive();
        int corners = count * 4;
        Rl.UpdateMeshBuffer(mesh, 0, mesh.Vertices, corners * sizeof(Vector3), 0);
        Rl.UpdateMeshBuffer(mesh, 1, mesh.TexCoords, corners * sizeof(Vector2), 0);
        Rl.UpdateMeshBuffer(mesh, 3, mesh.Colors, corners * 4, 0);
        kept = keep ? count : 0;
        Send(count);
        count = 0;
    }

    /// <summary>Draws the quads the last draw kept again, with the texture they were sent with; false when none are kept.</summary>
    public bool DrawKept()
    {
        if (kept == 0 || count > 0) return false;
        Rlgl.DrawRenderBatchActive();
        Send(kept);
        return true;
    }

    private void Send(int quads)
    {
        material.Maps[(int)MaterialMapIndex.Albedo].Texture.Id = texture != 0 ? texture : Rlgl.GetTextureIdDefault();
        var part = mesh;
        part.TriangleCount = quads * 2;
        Rl.DrawMesh(part, material, Matrix4x4.Identity);
        Draws++;
    }

    private void Load()
    {
        loaded = true;
        mesh = new RlMesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        for (int q = 0; q < capacity; q++)
        {
            ushort first = (ushort)(q * 4);
            var i = mesh.Indices + q * 6;
            i[0] = first; i[1] = (ushort)(first + 1); i[2] = (ushort)(first + 2);
            i[3] = first; i[4] = (ushort)(first + 2); i[5] = (ushort)(first + 3);
        }
        Rl.UploadMesh(ref mesh, true);
        material = Rl.LoadMaterialDefault();
    }

    public void Dispose()
    {
        if (!loaded) return;
        loaded = false;
        count = 0;
        kept = 0;
        texture = 0;
        Rl.UnloadMesh(mesh);
        // The default material's shader and texture are raylib's own; only its map table is ours.
        Rl.MemFree(material.Maps);
        mesh = default;
        material = default;
    }
}
