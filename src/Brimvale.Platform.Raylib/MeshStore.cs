using System.Numerics;
using Raylib_cs;
using Color = Brimvale.Platform.Color;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>A mesh's copy on the GPU: one vertex array with positions, uvs, normals and colours, indexed when it fits.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint[] Buffers = Array.Empty<uint>();
    /// <summary>Indices to draw when indexed, vertices otherwise.</summary>
    public int Count;
    public bool Indexed;
    public int LastUsed;

    // What the copy was made from, to tell when the mesh was given new data.
    public Vector3[]? Vertices;
    public int[]? Triangles;
    public Vector2[]? Uv;
    public Color[]? Colors;
    public Vector3[]? Normals;
    public int Version;

    public bool Matches(Mesh mesh) =>
        ReferenceEquals(Vertices, mesh.Vertices) && ReferenceEquals(Triangles, mesh.Triangles) && ReferenceEquals(Uv, mesh.Uv)
        && ReferenceEquals(Colors, mesh.Colors) && ReferenceEquals(Normals, mesh.Normals) && Version == mesh.Version;
}

/// <summary>
/// Uploads each mesh once and keeps it while it is drawn; a mesh given new arrays is uploaded again, and one not drawn
/// for a while is freed.
/// </summary>
internal sealed class MeshStore
{
    private const int FloatType = 0x1406;
    // Indices are 16-bit on the GPU; bigger meshes are sent as plain triangles.
    private const int MaxIndexedVertices = ushort.MaxValue + 1;
    private const int KeepFrames = 300;

    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);

    public int Count => meshes.Count;

    public bool Holds(Mesh mesh) => meshes.ContainsKey(mesh);

    /// <summary>The mesh's GPU copy, made or renewed now when needed; null for a mesh with nothing to draw.</summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (meshes.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Matches(mesh))
            {
                gpu.LastUsed = frame;
                return gpu.Count > 0 ? gpu : null;
            }
            // The mesh's own record is filled again.
            Free(gpu);
        }
        else
        {
            gpu = spare.TryPop(out var free) ? free : new GpuMesh();
            meshes[mesh] = gpu;
        }
        Upload(mesh, gpu);
        gpu.LastUsed = frame;
        return gpu.Count > 0 ? gpu : null;
    }

    /// <summary>Frees the copies of meshes not drawn in the last few seconds.</summary>
    public void Sweep(int frame)
    {
        // Removing while enumerating is allowed and, unlike a list of what to remove, makes no garbage.
        foreach (var (mesh, gpu) in meshes)
            if (frame - gpu.LastUsed > KeepFrames) Drop(mesh, gpu);
    }

    /// <summary>Frees the copies of every mesh not in the set, drawn lately or not.</summary>
    public void KeepOnly(IReadOnlySet<Mesh> inUse)
    {
        foreach (var (mesh, gpu) in meshes)
            if (!inUse.Contains(mesh)) Drop(mesh, gpu);
    }

    // Records of copies freed, for the next meshes uploaded; they hold no mesh's arrays.
    private const int KeepSpare = 64;
    private readonly Stack<GpuMesh> spare = new(KeepSpare);

    private void Drop(Mesh mesh, GpuMesh gpu)
    {
        Free(gpu);
        meshes.Remove(mesh);
        (gpu.Vertices, gpu.Triangles, gpu.Uv, gpu.Colors, gpu.Normals) = (null, null, null, null, null);
        if (spare.Count < KeepSpare) spare.Push(gpu);
    }

    public void Clear()
    {
        foreach (var gpu in meshes.Values) Free(gpu);
        meshes.Clear();
        spare.Clear();
    }

    // The record keeps its array of buffer names, emptied, for the copy made next in it.
    private static void Free(GpuMesh gpu)
    {
        var buffers = gpu.Buffers;
        for (int i = 0; i < buffers.Length; i++)
        {
            if (buffers[i] != 0) Rlgl.UnloadVertexBuffer(buffers[i]);
            buffers[i] = 0;
        }
        if (gpu.Vao != 0) Rlgl.UnloadVertexArray(gpu.Vao);
        gpu.Vao = 0;
        gpu.Count = 0;
    }

    // Staging kept from one upload to the next: the GPU takes its own copy of each attribute as it is sent, so a mesh
    // uploaded again (new data, or drawn again after a sweep) makes no garbage.
    private readonly List<int> valid = new();
    private float[] staging = [];
    private ushort[] indices = [];

    private void Upload(Mesh mesh, GpuMesh gpu)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        (gpu.Vertices, gpu.Triangles, gpu.Uv, gpu.Colors, gpu.Normals, gpu.Version) = (v, tris, mesh.Uv, mesh.Colors, null, mesh.Version);
        (gpu.Count, gpu.Indexed) = (0, false);
        // Triangles that name a vertex the mesh lacks are left out, as they always were.
        valid.Clear();
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            if ((uint)tris[i] >= (uint)v.Length || (uint)tris[i + 1] >= (uint)v.Length || (uint)tris[i + 2] >= (uint)v.Length) continue;
            valid.Add(tris[i]); valid.Add(tris[i + 1]); valid.Add(tris[i + 2]);
        }
        if (valid.Count == 0) return;
        var n = mesh.Normals;
        gpu.Normals = n;
        var uv = mesh.Uv;
        var colors = mesh.Colors;

        gpu.Indexed = v.Length <= MaxIndexedVertices;
        int count = gpu.Indexed ? v.Length : valid.Count;
        if (staging.Length < count * 4) staging = new float[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)(count * 4))];
        var data = staging;

        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        int named = gpu.Indexed ? 5 : 4;
        if (gpu.Buffers.Length != named) gpu.Buffers = new uint[named];
        var buffers = gpu.Buffers;
        for (int k = 0; k < count; k++)
        {
            var p = v[gpu.Indexed ? k : valid[k]];
            data[k * 3] = p.X; data[k * 3 + 1] = p.Y; data[k * 3 + 2] = p.Z;
        }
        buffers[0] = Attribute(MeshShader.PositionLocation, data, count, 3);
        for (int k = 0; k < count; k++)
        {
            int i = gpu.Indexed ? k : valid[k];
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            data[k * 2] = t.X; data[k * 2 + 1] = t.Y;
        }
        buffers[1] = Attribute(MeshShader.TexcoordLocation, data, count, 2);
        for (int k = 0; k < count; k++)
        {
            int i = gpu.Indexed ? k : valid[k];
            var normal = i < n.Length ? n[i] : Vector3.Zero;
            data[k * 3] = normal.X; data[k * 3 + 1] = normal.Y; data[k * 3 + 2] = normal.Z;
        }
        buffers[2] = Attribute(MeshShader.NormalLocation, data, count, 3);
        for (int k = 0; k < count; k++)
        {
            int i = gpu.Indexed ? k : valid[k];
            var c = colors is not null && i < colors.Length ? colors[i] : Color.white;
            data[k * 4] = c.r; data[k * 4 + 1] = c.g; data[k * 4 + 2] = c.b; data[k * 4 + 3] = c.a;
        }
        buffers[3] = Attribute(MeshShader.ColorLocation, data, count, 4);
        if (gpu.Indexed)
        {
            int m = valid.Count;
            if (indices.Length < m) indices = new ushort[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)m)];
            for (int i = 0; i < m; i++) indices[i] = (ushort)valid[i];
            unsafe
            {
                fixed (ushort* p = indices) buffers[4] = Rlgl.LoadVertexBufferElement(p, m * sizeof(ushort), false);
            }
            gpu.Count = m;
        }
        else gpu.Count = count;
        Rlgl.DisableVertexArray();
    }

    private static unsafe uint Attribute(int location, float[] data, int count, int size)
    {
        uint id;
        fixed (float* p = data) id = Rlgl.LoadVertexBuffer(p, count * size * sizeof(float), false);
        Rlgl.SetVertexAttribute((uint)location, size, FloatType, false, 0, 0);
        Rlgl.EnableVertexAttribute((uint)location);
        return id;
    }
}
