/*
 * Paint trims the point count to what the material's arrays and the shader can hold, then draws
 * the mesh once with those points in uniform arrays. Load compiles the program on the first call
 * that has something to draw, and the locations it finds serve until Unload. Shader and blend
 * modes are opened and closed around MeshQuads.Emit, so an early return belongs before them.
 */
using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Draws a mesh with the glow program, added over what is behind it: up to 255 points, each with a radius and a
/// strength, placed in a square that stands in the middle of the mesh's texture coordinates. "_Margin" is how far
/// the mesh reaches beyond that square on each side, in the square's widths (negative where it reaches beyond).
/// </summary>
internal sealed class HeatGlowPainter
{
    public const string ShaderName = "PostsHeatGlow";
    /// <summary>
    /// Must match the array lengths in the shader, written there as a literal 255.
    /// </summary>
    public const int MaxPoints = 255;

    /// <summary>
    /// The margin changes only x: at -0.5, texture x from 0 to 1 becomes -0.5 to 1.5. A point adds
    /// its full strength at its centre and about 5% of it, exp(-3), one radius out. A summed heat
    /// of 1 gives about 0.63 of the colour's alpha.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform vec4 _Points[255];
        uniform vec4 _Properties[255];
        uniform int _PointsL;
        uniform float _Margin;
        uniform vec4 _Color;
        out vec4 finalColor;
        void main() {
            vec2 p = vec2(fragTexCoord.x * (1.0 - 2.0 * _Margin) + _Margin, fragTexCoord.y);
            float heat = 0.0;
            for (int i = 0; i < _PointsL; i++) {
                float r = max(_Properties[i].x, 1e-4);
                float d = length(p - _Points[i].xy) / r;
                heat += _Properties[i].y * exp(-3.0 * d * d);
            }
            // Many points in one place saturate softly instead of clipping to a hard disc.
            finalColor = vec4(_Color.rgb, _Color.a * (1.0 - exp(-heat)));
        }
        """;

    private Shader shader;
    private int pointsAt, propertiesAt, countAt, marginAt, colorAt;
    private bool loaded;

    private void Load()
    {
        if (loaded) return;
        shader = Rl.LoadShaderFromMemory(PostEffects.Vertex, Fragment);
        pointsAt = Rl.GetShaderLocation(shader, "_Points");
        propertiesAt = Rl.GetShaderLocation(shader, "_Properties");
        countAt = Rl.GetShaderLocation(shader, "_PointsL");
        marginAt = Rl.GetShaderLocation(shader, "_Margin");
        colorAt = Rl.GetShaderLocation(shader, "_Color");
        loaded = true;
    }

    public void Paint(Mesh mesh, Material material, Matrix4x4 world)
    {
        int count = Math.Clamp(material.GetInt("_PointsL"), 0, MaxPoints);
        if (mesh.Vertices.Length == 0 || mesh.Triangles.Length < 3) return;
        if (material.GetVectorArray("_Points") is not { } points || material.GetVectorArray("_Properties") is not { } properties) return;
        // Keeps both uploads within their arrays: a _PointsL of 300 with arrays of 255 and 40
        // draws 40 points.
        count = Math.Min(count, Math.Min(points.Length, properties.Length));
        if (count == 0) return;
        Load();
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(shader);
        Rl.BeginBlendMode(Raylib_cs.BlendMode.Additive);
        // Elements past count are not updated, and the shader's loop stops before them at
        // _PointsL.
        Rl.SetShaderValueV(shader, pointsAt, points, ShaderUniformDataType.Vec4, count);
        Rl.SetShaderValueV(shader, propertiesAt, properties, ShaderUniformDataType.Vec4, count);
        Rl.SetShaderValue(shader, countAt, count, ShaderUniformDataType.Int);
        Rl.SetShaderValue(shader, marginAt, material.GetFloat("_Margin"), ShaderUniformDataType.Float);
        var c = material.Color;
        Rl.SetShaderValue(shader, colorAt, new Vector4(c.r, c.g, c.b, c.a), ShaderUniformDataType.Vec4);
        MeshQuads.Emit(mesh, world, Vector2.One, Vector2.Zero);
        // The queued quads must be drawn while additive blending is still set.
        Rlgl.DrawRenderBatchActive();
        Rl.EndBlendMode();
        Rl.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    public void Unload()
    {
        if (!loaded) return;
        Rl.UnloadShader(shader);
        loaded = false;
    }
}
