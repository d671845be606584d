using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using BlendMode = Brimvale.Platform.BlendMode;
using Color = Brimvale.Platform.Color;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Draws meshes from their GPU copies. Objects that share a mesh and a surface (texture, lighting, uv transform,
/// blending) are gathered and drawn as instances of one call; their colours and emission travel per instance.
/// Spheres and quads small on screen show their picture from a shared atlas, so they join one call whatever it is;
/// opaque round spheres that small are drawn as ray-cast quads (<see cref="SphereImpostor"/>).
/// </summary>
internal sealed class MeshPainter : IDisposable
{
    private const int FloatType = 0x1406;
    private const int Stride = MeshShader.InstanceVectors * 16;
    private const int FloatsPerInstance = MeshShader.InstanceVectors * 4;

    private readonly record struct Key(GpuMesh Mesh, uint Texture, bool Flip, bool Lit, Vector2 Scale, Vector2 Offset, BlendMode Blend, bool Impostor);

    private sealed class Batch
    {
        public Key Key;
        public float[] Data = new float[FloatsPerInstance * 16];
        public int Count;
    }

    private readonly MeshStore store = new();
    private readonly TextureAtlas atlas = new();
    private readonly Dictionary<Key, Batch> open = new();
    private readonly List<Batch> order = new();
    private readonly List<Batch> spare = new();
    private MeshShader? shader;
    private MeshShader? plainShader;
    private MeshShader? impostorShader;
    // Cleared for good if the driver cannot build the impostor's shader; spheres then keep their triangles.
    private bool impostorsWork = true;
    private uint instanceBuffer;
    private int capacity;
    private int cursor;
    private int frame;
    private Matrix4x4 viewProjection;
    private Vector3 eye;

    /// <summary>Meshes with a copy on the GPU.</summary>
    public int UploadedMeshes => store.Count;

    public bool HoldsCopyOf(Platform.Mesh mesh) => store.Holds(mesh);

    public bool HasPending => order.Count > 0;

    /// <summary>Instanced draws since the frame began.</summary>
    public int Draws { get; private set; }

    /// <summary>Instanced draws since the frame began of surfaces without a picture, shaded without sampling one.</summary>
    public int PlainDraws { get; private set; }

    /// <summary>Triangles of the meshes drawn since the frame began, every instance's counted.</summary>
    public int Triangles { get; private set; }

    /// <summary>Spheres drawn as impostors since the frame began.</summary>
    public int Impostors { get; private set; }

    /// <summary>Frees the GPU copies of the meshes nothing alive refers to (its own spheres are made again when drawn).</summary>
    public void KeepOnly(IReadOnlySet<Platform.Mesh> inUse) => store.KeepOnly(inUse);

    /// <summary>Changes whenever meshes drawing from the shared atlas may come out otherwise than before.</summary>
    public int AtlasVersion => atlas.Version;

    /// <summary>Starts a frame, before any camera draws: the atlas takes in the pictures asked for last frame.</summary>
    public void BeginFrame()
    {
        frame++;
        Draws = 0;
        PlainDraws = 0;
        Triangles = 0;
        Impostors = 0;
        if (frame % 60 == 0) store.Sweep(frame);
        atlas.BeginFrame(frame);
    }

    public void BeginCamera(Matrix4x4 viewProjectionMatrix, Vector3 eyePosition, Vector3 forward, float pixelsPerUnit, bool orthographic)
    {
        viewProjection = viewProjectionMatrix;
        eye = eyePosition;
        viewForward = forward;
        this.pixelsPerUnit = pixelsPerUnit;
        this.orthographic = orthographic;
    }

    // Coarser spheres where they are small on screen: the silhouette stays within about a third of a pixel of the
    // finest one's at every size.
    private static readonly Mesh SmallSphere = Primitives.Sphere(12, 8);
    private static readonly Mesh MidSphere = Primitives.Sphere(16, 12);
    private const float SmallSpherePixels = 20f;
    private const float MidSpherePixels = 36f;

    // Cylinders with fewer sides where they are small on screen, by the same measure: 12 sides stay within a third of a
    // pixel of 24 up to a radius of 13 pixels, 8 sides up to one of 4.9.
    private static readonly Mesh SmallCylinder = Primitives.Cylinder(8);
    private static readonly Mesh MidCylinder = Primitives.Cylinder(12);
    private const float SmallCylinderPixels = 9.5f;
    private const float MidCylinderPixels = 25f;

    private Vector3 viewForward;
    private float pixelsPerUnit;
    private bool orthographic;

    private static readonly Vector4 WholeTexture = new(1, 1, 0, 0);

    // Pixels across the object on screen, its largest axis (of the first two for a flat one) taken as its size.
    private float PixelsAcross(in Matrix4x4 world, bool flat)
    {
        float size = MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(), new Vector3(world.M21, world.M22, world.M23).LengthSquared());
        if (!flat) size = MathF.Max(size, new Vector3(world.M31, world.M32, world.M33).LengthSquared());
        size = MathF.Sqrt(size);
        float depth = Vector3.Dot(new Vector3(world.M41, world.M42, world.M43) - eye, viewForward);
        return orthographic ? size * pixelsPerUnit : depth > 1e-3f ? size * pixelsPerUnit / depth : float.PositiveInfinity;
    }

    // Pixels across the widest of a cylinder's axes at the depth of its nearest point (its bounding sphere's, at most
    // 1.12 axis lengths from its centre), so a long one reaching towards the eye is not taken for a small one.
    private float CylinderPixels(in Matrix4x4 world)
    {
        float size = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        if (orthographic) return size * pixelsPerUnit;
        float depth = Vector3.Dot(new Vector3(world.M41, world.M42, world.M43) - eye, viewForward) - 1.12f * size;
        return depth > 1e-3f ? size * pixelsPerUnit / depth : float.PositiveInfinity;
    }

    private static Mesh CylinderFor(float pixels) =>
        pixels < SmallCylinderPixels ? SmallCylinder : pixels < MidCylinderPixels ? MidCylinder : Primitives.Shared(PrimitiveType.Cylinder);

    private static Mesh SphereFor(float pixels) =>
        pixels < SmallSpherePixels ? SmallSphere : pixels < MidSpherePixels ? MidSphere : Primitives.Shared(PrimitiveType.Sphere);

    /// <summary>
    /// Queues one object. With <paramref name="gather"/> it joins any open batch of its kind (opaque surfaces, whose
    /// order the depth test settles); otherwise only the latest one, so blended surfaces keep their order.
    /// </summary>
    public void Add(Mesh mesh, Material material, in Matrix4x4 world, bool gather)
    {
        // Texels the picture needs across the object to look as sharp as its own texture; 0 where the atlas cannot serve.
        float texels = 0f;
        bool impostor = false;
        if (ReferenceEquals(mesh, Primitives.Shared(PrimitiveType.Sphere)))
        {
            float pixels = PixelsAcross(world, flat: false);
            // Its picture wraps once around: the front shows half of it over the width, densest at the middle.
            texels = pixels * MathF.PI;
            // Blended spheres keep their triangles: their back and front must not write depth the way a hit does.
            impostor = impostorsWork && texels <= TextureAtlas.SlotSize && gather && material.Blend == BlendMode.Opaque
                && SphereImpostor.Fits(world, eye, orthographic);
            mesh = impostor ? SphereImpostor.Quad : SphereFor(pixels);
        }
        else if (ReferenceEquals(mesh, Primitives.Shared(PrimitiveType.Quad))) texels = PixelsAcross(world, flat: true);
        else if (ReferenceEquals(mesh, Primitives.Shared(PrimitiveType.Cylinder))) mesh = CylinderFor(CylinderPixels(world));
        var gpu = store.Get(mesh, frame);
        if (gpu is null) return;
        Key key;
        var uv = WholeTexture;
        if (texels > 0f && texels <= TextureAtlas.SlotSize && material.MainTexture is { } picture
            && atlas.TryGet(picture, material.TextureScale, material.TextureOffset, texels, frame, out uv))
            key = new Key(gpu, atlas.TextureId, false, material.Lit, Vector2.One, Vector2.Zero, material.Blend, impostor);
        else
        {
            uv = WholeTexture;
            var (texture, bottomUp) = RaylibGraphics.Sampled(material.MainTexture);
            key = new Key(gpu, texture != 0 ? texture : Rlgl.GetTextureIdDefault(), !bottomUp, material.Lit,
                material.TextureScale, material.TextureOffset, material.Blend, impostor);
        }
        if (!open.TryGetValue(key, out var batch) || (!gather && order[^1] != batch))
        {
            if (!gather) Flush();
            batch = Reuse(key);
            batch.Key = key;
            batch.Count = 0;
            open[key] = batch;
            order.Add(batch);
        }
        Append(batch, material, world, uv);
    }

    // A batch outgrowing its array trades it for the smallest larger one a spare batch holds: a key that is gone (a
    // sphere's copy made again, a picture taken in by the atlas) leaves its grown array behind, and a new key starts
    // from the smallest spare. Only when no spare array is large enough does one grow.
    private void Grow(Batch batch)
    {
        int needed = (batch.Count + 1) * FloatsPerInstance;
        int pick = -1;
        for (int i = 0; i < spare.Count; i++)
            if (spare[i].Data.Length >= needed && (pick < 0 || spare[i].Data.Length < spare[pick].Data.Length)) pick = i;
        if (pick < 0)
        {
            Array.Resize(ref batch.Data, batch.Data.Length * 2);
            return;
        }
        var larger = spare[pick].Data;
        Array.Copy(batch.Data, larger, batch.Count * FloatsPerInstance);
        spare[pick].Data = batch.Data;
        batch.Data = larger;
    }

    // A key takes back the batch it had before, with the array grown for it; a new key the spare batch of the smallest
    // array. Handed out in turn instead, as a view's keys change order from frame to frame during a pan, large arrays
    // went to small batches and every batch in turn grew one of its own.
    private Batch Reuse(in Key key)
    {
        int pick = -1;
        for (int i = 0; i < spare.Count; i++)
        {
            if (spare[i].Key == key)
            {
                pick = i;
                break;
            }
            if (pick < 0 || spare[i].Data.Length < spare[pick].Data.Length) pick = i;
        }
        if (pick < 0) return new Batch();
        var batch = spare[pick];
        spare[pick] = spare[^1];
        spare.RemoveAt(spare.Count - 1);
        return batch;
    }

    private void Append(Batch batch, Material material, in Matrix4x4 world, Vector4 uv)
    {
        if ((batch.Count + 1) * FloatsPerInstance > batch.Data.Length) Grow(batch);
        var d = batch.Data.AsSpan(batch.Count * FloatsPerInstance, FloatsPerInstance);
        var normal = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var color = material.Color;
        var emission = material.HasProperty(Material.EmissionProperty) ? material.GetColor(Material.EmissionProperty) : Color.clear;
        Row(d, 0, world.M11, world.M12, world.M13, world.M14);
        Row(d, 1, world.M21, world.M22, world.M23, world.M24);
        Row(d, 2, world.M31, world.M32, world.M33, world.M34);
        Row(d, 3, world.M41, world.M42, world.M43, world.M44);
        Row(d, 4, normal.M11, normal.M12, normal.M13, 0);
        Row(d, 5, normal.M21, normal.M22, normal.M23, 0);
        Row(d, 6, normal.M31, normal.M32, normal.M33, 0);
        Row(d, 7, color.r, color.g, color.b, color.a);
        Row(d, 8, emission.r, emission.g, emission.b, material.GetFloat(Material.EmissionRimProperty));
        Row(d, 9, uv.X, uv.Y, uv.Z, uv.W);
        batch.Count++;

        static void Row(Span<float> d, int row, float x, float y, float z, float w)
        {
            d[row * 4] = x; d[row * 4 + 1] = y; d[row * 4 + 2] = z; d[row * 4 + 3] = w;
        }
    }

    /// <summary>Draws every queued batch in the order they were opened.</summary>
    public void Flush()
    {
        if (order.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        shader ??= new MeshShader();
        plainShader ??= new MeshShader(textured: false);
        if (impostorShader is null && impostorsWork)
        {
            try { impostorShader = new MeshShader(SphereImpostor.Vertex, SphereImpostor.Fragment); }
            catch (InvalidOperationException)
            {
                impostorsWork = false;
                Discard();
                throw;
            }
        }
        foreach (var batch in order)
        {
            Draw(batch);
            spare.Add(batch);
        }
        order.Clear();
        open.Clear();
        MeshShader.End();
        Rlgl.DisableTexture();
    }

    private void Discard()
    {
        foreach (var batch in order) spare.Add(batch);
        order.Clear();
        open.Clear();
    }

    private unsafe void Draw(Batch batch)
    {
        var key = batch.Key;
        bool additive = key.Blend == BlendMode.Additive;
        if (additive) Rl.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        bool plain = !key.Impostor && key.Texture == Rlgl.GetTextureIdDefault();
        var drawWith = key.Impostor ? impostorShader! : plain ? plainShader! : shader!;
        drawWith.Begin(viewProjection, eye, viewForward, orthographic);
        drawWith.SetSurface(key.Lit, key.Scale, key.Offset, key.Flip);
        // The quad is turned to the eye in the shader; which way round it winds there is of no matter.
        if (key.Impostor) Rlgl.DisableBackfaceCulling();
        int offset = Upload(batch);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(key.Texture);
        Rlgl.EnableVertexArray(key.Mesh.Vao);
        Rlgl.EnableVertexBuffer(instanceBuffer);
        for (int i = 0; i < MeshShader.InstanceVectors; i++)
        {
            uint location = (uint)(MeshShader.InstanceLocation + i);
            Rlgl.SetVertexAttribute(location, 4, FloatType, false, Stride, offset + i * 16);
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }
        if (key.Mesh.Indexed) Rlgl.DrawVertexArrayElementsInstanced(0, key.Mesh.Count, null, batch.Count);
        else Rlgl.DrawVertexArrayInstanced(0, key.Mesh.Count, batch.Count);
        Rlgl.DisableVertexArray();
        if (key.Impostor)
        {
            Rlgl.EnableBackfaceCulling();
            Impostors += batch.Count;
        }
        if (additive) Rl.EndBlendMode();
        Draws++;
        if (plain) PlainDraws++;
        Triangles += key.Mesh.Count / 3 * batch.Count;
    }

    // Instances go one after another through a ring, so a write never waits on a draw still reading earlier data.
    private unsafe int Upload(Batch batch)
    {
        if (batch.Count > capacity)
        {
            if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
            capacity = Math.Max(1024, (int)BitOperations.RoundUpToPowerOf2((uint)batch.Count));
            instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * Stride, true);
            cursor = 0;
        }
        if (cursor + batch.Count > capacity) cursor = 0;
        int offset = cursor * Stride;
        fixed (float* p = batch.Data) Rlgl.UpdateVertexBuffer(instanceBuffer, p, batch.Count * Stride, offset);
        cursor += batch.Count;
        return offset;
    }

    public void Dispose()
    {
        store.Clear();
        atlas.Dispose();
        if (instanceBuffer != 0) Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        capacity = 0;
        shader?.Dispose();
        shader = null;
        plainShader?.Dispose();
        plainShader = null;
        impostorShader?.Dispose();
        impostorShader = null;
    }
}
