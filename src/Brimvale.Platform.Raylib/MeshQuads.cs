using System.Numerics;
using Raylib_cs;
using Mesh = Brimvale.Platform.Mesh;

namespace Brimvale.Platform.Raylib;

/// <summary>A mesh's triangles sent through the immediate batch, for programs that draw a few large surfaces.</summary>
internal static class MeshQuads
{
    public static void Emit(Mesh mesh, Matrix4x4 world, Vector2 uvScale, Vector2 uvOffset)
    {
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        var uv = mesh.Uv;
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Each triangle goes as a quad whose last corner repeats its third.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(4);
            for (int k = 0; k < 4; k++)
            {
                int index = tris[i + Math.Min(k, 2)];
                if ((uint)index >= (uint)v.Length) continue;
                var p = Vector3.Transform(v[index], world);
                var t = index < uv.Length ? uv[index] * uvScale + uvOffset : Vector2.Zero;
                Rlgl.TexCoord2f(t.X, t.Y);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
    }
}
