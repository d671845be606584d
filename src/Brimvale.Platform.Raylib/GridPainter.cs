/*
 * Paint takes a mesh, its material, a world matrix and the eye position, and draws in one shader
 * pass. The first mesh with something to draw makes Load compile the program and look up its
 * uniform locations, which later calls reuse. Each call copies the material's values into the
 * uniforms before MeshQuads.Emit sends the geometry, and the fragment shader then works out the
 * lines pixel by pixel.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Draws a floor mesh with the grid program: lines of "_GridColour" every "_GridSpacing" world units across its
/// horizontal plane, "_LineThickness" units wide (never thinner than a pixel), over "_BaseColour"; every fifth line
/// takes "_HighlightColor"; lines fade into the base from "_MinDistance" to "_MaxDistance" away from the eye. A
/// material with "_Hex" above 0 shifts every other row of cells by half a cell.
/// </summary>
internal sealed class GridPainter
{
    public const string ShaderName = "GalleryGrid";

    /// <summary>
    /// raylib binds vertexPosition and mvp by these names. The position is passed on untouched as
    /// the world position, so vertices must arrive already in world space for the lines and the
    /// fade to fall correctly.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 worldPosition;
        void main() {
            worldPosition = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Dividing by the spacing puts the lines on whole numbers: at spacing 2, x = 10.1 gives p.x =
    /// 5.05, so the nearest line is 5, 0.1 units away, and it takes the highlight colour. Where
    /// lines cross, the axis with the stronger coverage decides. The lower bounds on spacing and
    /// far keep the division and the smoothstep defined.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 worldPosition;
        uniform vec4 _GridColour;
        uniform vec4 _BaseColour;
        uniform vec4 _HighlightColor;
        uniform float _GridSpacing;
        uniform float _LineThickness;
        uniform float _MinDistance;
        uniform float _MaxDistance;
        uniform float _Hex;
        uniform vec3 _Eye;
        out vec4 finalColor;
        void main() {
            float spacing = max(_GridSpacing, 0.001);
            vec2 p = worldPosition.xz / spacing;
            if (_Hex > 0.0 && mod(floor(p.y), 2.0) >= 1.0) p.x += 0.5;
            // Distance to the nearest line on each axis, in world units, and the line's index along it.
            vec2 nearest = floor(p + 0.5);
            vec2 off = abs(p - nearest) * spacing;
            vec2 pixel = fwidth(worldPosition.xz);
            vec2 half_ = max(vec2(_LineThickness * 0.5), pixel * 0.75);
            vec2 on = 1.0 - smoothstep(half_, half_ + pixel, off);
            float line = max(on.x, on.y);
            bool major = (on.x >= on.y ? mod(nearest.x, 5.0) : mod(nearest.y, 5.0)) == 0.0;
            vec4 lineColour = major ? _HighlightColor : _GridColour;
            float far = max(_MaxDistance, _MinDistance + 0.001);
            float fade = 1.0 - smoothstep(_MinDistance, far, distance(worldPosition, _Eye));
            finalColor = vec4(mix(_BaseColour.rgb, lineColour.rgb, line * fade * lineColour.a), 1.0);
        }
        """;

    /// <summary>
    /// Each name is both the material property and the uniform, and its index here is its index in
    /// colourAt.
    /// </summary>
    private static readonly string[] Colours = ["_GridColour", "_BaseColour", "_HighlightColor"];
    private static readonly string[] Floats = ["_GridSpacing", "_LineThickness", "_MinDistance", "_MaxDistance", "_Hex"];

    private Shader shader;
    private int[] colourAt = [], floatAt = [];
    private int eyeAt;
    private bool loaded;

    private void Load()
    {
        if (loaded) return;
        shader = Rl.LoadShaderFromMemory(Vertex, Fragment);
        colourAt = Colours.Select(n => Rl.GetShaderLocation(shader, n)).ToArray();
        floatAt = Floats.Select(n => Rl.GetShaderLocation(shader, n)).ToArray();
        eyeAt = Rl.GetShaderLocation(shader, "_Eye");
        loaded = true;
    }

    public void Paint(Mesh mesh, Material material, Matrix4x4 world, Vector3 eye)
    {
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return;
        Load();
        // Geometry queued earlier is drawn first, under the state it was queued with.
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(shader);
        for (int i = 0; i < Colours.Length; i++)
        {
            var c = material.GetColor(Colours[i]);
            Rl.SetShaderValue(shader, colourAt[i], new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        }
        for (int i = 0; i < Floats.Length; i++)
            Rl.SetShaderValue(shader, floatAt[i], material.GetFloat(Floats[i]), ShaderUniformDataType.Float);
        Rl.SetShaderValue(shader, eyeAt, eye, ShaderUniformDataType.Vec3);
        MeshQuads.Emit(mesh, world, Vector2.One, Vector2.Zero);
        Rl.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Clearing the flag lets a later Paint compile the program again.
    /// </summary>
    public void Unload()
    {
        if (!loaded) return;
        Rl.UnloadShader(shader);
        loaded = false;
    }
}
