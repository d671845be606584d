using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Material = Brimvale.Platform.Material;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Draws a mesh with the heat-map program: up to 255 points in the unit square of the mesh's texture coordinates, each
/// with a radius and an intensity; their summed heat picks a colour from the gradient texture. A "_Margin" m widens
/// the points' square sideways: the mesh's u from 0 to 1 covers the points' x from m to 1 - m (a view wider than
/// high, with its points placed in a square of its height, has m = 0.5 - aspect / 2).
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
        uniform float _Margin;
        out vec4 finalColor;
        void main() {
            float heat = 0.0;
            vec2 at = vec2(mix(_Margin, 1.0 - _Margin, fragTexCoord.x), fragTexCoord.y);
            for (int i = 0; i < _PointsL; i++) {
                float r = max(_Properties[i].x, 1e-4);
                float d = length(at - _Points[i].xy) / r;
                float f = max(0.0, 1.0 - d * d);
                heat += _Properties[i].y * f * f;
            }
            heat = clamp(heat, 0.0, 1.0);
            vec4 c = texture(_HeatTex, vec2(heat, 0.5));
            finalColor = vec4(c.rgb, c.a * smoothstep(0.0, 0.06, heat) * _Alpha);
        }
        """;

    private Shader shader;
    private int pointsAt, propertiesAt, countAt, alphaAt, marginAt, gradientAt;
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
        marginAt = Rl.GetShaderLocation(shader, "_Margin");
        gradientAt = Rl.GetShaderLocation(shader, "_HeatTex");
        loaded = true;
    }

    public void Paint(Mesh mesh, Material material, Matrix4x4 world)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var uv = mesh.Uv;
        // Only points that have both a place and properties count.
        var points = material.GetVectorArray("_Points");
        var properties = material.GetVectorArray("_Properties");
        int count = Math.Min(Math.Clamp(material.GetInt("_PointsL"), 0, MaxPoints), Math.Min(points?.Length ?? 0, properties?.Length ?? 0));
        if (v.Length == 0 || tris.Length < 3 || count == 0) return;
        Load();
        Rlgl.DrawRenderBatchActive();
        Rl.BeginShaderMode(shader);
        Rl.SetShaderValueV(shader, pointsAt, points!, ShaderUniformDataType.Vec4, count);
        Rl.SetShaderValueV(shader, propertiesAt, properties!, ShaderUniformDataType.Vec4, count);
        Rl.SetShaderValue(shader, countAt, count, ShaderUniformDataType.Int);
        float margin = material.HasProperty("_Margin") ? material.GetFloat("_Margin") : 0f;
        Rl.SetShaderValue(shader, marginAt, margin, ShaderUniformDataType.Float);
        float alpha = material.HasProperty("_Alpha") ? material.GetFloat("_Alpha") : 1f;
        Rl.SetShaderValue(shader, alphaAt, alpha, ShaderUniformDataType.Float);
        var (gradient, _) = RaylibGraphics.Sampled(material.GetTexture("_HeatTex"));
        if (gradient == 0)
        {
            white ??= Rl.LoadTextureFromImage(Rl.GenImageColor(2, 1, Raylib_cs.Color.White));
            gradient = white.Value.Id;
        }
        Rlgl.SetUniformSampler(gradientAt, gradient);
        var scale = material.TextureScale;
        var offset = material.TextureOffset;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            for (int k = 0; k < 4; k++)
            {
                int index = tris[i + Math.Min(k, 2)];
                if ((uint)index >= (uint)v.Length) continue;
                var p = Vector3.Transform(v[index], world);
                var t = index < uv.Length ? uv[index] * scale + offset : Vector2.Zero;
                Rlgl.TexCoord2f(t.X, t.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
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
