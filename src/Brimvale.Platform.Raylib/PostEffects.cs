using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using Camera = Brimvale.Platform.Camera;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// A camera's picture after it is drawn: bloom (bright parts spread on quarter-size copies and added back) and blur
/// (separable passes, in place on the camera's texture). GLSL programs made at first use on the window thread.
/// </summary>
internal sealed class PostEffects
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
    // the half-size bright copy, box-filtered down once more. Every pass finds what it reads from the pixel it writes,
    // not from the quad drawn: a pixel redone by a small quad comes out as one redone by a quad over everything.
    private const string BrightFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform float threshold;
        uniform float knee;
        uniform vec2 texel;
        uniform vec2 targetSize;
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
            vec2 uv = gl_FragCoord.xy / targetSize;
            vec3 sum = bright(uv + vec2(-texel.x, -texel.y)) + bright(uv + vec2(texel.x, -texel.y))
                + bright(uv + vec2(-texel.x, texel.y)) + bright(uv + vec2(texel.x, texel.y));
            finalColor = vec4(sum * 0.25, 1.0);
        }
        """;

    private const string CompositeFragment = """
        #version 330
        uniform sampler2D texture0;
        uniform sampler2D bloomTex;
        uniform float intensity;
        uniform vec3 bloomColor;
        out vec4 finalColor;
        void main() {
            // Texel for pixel: the picture is read exactly, unfiltered; only the glow is enlarged.
            vec4 scene = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
            vec3 glow = texture(bloomTex, gl_FragCoord.xy / vec2(textureSize(texture0, 0))).rgb * intensity * bloomColor;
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
        uniform sampler2D texture0;
        uniform vec2 stepTexels;
        out vec4 finalColor;
        void main() {
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(gl_FragCoord.xy);
            ivec2 top = size - 1;
            ivec2 axis = ivec2(sign(stepTexels));
            vec4 sum = vec4(0.0);
        {{sum}}
            finalColor = sum;
        }
        """;

    // The picture texel for pixel, as it is.
    private const string CopyFragment = """
        #version 330
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main() {
            finalColor = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
        }
        """;

    private Shader bright, blur, composite, copy;
    private int thresholdAt, kneeAt, texelAt, sizeAt, stepAt, bloomTexAt, intensityAt, colorAt;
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
        copy = Rl.LoadShaderFromMemory(Vertex, CopyFragment);
        thresholdAt = Rl.GetShaderLocation(bright, "threshold");
        kneeAt = Rl.GetShaderLocation(bright, "knee");
        texelAt = Rl.GetShaderLocation(bright, "texel");
        sizeAt = Rl.GetShaderLocation(bright, "targetSize");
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
    /// Adds the glow of the kept scene and draws the result into the target (the screen when none). The glow is spread
    /// on quarter-size copies: the spread is measured in half-size texels, so it reaches as far, and what is added back
    /// is smooth enough that its bilinear enlargement shows no texels. Each step keeps its picture, so a frame works
    /// only where the last <see cref="Spread"/> found the scene's changes reach through it; then the kept result is
    /// copied out. A frame drawn <paramref name="whole"/> adds the glow straight into the target.
    /// </summary>
    public void ApplyBloom(Bloom bloom, KeptBloom kept, RenderTexture2D? target, int width, int height, bool whole)
    {
        Load();
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2);
        int qw = Math.Max(1, hw / 2), qh = Math.Max(1, hh / 2);
        var all = new PixelRect(0, 0, width, height);
        var steps = kept.Steps(qw, qh);
        if (whole)
        {
            foreach (var stage in redone) Only(stage, new PixelRect(0, 0, qw, qh));
            Only(results, all);
        }
        if (redone[0].Count > 0)
        {
            float threshold = bloom.threshold, knee = bloom.softKnee;
            Rl.SetShaderValue(bright, thresholdAt, threshold, ShaderUniformDataType.Float);
            Rl.SetShaderValue(bright, kneeAt, knee, ShaderUniformDataType.Float);
            Rl.SetShaderValue(bright, texelAt, new Vector2(1f / width, 1f / height), ShaderUniformDataType.Vec2);
            Rl.SetShaderValue(bright, sizeAt, new Vector2(qw, qh), ShaderUniformDataType.Vec2);
            Blit(kept.Scene.Texture, steps[0], bright, qw, qh, rects: redone[0]);
            float reach = Math.Max(0.5f, bloom.diffusion / 2f);
            for (int pass = 0; pass < 2; pass++)
            {
                BlurPass(steps[2 * pass], steps[2 * pass + 1], horizontal: true, reach * qw / hw, qw, qh, fixedStep: true, rects: redone[2 * pass + 1]);
                BlurPass(steps[2 * pass + 1], steps[2 * pass + 2], horizontal: false, reach * qh / hh, qw, qh, fixedStep: true, rects: redone[2 * pass + 2]);
                reach *= 2f;
            }
        }
        if (!kept.ResultHolds && !whole) Only(results, all);
        if (results.Count > 0)
        {
            Rl.BeginShaderMode(composite);
            Rl.SetShaderValue(composite, intensityAt, bloom.intensity, ShaderUniformDataType.Float);
            Rl.SetShaderValue(composite, colorAt, new Vector3(bloom.color.r, bloom.color.g, bloom.color.b), ShaderUniformDataType.Vec3);
            // Drawn whole, the frame is likely one of several (a pan): the result goes straight out, not kept.
            Draw(kept.Scene.Texture, whole ? target : kept.Result, width, height, (composite, bloomTexAt, steps[4].Texture), rects: results);
            Rl.EndShaderMode();
            kept.ResultHolds = !whole;
            if (whole) return;
        }
        Blit(kept.Result.Texture, target, copy, width, height);
    }

    private static void Only(List<PixelRect> list, PixelRect r)
    {
        list.Clear();
        list.Add(r);
    }

    // The bright copy and the four blur passes.
    private const int Stages = 5;
    // Cells of the masks of what is redone: quarter texels, and the picture's pixels (the same cells, about).
    private const int QuarterCell = 2, PictureCell = 8;
    private readonly CellMask[] masks = [new(), new(), new(), new(), new()];
    private readonly CellMask resultMask = new();
    // From the last spread: the quarter texels each step redoes, and the result's pixels, each a few rectangles.
    private readonly List<PixelRect>[] redone = [new(), new(), new(), new(), new()];
    private readonly List<PixelRect> results = new();

    /// <summary>
    /// Finds the result's pixels that changes of the scene inside the <paramref name="damage"/> rectangles reach
    /// through the glow, and returns how many they are: the bright texels over them, each blur pass's reach wider along
    /// its axis, enlarged back to the picture's size, each pixel counted once.
    /// </summary>
    public long Spread(Bloom bloom, IReadOnlyList<PixelRect> damage, int width, int height)
    {
        int hw = Math.Max(1, width / 2), hh = Math.Max(1, height / 2);
        int qw = Math.Max(1, hw / 2), qh = Math.Max(1, hh / 2);
        results.Clear();
        foreach (var stage in redone) stage.Clear();
        if (damage.Count == 0) return 0;
        masks[0].Reset(qw, qh, QuarterCell);
        // A bright texel is four bilinear taps a pixel either side of its middle.
        for (int i = 0; i < damage.Count; i++) masks[0].Mark(Scaled(damage[i], (float)qw / width, (float)qh / height, 1));
        float reach = Math.Max(0.5f, bloom.diffusion / 2f);
        for (int pass = 0; pass < 2; pass++)
        {
            masks[2 * pass].WidenedInto(masks[2 * pass + 1], Reach(reach * qw / hw), 0);
            masks[2 * pass + 1].WidenedInto(masks[2 * pass + 2], 0, Reach(reach * qh / hh));
            reach *= 2f;
        }
        for (int k = 0; k < Stages; k++) masks[k].Rects(redone[k]);
        // A pixel's glow is a bilinear read of the two quarter texels nearest it along each axis.
        resultMask.Reset(width, height, PictureCell);
        foreach (var r in redone[Stages - 1]) resultMask.Mark(Scaled(r, (float)width / qw, (float)height / qh, 1));
        for (int i = 0; i < damage.Count; i++) resultMask.Mark(damage[i]);
        resultMask.Rects(results);
        long area = 0;
        foreach (var r in results) area += r.Area;
        return area;
    }

    // The texels a fixed-step pass weighs either side of the one it writes: its outer taps fall 4 steps out, between
    // two texels, or on one when the step times 4 is whole.
    private static int Reach(float step) => (int)MathF.Ceiling(4f * MathF.Abs(step));

    // Another size's texels under the rect, a margin wider on each side both before and after the scaling.
    private static PixelRect Scaled(PixelRect r, float sx, float sy, int margin) => new(
        (int)MathF.Floor((r.X0 - margin) * sx) - margin, (int)MathF.Floor((r.Y0 - margin) * sy) - margin,
        (int)MathF.Ceiling((r.X1 + margin) * sx) + margin, (int)MathF.Ceiling((r.Y1 + margin) * sy) + margin);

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
    private void BlurPass(RenderTexture2D from, RenderTexture2D to, bool horizontal, float step, int w, int h, bool fixedStep = false, List<PixelRect>? rects = null)
    {
        var (shader, at) = fixedStep ? FixedStep(step) : (blur, stepAt);
        Rl.SetShaderValue(shader, at, horizontal ? new Vector2(step, 0f) : new Vector2(0f, step), ShaderUniformDataType.Vec2);
        Blit(from.Texture, to, shader, w, h, rects: rects);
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

    private static void Blit(Raylib_cs.Texture2D source, RenderTexture2D? target, Shader shader, int w, int h, (Shader shader, int at, Raylib_cs.Texture2D texture)? second = null, List<PixelRect>? rects = null)
    {
        Rl.BeginShaderMode(shader);
        Draw(source, target, w, h, second, rects);
        Rl.EndShaderMode();
    }

    /// <summary>
    /// A pass over the whole target, replacing every pixel of it (so the target needs no clear first), or over only
    /// the <paramref name="rects"/> (in the target's pixels, bottom-left origin), all in one draw.
    /// </summary>
    private static void Draw(Raylib_cs.Texture2D source, RenderTexture2D? target, int w, int h, (Shader shader, int at, Raylib_cs.Texture2D texture)? second = null, List<PixelRect>? rects = null)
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
        // The passes find their texels from the pixel they write: the quads only say which pixels. Drawn top-down.
        var from = new Rectangle(0, 0, source.Width, -source.Height);
        if (rects is null) Rl.DrawTexturePro(source, from, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, Raylib_cs.Color.White);
        else
            foreach (var r in rects)
                Rl.DrawTexturePro(source, from, new Rectangle(r.X0, h - r.Y1, r.X1 - r.X0, r.Y1 - r.Y0), Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rl.EndBlendMode();
        if (target is not null) Rl.EndTextureMode();
    }

    public void Unload()
    {
        foreach (var rt in scratch.Values) Rl.UnloadRenderTexture(rt);
        scratch.Clear();
        if (!loaded) return;
        Rl.UnloadShader(bright);
        Rl.UnloadShader(blur);
        foreach (var (shader, _) in fixedSteps.Values) Rl.UnloadShader(shader);
        fixedSteps.Clear();
        Rl.UnloadShader(composite);
        Rl.UnloadShader(copy);
        loaded = false;
    }
}

/// <summary>
/// What a bloomed view keeps from frame to frame: its scene, the bright copy and each blur pass's output at quarter
/// size, the result with the glow added, and which pixels of them may have changed since.
/// </summary>
internal sealed class KeptBloom
{
    private RenderTexture2D scene, result;
    private readonly RenderTexture2D[] steps = new RenderTexture2D[5];
    private int width, height, quarterWidth, quarterHeight;

    public readonly ViewDamage Damage = new();

    /// <summary>The frame it was last drawn in.</summary>
    public int Frame = -1;

    /// <summary>Whether the result holds the kept scene with the kept glow added.</summary>
    public bool ResultHolds;

    public RenderTexture2D Scene => scene;
    public RenderTexture2D Result => result;

    /// <summary>Pictures of this size, made anew (and everything forgotten) when the size changes.</summary>
    public void Fit(int w, int h)
    {
        if (w == width && h == height && scene.Id != 0) return;
        UnloadFull();
        scene = Made(w, h);
        result = Made(w, h);
        (width, height) = (w, h);
        Damage.Forget();
        ResultHolds = false;
    }

    /// <summary>The bright copy and the four blur passes' outputs, at quarter size.</summary>
    public RenderTexture2D[] Steps(int qw, int qh)
    {
        if (qw == quarterWidth && qh == quarterHeight && steps[0].Id != 0) return steps;
        UnloadSteps();
        for (int i = 0; i < steps.Length; i++) steps[i] = Made(qw, qh);
        (quarterWidth, quarterHeight) = (qw, qh);
        return steps;
    }

    private static RenderTexture2D Made(int w, int h)
    {
        var rt = Rl.LoadRenderTexture(w, h);
        Rl.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Rl.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        return rt;
    }

    private void UnloadFull()
    {
        if (scene.Id != 0) Rl.UnloadRenderTexture(scene);
        if (result.Id != 0) Rl.UnloadRenderTexture(result);
        scene = result = default;
        width = height = 0;
    }

    private void UnloadSteps()
    {
        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i].Id != 0) Rl.UnloadRenderTexture(steps[i]);
            steps[i] = default;
        }
        quarterWidth = quarterHeight = 0;
    }

    public void Unload()
    {
        UnloadFull();
        UnloadSteps();
        Damage.Forget();
        ResultHolds = false;
    }
}
