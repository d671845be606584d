using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Camera = Brimvale.Platform.Camera;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// A camera's picture after it is drawn: bloom (bright parts spread on quarter-size copies and added back) and blur
/// (separable passes, in place on the camera's texture). GLSL programs made at first use on the window thread.
/// </summary>
internal sealed class PostEffects(FragmentCounter? counter = null)
{
    internal const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The bright part of four half-size texels (each a bilinear tap between four of the picture's pixels), averaged:
    // the half-size bright copy, box-filtered down once more.
    private const string BrightFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float threshold;
        uniform float knee;
        uniform vec2 texel;
        out vec4 finalColor;
        vec3 bright(vec2 uv) {
            vec3 c = texture(texture0, uv).rgb;
            float b = max(c.r, max(c.g, c.b));
            float k = threshold * knee + 1e-5;
            float soft = clamp(b - threshold + k, 0.0, 2.0 * k);
            soft = soft * soft / (4.0 * k);
            return c * (max(soft, b - threshold) / max(b, 1e-5));
        }
        void main() {
            vec3 sum = bright(fragTexCoord + vec2(-texel.x, -texel.y)) + bright(fragTexCoord + vec2(texel.x, -texel.y))
                + bright(fragTexCoord + vec2(-texel.x, texel.y)) + bright(fragTexCoord + vec2(texel.x, texel.y));
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    private const string CompositeFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform float intensity;
        uniform vec3 bloomColor;
        out vec4 finalColor;
        void main() {
            // Texel for pixel: the picture is read exactly, unfiltered; only the glow is enlarged.
            vec4 scene = texelFetch(texture0, ivec2(fragTexCoord * vec2(textureSize(texture0, 0))), 0);
            vec3 glow = texture(bloomTex, fragTexCoord).rgb * intensity * bloomColor;
            finalColor = vec4(scene.rgb + glow, scene.a);
        }
        """;

    private static readonly double[] Gauss = { 0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162 };

    // Nine taps of a Gaussian along one axis, the step one texel times the spread. Each tap between two texels reads
    // both exactly and weighs them as the bilinear filter would: a filtered read costs several times two exact ones on
    // a software rasterizer.
    private static readonly string BlurFragment = BlurSource(string.Create(System.Globalization.CultureInfo.InvariantCulture, $$"""
            float w[5] = float[]({{string.Join(", ", Gauss.Select(g => g.ToString("0.0######", System.Globalization.CultureInfo.InvariantCulture)))}});
            for (int i = -4; i <= 4; i++) {
                vec2 at = vec2(p) + stepTexels * float(i);
                ivec2 low = ivec2(floor(at));
                float f = dot(at - vec2(low), vec2(1.0));
                sum += (texelFetch(texture0, clamp(low, ivec2(0), top), 0) * (1.0 - f)
                    + texelFetch(texture0, clamp(low + axis, ivec2(0), top), 0) * f) * w[abs(i)];
            }

        """));

    // A pass along the axis of the step's sign, reading the texture texel for pixel around each one.
    private static string BlurSource(string sum) => $$"""
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 stepTexels;
        out vec4 finalColor;
        void main() {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            ivec2 top = size - 1;
            ivec2 axis = ivec2(sign(stepTexels));
            vec4 sum = vec4(0.0);
        {{sum}}
            finalColor = sum;
        }
        """;

    // Writes a fragment only where the bright copy differs from the one before.
    private const string DiffersFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform sampler2D before;
        out vec4 finalColor;
        void main() {
            ivec2 p = ivec2(fragTexCoord * vec2(textureSize(texture0, 0)));
            if (texelFetch(texture0, p, 0) == texelFetch(before, p, 0)) discard;
            finalColor = vec4(1.0);
        }
        """;

    private Shader bright, blur, composite, differs;
    private int thresholdAt, kneeAt, texelAt, stepAt, bloomTexAt, intensityAt, colorAt, beforeAt;
    private readonly SamplesQuery changes = new();

    /// <summary>Whose glow the quarter-size copies hold, spread how far, and which bright copy is the newer.</summary>
    private readonly record struct Spread(object? Owner, float Reach, int Width, int Height, bool Flip);
    private Spread spread;
    // The bloom's steps stay put: each has a pass with its texels and weights written in, fewer reads than nine
    // taps' pairs and no per-tap arithmetic. A blur whose spread moves from frame to frame keeps the general pass.
    private readonly Dictionary<float, (Shader Shader, int StepAt)> fixedSteps = new();
    private const int MostFixedSteps = 8;
    private bool loaded;
    private readonly Dictionary<(int, int, int), RenderTexture2D> scratch = new();

    private void Load()
    {
        if (loaded) return;
        bright = Rl.LoadShaderFromMemory(Vertex, BrightFragment);
        blur = Rl.LoadShaderFromMemory(Vertex, BlurFragment);
        composite = Rl.LoadShaderFromMemory(Vertex, CompositeFragment);
        differs = Rl.LoadShaderFromMemory(Vertex, DiffersFragment);
        beforeAt = Rl.GetShaderLocation(differs, "before");
        thresholdAt = Rl.GetShaderLocation(bright, "threshold");
        kneeAt = Rl.GetShaderLocation(bright, "knee");
        texelAt = Rl.GetShaderLocation(bright, "texel");
        stepAt = Rl.GetShaderLocation(blur, "stepTexels");
        bloomTexAt = Rl.GetShaderLocation(composite, "bloomTex");
        intensityAt = Rl.GetShaderLocation(composite, "intensity");
        colorAt = Rl.GetShaderLocation(composite, "bloomColor");
        loaded = true;
    }

    /// <summary>The bloom to put on this camera's picture, or none.</summary>
    public static Bloom? BloomOf(Camera camera) => camera.GetComponent<PostProcessLayer>()?.ActiveBloom;

    public static BlurEffect? BlurOf(Camera camera) => camera.GetComponent<BlurEffect>() is { IsActive: true } b ? b : null;

    /// <summary>A texture of this size kept for reuse; slot tells apart several of one size.</summary>
    public RenderTexture2D Scratch(int width, int height, int slot)
    {
        if (scratch.TryGetValue((width, height, slot), out var rt)) return rt;
        rt = Rl.LoadRenderTexture(width, height);
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        scratch[(width, height, slot)] = rt;
        return rt;
    }

    /// <summary>
    /// Adds the glow of <paramref name="scene"/> and draws the result into the target (the screen when none). The glow
    /// is spread on quarter-size copies: the spread is measured in half-size texels, so it reaches as far, and what is
    /// added back is smooth enough that its bilinear enlargement shows no texels. A camera whose bright copy comes out
    /// the same as in its last frame, texel for texel, keeps the glow spread from it then.
    /// </summary>
    public void ApplyBloom(Bloom bloom, object owner, RenderTexture2D scene, RenderTexture2D? target, int width, int height)
    {
        Load();
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2);
        int qw = Math.Max(1, hw / 2), qh = Math.Max(1, hh / 2);
        var now = Scratch(qw, qh, spread.Flip ? 5 : 1);
        var last = Scratch(qw, qh, spread.Flip ? 1 : 5);
        var work = Scratch(qw, qh, 2);
        var glow = Scratch(qw, qh, 4);
        float threshold = bloom.threshold, knee = bloom.softKnee;
        Rl.SetShaderValue(bright, thresholdAt, threshold, ShaderUniformDataType.Float);
        Rl.SetShaderValue(bright, kneeAt, knee, ShaderUniformDataType.Float);
        Rl.SetShaderValue(bright, texelAt, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
        Blit(scene.Texture, now, bright, qw, qh);
        float reach = Math.Max(0.5f, bloom.diffusion / 2f);
        bool keep = ReferenceEquals(spread.Owner, owner) && spread.Reach == reach && spread.Width == qw && spread.Height == qh && changes.Available;
        if (keep)
        {
            // Only texels that differ from the last copy pass the test; with none, the glow spread from it stays.
            counter?.Pause();
            changes.Begin();
            Rlgl.ColorMask(false, false, false, false);
            Blit(now.Texture, work, differs, qw, qh, (differs, beforeAt, last.Texture));
            Rlgl.ColorMask(true, true, true, true);
            long differing = changes.End();
            counter?.Add(differing);
            counter?.Resume();
            keep = differing == 0;
        }
        spread = new Spread(owner, reach, qw, qh, !spread.Flip);
        for (int pass = 0; pass < 2 && !keep; pass++)
        {
            BlurPass(pass == 0 ? now : glow, work, horizontal: true, reach * qw / hw, qw, qh, fixedStep: true);
            BlurPass(work, glow, horizontal: false, reach * qh / hh, qw, qh, fixedStep: true);
            reach *= 2f;
        }
        float intensity = bloom.intensity;
        var tint = new Vector3(bloom.color.r, bloom.color.g, bloom.color.b);
        Rl.BeginShaderMode(composite);
        Rl.SetShaderValue(composite, intensityAt, intensity, ShaderUniformDataType.Float);
        Rl.SetShaderValue(composite, colorAt, tint, ShaderUniformDataType.Vec3);
        Draw(scene.Texture, target, width, height, (composite, bloomTexAt, glow.Texture));
        Rl.EndShaderMode();
    }

    /// <summary>Blurs the texture where it is, through a scratch copy of its size.</summary>
    public void ApplyBlur(BlurEffect effect, RenderTexture2D target)
    {
        Load();
        int w = target.Texture.Width, h = target.Texture.Height;
        var tmp = Scratch(w, h, 3);
        for (int i = 0; i < effect.iterations; i++)
        {
            BlurPass(target, tmp, horizontal: true, effect.spread, w, h);
            BlurPass(tmp, target, horizontal: false, effect.spread, w, h);
        }
    }

    /// <summary>Nine Gaussian taps <paramref name="step"/> texels apart along one axis.</summary>
    private void BlurPass(RenderTexture2D from, RenderTexture2D to, bool horizontal, float step, int w, int h, bool fixedStep = false)
    {
        var (shader, at) = fixedStep ? FixedStep(step) : (blur, stepAt);
        Rl.SetShaderValue(shader, at, horizontal ? new Vector2(step, 0f) : new Vector2(0f, step), ShaderUniformDataType.Vec2);
        Blit(from.Texture, to, shader, w, h);
    }

    private (Shader, int) FixedStep(float step)
    {
        if (fixedSteps.TryGetValue(step, out var made)) return made;
        if (fixedSteps.Count >= MostFixedSteps) return (blur, stepAt);
        var shader = Rl.LoadShaderFromMemory(Vertex, FixedStepFragment(step));
        made = (shader, Rl.GetShaderLocation(shader, "stepTexels"));
        fixedSteps[step] = made;
        return made;
    }

    /// <summary>
    /// The texels nine Gaussian taps <paramref name="step"/> texels apart reach, each weighed as the bilinear filter
    /// weighs it for every tap between it and a neighbour, summed in one pass; the step's sign picks the axis.
    /// </summary>
    internal static string FixedStepFragment(float step)
    {
        var weights = new SortedDictionary<int, double>();
        for (int i = -4; i <= 4; i++)
        {
            double at = i * (double)step;
            int low = (int)Math.Floor(at);
            double f = at - low, w = Gauss[Math.Abs(i)];
            if (1 - f > 0) weights[low] = weights.GetValueOrDefault(low) + w * (1 - f);
            if (f > 0) weights[low + 1] = weights.GetValueOrDefault(low + 1) + w * f;
        }
        var taps = new System.Text.StringBuilder();
        foreach (var (offset, weight) in weights)
            taps.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"    sum += texelFetch(texture0, clamp(p + axis * {offset}, ivec2(0), top), 0) * {weight:0.0##########};\n");
        return BlurSource(taps.ToString());
    }

    private static void Blit(Raylib_cs.Texture2D source, RenderTexture2D target, Shader shader, int w, int h, (Shader shader, int at, Raylib_cs.Texture2D texture)? second = null)
    {
        Rl.BeginShaderMode(shader);
        Draw(source, target, w, h, second);
        Rl.EndShaderMode();
    }

    /// <summary>
    /// The whole source over the whole target, replacing every pixel of it (so the target needs no clear first);
    /// render textures keep their rows bottom-up.
    /// </summary>
    private static void Draw(Raylib_cs.Texture2D source, RenderTexture2D? target, int w, int h, (Shader shader, int at, Raylib_cs.Texture2D texture)? second = null)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is { } t) Rl.BeginTextureMode(t);
        else
        {
            Rlgl.Viewport(0, 0, w, h);
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.Ortho(0, w, h, 0, 0, 1);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }
        Rlgl.DisableDepthTest();
        // Straight copy: the source replaces what is there, alpha and all, without reading it back to blend.
        Rlgl.DisableColorBlend();
        // A second sampler lasts one batch, so it is bound after every flush above.
        if (second is { } extra) Rl.SetShaderValueTexture(extra.shader, extra.at, extra.texture);
        Rl.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rl.EndBlendMode();
        if (target is not null) Rl.EndTextureMode();
    }

    public void Unload()
    {
        foreach (var rt in scratch.Values) Rl.UnloadRenderTexture(rt);
        scratch.Clear();
        spread = default;
        if (!loaded) return;
        Rl.UnloadShader(bright);
        Rl.UnloadShader(blur);
        foreach (var (shader, _) in fixedSteps.Values) Rl.UnloadShader(shader);
        fixedSteps.Clear();
        Rl.UnloadShader(composite);
        Rl.UnloadShader(differs);
        changes.Unload();
        loaded = false;
    }
}
