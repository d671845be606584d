/*
 * Lays out copies and moves them each frame through three interchangeable steps. Start fills the
 * function tables, and RebuildGrid then creates the copies. In Update the chosen layout gives each
 * copy a uv, the surface turns the uv into a position, normal and scale, and the motion gives a
 * height along that normal. Changing grid or gridInput makes Update rebuild the copies, while
 * surface, motion and the multipliers are read afresh each frame.
 */
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Copies of a template laid out on a grid, bent onto a plane, cylinder or sphere, and pushed along their normals by
/// a wave every frame. Layout, surface and motion are picked from tables by the three enumerations.
/// </summary>
public sealed class MeshFX : Component
{
    /// <summary>
    /// The values are indexes into the tables built in Start, so the order there must match.
    /// </summary>
    public enum Grid { Normal = 0, Hexgon = 1 }
    public enum Surface { PlaneXZ = 0, Cylinder = 1, Sphere = 2 }
    public enum Motion { None = 0, Sin = 1, Ripple = 2, AdvanceSin = 3 }

    public record struct GridInput(Template? template, int resolution, float domain);
    public record struct SurfaceInput(Vector2 uv);
    public readonly record struct SurfaceOutput(Vector3 worldPosition, Vector3 normal, Vector3 tanget, float scaleMulti);
    public record struct MotionData(float time);

    public sealed record GridFunction(Func<GridInput, SceneObject[]> Create, Func<GridInput, SurfaceInput[]> Update, Func<GridInput, float> scale);

    public delegate SurfaceOutput SurfaceFunction(SurfaceInput input);
    /// <summary>
    /// Gets uv already multiplied by the grid's domain, unlike a SurfaceFunction, which gets the
    /// plain layout uv.
    /// </summary>
    public delegate float MotionFunction(SurfaceOutput output, SurfaceInput input, MotionData data);

    public const float pi = 3.1415927f;

    public GridInput gridInput;
    public Grid grid;
    public Surface surface;
    public Motion moition;
    public float timeMultipiler = 1f;
    public float MoitionMultipier = 1f;
    public bool ScaleTween;
    public float scaleLowerBound;
    public float scaleUpperBound = 1f;
    public float radius = 1f;

    private GridFunction[] grids = Array.Empty<GridFunction>();
    private SurfaceFunction[] surfaces = Array.Empty<SurfaceFunction>();
    private MotionFunction[] moitions = Array.Empty<MotionFunction>();
    public SceneObject[] instances = Array.Empty<SceneObject>();
    private Grid preGridIndex;
    private GridInput preGridInput;

    protected override void Start()
    {
        grids = new[]
        {
            new GridFunction(NormalGridCreation, NormalGridUpdate, NormalGridScale),
            new GridFunction(HexgonGridCreation, HexgonGridUpdate, HexgonGridScale),
        };
        surfaces = new SurfaceFunction[] { PlaneXZSurface, CylinderSurface, SphereSurface };
        moitions = new MotionFunction[] { NoneMotion, SinMotion, RippleMotion, AdvanceSinMotion };
        RebuildGrid();
    }

    /// <summary>
    /// Needs the tables from Start, since it indexes grids, and records what it built from so that
    /// Update can spot a change.
    /// </summary>
    public void RebuildGrid()
    {
        foreach (var o in instances) if (o) EngineObject.Destroy(o);
        instances = grids[(int)grid].Create(gridInput);
        preGridIndex = grid;
        preGridInput = gridInput;
    }

    protected override void Update()
    {
        if (grids.Length == 0) return;
        // Record struct equality compares template, resolution and domain, so a change to domain
        // alone also recreates the copies.
        if (grid != preGridIndex || gridInput != preGridInput) RebuildGrid();
        var data = new MotionData(Engine.Time.Time * timeMultipiler);
        var layout = grids[(int)grid];
        var inputs = layout.Update(gridInput);
        float b = layout.scale(gridInput);
        for (int k = 0; k < instances.Length && k < inputs.Length; k++)
        {
            var output = surfaces[(int)surface](inputs[k]);
            // Domain stretches only the wave, not the layout: with domain 2 the wave sees uv twice
            // as large while the copies keep their places.
            var moved = new SurfaceInput(inputs[k].uv * gridInput.domain);
            float m = moitions[(int)moition](output, moved, data);
            var t = instances[k].Transform;
            t.LocalPosition = output.worldPosition + output.normal * m * MoitionMultipier;
            t.LocalRotation = Rotations.LookRotation(output.normal, Vector3.Cross(output.tanget, output.normal));
            // Uses the raw wave, before MoitionMultipier: at scaleLowerBound the copy shrinks to
            // nothing, at scaleUpperBound it has its full cell size.
            float s = ScaleTween ? Mathf.InverseLerp(scaleLowerBound, scaleUpperBound, m) : 1f;
            t.LocalScale = new Vector3(b * s * output.scaleMulti);
        }
    }

    private SceneObject[] Copies(GridInput input, int count, float scale)
    {
        var copies = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            copies[i] = input.template is { } template ? Engine.Instantiate(template, Transform) : new SceneObject(Engine, "Instance", Transform);
            copies[i].Transform.LocalScale = new Vector3(scale);
        }
        return copies;
    }

    public SceneObject[] NormalGridCreation(GridInput input) => Copies(input, input.resolution * input.resolution, NormalGridScale(input));

    // The layouts run every frame: they fill one buffer of the grid's size instead of a new array each time.
    private SurfaceInput[] uvBuffer = Array.Empty<SurfaceInput>();

    /// <summary>
    /// The returned array is shared and overwritten by the next layout call, so callers must use it
    /// at once and not keep it.
    /// </summary>
    private SurfaceInput[] Buffer(int count)
    {
        if (uvBuffer.Length != count) uvBuffer = new SurfaceInput[count];
        return uvBuffer;
    }

    public SurfaceInput[] NormalGridUpdate(GridInput input)
    {
        int n = input.resolution;
        var uv = Buffer(n * n);
        // Dividing by n keeps uv below 1: resolution 20 runs from 0 to 0.95, so on a cylinder the
        // last column does not land on the first.
        for (int i = 0; i < n; i++)
            for (int j = 0; j < n; j++) uv[i * n + j] = new SurfaceInput(new Vector2((float)i / n, (float)j / n));
        return uv;
    }

    public float NormalGridScale(GridInput input) => 1f / input.resolution;

    private const float HexHeight = 0.8660254f;

    /// <summary>
    /// Multiplied before the integer division: resolution 20 gives 80 / 3 = 26 columns, where 20 /
    /// 3 first would give 24.
    /// </summary>
    private static int HexColumns(GridInput input) => 4 * input.resolution / 3;

    public SceneObject[] HexgonGridCreation(GridInput input) => Copies(input, HexColumns(input) * input.resolution, HexgonGridScale(input));

    public SurfaceInput[] HexgonGridUpdate(GridInput input)
    {
        int n = input.resolution, c = HexColumns(input);
        float d = 1f / n;
        var uv = Buffer(c * n);
        // Columns lie 0.75 / 0.866 = 0.866 of a cell apart and odd ones shift by half a cell,
        // which puts neighbours in adjacent columns one cell apart, as in a honeycomb.
        for (int i = 0; i < c; i++)
            for (int j = 0; j < n; j++)
                uv[i * n + j] = new SurfaceInput(new Vector2(i * d * 0.75f / HexHeight, j * d + (i % 2 == 1 ? d * 0.5f : 0f)));
        return uv;
    }

    public float HexgonGridScale(GridInput input) => 1f / (input.resolution * HexHeight);

    public SurfaceOutput PlaneXZSurface(SurfaceInput input) => new(new Vector3(input.uv.X, 0, input.uv.Y), Vector3.UnitY, Vector3.UnitX, 1f);

    public SurfaceOutput CylinderSurface(SurfaceInput input)
    {
        float theta = 2 * pi * input.uv.X;
        var ring = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta)) * radius;
        var normal = Vector3.Normalize(ring);
        return new(new Vector3(ring.X, input.uv.Y, ring.Z), normal, Vector3.Cross(normal, Vector3.UnitY), 1f);
    }

    public SurfaceOutput SphereSurface(SurfaceInput input)
    {
        float theta = 2 * pi * input.uv.X, phi = pi * (input.uv.Y - 0.5f);
        var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
        var p = new Vector3(MathF.Cos(phi) * dir.X, MathF.Sin(phi), MathF.Cos(phi) * dir.Z) * radius;
        var normal = Vector3.Normalize(p);
        // The cosine shrinks copies towards the poles, where the rings get shorter: uv.Y 0.5 is
        // the equator at scale 1, uv.Y 0 a pole at about 0.
        return new(p, normal, Vector3.Cross(normal, dir), MathF.Cos(phi));
    }

    public float NoneMotion(SurfaceOutput output, SurfaceInput input, MotionData data) => 0f;

    public float SinMotion(SurfaceOutput output, SurfaceInput input, MotionData data) =>
        0.5f * MathF.Sin(pi * (input.uv.X + data.time)) + 0.5f * MathF.Sin(pi * (input.uv.Y + data.time));

    public float RippleMotion(SurfaceOutput output, SurfaceInput input, MotionData data)
    {
        // The ripple spreads from (0.5, 0.5) in domain-scaled uv and weakens outwards: the divisor
        // is 1 at the centre and 6 at distance 0.5.
        float r = Vector2.Distance(input.uv, new Vector2(0.5f, 0.5f));
        return MathF.Sin(pi * (4 * r - data.time)) / (10 * r + 1);
    }

    public float AdvanceSinMotion(SurfaceOutput output, SurfaceInput input, MotionData data)
    {
        float u = input.uv.X, v = input.uv.Y, t = data.time;
        // The amplitudes add up to 4 + 1 + 0.5 = 5.5 and the factor is 1 / 5.5, so the result
        // stays between about -1 and 1.
        return (4 * MathF.Sin(pi * (u + v + t / 2)) + MathF.Sin(pi * (u + t)) + 0.5f * MathF.Sin(2 * pi * (v + 2 * t))) * 0.18181819f;
    }
}
