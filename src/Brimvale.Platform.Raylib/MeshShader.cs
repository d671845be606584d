using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// The lit mesh shader. Per vertex, as the surfaces were always shaded: base colour times vertex colour, a directional
/// light over an ambient floor, emission (optionally gathered at the silhouette), then clamped; the texture multiplies
/// it per pixel. Everything an object adds (its matrix, normal matrix, colour, emission, where its picture lies in the
/// texture) comes per instance.
/// </summary>
internal sealed class MeshShader : IDisposable
{
    public const int PositionLocation = 0;
    public const int TexcoordLocation = 1;
    public const int NormalLocation = 2;
    public const int ColorLocation = 3;
    /// <summary>
    /// Four rows of the world matrix, three of the normal matrix, the colour, the emission with its rim power, and the
    /// uv scale (xy) and offset (zw) of the object's picture within the texture (a slot of an atlas, or all of it).
    /// </summary>
    public const int InstanceLocation = 4;
    public const int InstanceVectors = 10;

    // Light travels down, right and away from a camera looking along +z; the rest is ambient.
    private static readonly Vector3 ToLight = Vector3.Normalize(new Vector3(-0.35f, 0.8f, -0.5f));
    private const float Ambient = 0.45f;

    /// <summary>The per-instance inputs, at <see cref="InstanceLocation"/> on.</summary>
    public const string InstanceInputs = """
        layout(location = 4) in vec4 world0;
        layout(location = 5) in vec4 world1;
        layout(location = 6) in vec4 world2;
        layout(location = 7) in vec4 world3;
        layout(location = 8) in vec4 normal0;
        layout(location = 9) in vec4 normal1;
        layout(location = 10) in vec4 normal2;
        layout(location = 11) in vec4 instanceColor;
        layout(location = 12) in vec4 instanceEmission;
        layout(location = 13) in vec4 instanceUv;

        """;

    /// <summary>The surface's light and where its picture lies, for whichever stage shades it.</summary>
    public const string Shading = """
        uniform vec3 eye;
        uniform vec3 toLight;
        uniform float ambient;
        uniform float lit;
        uniform vec4 uvTransform;
        uniform float flipV;
        vec4 shade(vec4 c, vec3 n, vec3 p, vec4 emission)
        {
            if (lit > 0.5) c.rgb *= ambient + (1.0 - ambient) * max(0.0, dot(n, toLight));
            float glow = 1.0;
            if (emission.w > 0.0)
            {
                vec3 toEye = eye - p;
                glow = dot(toEye, toEye) < 1e-12 ? 1.0 : pow(1.0 - clamp(dot(n, normalize(toEye)), 0.0, 1.0), emission.w);
            }
            c.rgb += emission.rgb * glow;
            return clamp(c, 0.0, 1.0);
        }
        vec2 pictureUv(vec2 uv, vec4 rect)
        {
            vec2 t = uv * uvTransform.xy + uvTransform.zw;
            return rect.zw + vec2(t.x, flipV > 0.5 ? 1.0 - t.y : t.y) * rect.xy;
        }

        """;

    private const string Vertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        """ + InstanceInputs + Shading + """
        uniform mat4 viewProjection;
        #ifdef TEXTURED
        out vec2 fragTexCoord;
        #endif
        out vec4 fragColor;
        void main()
        {
            // Rows of a row-vector matrix are the columns of the same transform for column vectors.
            mat4 world = mat4(world0, world1, world2, world3);
            vec4 p = world * vec4(vertexPosition, 1.0);
            vec3 n = mat3(normal0.xyz, normal1.xyz, normal2.xyz) * vertexNormal;
            n = dot(n, n) > 0.0 ? normalize(n) : vec3(0.0);
            fragColor = shade(instanceColor * vertexColor, n, p.xyz, instanceEmission);
        #ifdef TEXTURED
            fragTexCoord = pictureUv(vertexTexCoord, instanceUv);
        #endif
            gl_Position = viewProjection * p;
        }
        """;

    private const string Fragment = """
        #version 330
        #ifdef TEXTURED
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        #endif
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
        #ifdef TEXTURED
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        #else
            finalColor = fragColor;
        #endif
        }
        """;

    private Shader shader;
    private int viewProjection, eye, lit, uvTransform, flipV, viewForward, orthographic;

    /// <summary>
    /// The mesh shader; without <paramref name="textured"/>, for surfaces with no picture of their own: their white
    /// texture would multiply by one, so no uv travels and nothing is sampled (a software rasterizer's dearest step).
    /// </summary>
    public MeshShader(bool textured = true)
        : this(Defined(Vertex, textured), Defined(Fragment, textured))
    {
    }

    // The switch goes straight after the version line, which GLSL wants first.
    private static string Defined(string source, bool textured) =>
        textured ? source.Replace("#version 330", "#version 330\n#define TEXTURED", StringComparison.Ordinal) : source;

    /// <summary>Another shader for the same instances and uniforms, such as the sphere impostor.</summary>
    public MeshShader(string vertex, string fragment)
    {
        shader = Rl.LoadShaderFromMemory(vertex, fragment);
        if (!Rl.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("A mesh shader did not compile.");
        viewProjection = Rl.GetShaderLocation(shader, "viewProjection");
        eye = Rl.GetShaderLocation(shader, "eye");
        lit = Rl.GetShaderLocation(shader, "lit");
        uvTransform = Rl.GetShaderLocation(shader, "uvTransform");
        flipV = Rl.GetShaderLocation(shader, "flipV");
        viewForward = Rl.GetShaderLocation(shader, "viewForward");
        orthographic = Rl.GetShaderLocation(shader, "orthographic");
        Rlgl.EnableShader(shader.Id);
        SetVector(Rl.GetShaderLocation(shader, "toLight"), new Vector4(ToLight, 0), ShaderUniformDataType.Vec3);
        SetFloat(Rl.GetShaderLocation(shader, "ambient"), Ambient);
        int sampler = 0;
        unsafe { Rlgl.SetUniform(Rl.GetShaderLocation(shader, "texture0"), &sampler, (int)ShaderUniformDataType.Int, 1); }
        Rlgl.DisableShader();
    }

    /// <summary>Makes the shader current for one camera's view.</summary>
    public void Begin(Matrix4x4 viewProjectionMatrix, Vector3 eyePosition, Vector3 forward = default, bool isOrthographic = false)
    {
        Rlgl.EnableShader(shader.Id);
        // The uniform upload reads the matrix as raylib's column-vector layout: hand it the transpose.
        Rlgl.SetUniformMatrix(viewProjection, Matrix4x4.Transpose(viewProjectionMatrix));
        SetVector(eye, new Vector4(eyePosition, 0), ShaderUniformDataType.Vec3);
        SetVector(viewForward, new Vector4(forward, 0), ShaderUniformDataType.Vec3);
        SetFloat(orthographic, isOrthographic ? 1f : 0f);
    }

    /// <summary>What a batch shares: its lighting and how its texture is laid on.</summary>
    public void SetSurface(bool isLit, Vector2 scale, Vector2 offset, bool flip)
    {
        SetFloat(lit, isLit ? 1f : 0f);
        SetVector(uvTransform, new Vector4(scale, offset.X, offset.Y), ShaderUniformDataType.Vec4);
        SetFloat(flipV, flip ? 1f : 0f);
    }

    public static void End() => Rlgl.DisableShader();

    private static unsafe void SetVector(int location, Vector4 value, ShaderUniformDataType type)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)type, 1);
    }

    private static unsafe void SetFloat(int location, float value)
    {
        if (location >= 0) Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);
    }

    public void Dispose()
    {
        if (shader.Id == 0) return;
        Rl.UnloadShader(shader);
        shader = default;
    }
}
