using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Draws a mesh with the heat-map program: up to 255 points in the unit square of the mesh's texture coordinates, each
/// with a radius and an intensity; their summed heat picks a colour from the gradient texture.
/// </summary>
internal sealed class HeatMapPainter
{
    public const string ShaderName = "HeatMap";
    public const int MaxPoints = 255;

    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D _HeatTex;
        uniform vec4 _Points[255];
        uniform vec4 _Properties[255];
        uniform int _PointsL;
        uniform float _Alpha;
        out vec4 finalColor;
        void main() {
            float heat = 0.0;
            for (int i = 0; i < _PointsL; i++) {
                float r = max(_Properties[i].x, 1e-4);
                float d = length(fragTexCoord - _Points[i].xy) / r;
                float f = max(0.0, 1.0 - d * d);
                heat += _Properties[i].y * f * f;
            }
            heat = clamp(heat, 0.0, 1.0);
            vec4 c = texture(_HeatTex, vec2(heat, 0.5));
            finalColor = vec4(c.rgb, c.a * smoothstep(0.0, 0.06, heat) * _Alpha);
        }
        """;

    private Shader shader;
    private int pointsAt, propertiesAt, countAt, alphaAt, gradientAt;
    private bool loaded;
    private Raylib_cs.Texture2D? white;

    private void Load()
    {
        if (loaded) return;
        shader = Rl.LoadShaderFromMemory(PostEffects.Vertex, Fragment);
        pointsAt = Rl.GetShaderLocation(shader, "_Points");
        propertiesAt = Rl.GetShaderLocation(shader, "_Properties");
        countAt = Rl.GetShaderLocation(shader, "_PointsL");
        alphaAt = Rl.GetShaderLocation(shader, "_Alpha");
        gradientAt = Rl.GetShaderLocation(shader, "_HeatTex");
        loaded = true;
    }

    public void Paint(Mesh mesh, Material material, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        int count = Math.Clamp(material.GetInt("_PointsL"), 0, MaxPoints);
        if (v.Length == 0 || tris.Length < 3 || count == 0) return;
        Load();
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(shader);
        if (material.GetVectorArray("_Points") is { Length: >= MaxPoints } points)
            Rl.SetShaderValueV(shader, pointsAt, points, ShaderUniformDataType.Vec4, count);
        if (material.GetVectorArray("_Properties") is { Length: >= MaxPoints } properties)
            Rl.SetShaderValueV(shader, propertiesAt, properties, ShaderUniformDataType.Vec4, count);
        Rl.SetShaderValue(shader, countAt, count, ShaderUniformDataType.Int);
        float alpha = material.HasProperty("_Alpha") ? material.GetFloat("_Alpha") : 1f;
        Rl.SetShaderValue(shader, alphaAt, alpha, ShaderUniformDataType.Float);
        var (gradient, _) = RaylibGraphics.Sampled(material.GetTexture("_HeatTex"));
        if (gradient == 0)
        {
            white ??= Rl.LoadTextureFromImage(Rl.GenImageColor(2, 1, Raylib_cs.Color.White));
            gradient = white.Value.Id;
        }
        Rlgl.SetUniformSampler(gradientAt, gradient);
        MeshQuads.Emit(mesh, world, material.TextureScale, material.TextureOffset);
        Rl.EndShaderMode();
        Rlgl.SetTexture(0);
    }

    public void Unload()
    {
        if (white is { } w) Rl.UnloadTexture(w);
        white = null;
        if (!loaded) return;
        Rl.UnloadShader(shader);
        loaded = false;
    }
}
