/*
 * Checks bloom and blur by drawing a white square on a nearly black background and reading pixels
 * near its right edge. Some tests only ask that light spreads the right way; the others redo the
 * effect's arithmetic on the CPU and compare level by level. That reference always starts from a
 * frame of the same scene with the effect switched off, taken after the frame with it on. The row
 * version of NineTaps models one blur pass, and the image version applies it along rows or columns
 * for the bloom.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Bloom and blur on a camera's picture, read back from the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class PostEffectsRenderingTests : WindowTest
{
    public PostEffectsRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private Camera MakeCamera() => FrontCamera(new Color(0.05f, 0.05f, 0.05f));

    /// <summary>
    /// Off centre in both directions: the square spans x 1 to 3 and y 0 to 2, so a vertically
    /// flipped picture leaves this point dark. Adding one unit in x gives the right edge used
    /// throughout.
    /// </summary>
    private static readonly Vector3 At = new(2f, 1f, 0f);

    // A white unlit square, two units wide, facing the camera up and to the right of the middle.
    private void MakeSquare()
    {
        var quad = Primitives.CreateObject(Engine, PrimitiveType.Quad);
        quad.Transform.Position = At;
        quad.Transform.LocalScale = new Vector3(2, 2, 1);
        quad.GetComponent<MeshRenderer>()!.Material = new Material(Color.white) { Lit = false };
    }

    private FrameCapture Frames(int n)
    {
        for (int i = 1; i < n; i++) Window.Host.RunFrame(Engine);
        return Window.Host.RunFrame(Engine, capture: true)!;
    }

    // The square shows where the camera puts it, not mirrored.
    private static void AssertUpright(Camera camera, FrameCapture frame)
    {
        var p = camera.WorldToScreenPoint(At);
        var mirror = camera.WorldToScreenPoint(At with { Y = -At.Y });
        // White sums to 765 over the three channels, so 700 leaves little room for dimming.
        Assert.True(Brightness(frame.GetPixel((int)p.X, (int)p.Y)) > 700, "the square stays white");
        Assert.True(Brightness(frame.GetPixel((int)mirror.X, (int)mirror.Y)) < 300, "the square shows mirrored");
    }

    private static int Brightness((byte R, byte G, byte B, byte A) p) => p.R + p.G + p.B;

    [WindowFact]
    public void Bloom_brightens_the_dark_around_a_bright_object_by_its_intensity()
    {
        var camera = MakeCamera();
        MakeSquare();
        var bloom = new PostProcessProfile().AddSettings<Bloom>();
        var layer = camera.SceneObject.AddComponent<PostProcessLayer>();
        layer.profile = new PostProcessProfile();
        // The layer's profile holds the same settings object the loop changes, so each new
        // intensity applies without rebuilding the layer.
        layer.profile.settings.Add(bloom);
        var edge = camera.WorldToScreenPoint(At + new Vector3(1f, 0, 0));
        // Six pixels outside the square, where light can only come from the glow; the far point in
        // the corner shows that the glow stays local.
        var near = ((int)edge.X + 6, (int)edge.Y);
        var far = (5, 5);

        var glow = new List<int>();
        foreach (float intensity in new[] { 0f, 1f, 3f })
        {
            bloom.intensity = intensity;
            var frame = Frames(3);
            glow.Add(Brightness(frame.GetPixel(near.Item1, near.Item2)));
            AssertUpright(camera, frame);
            // The background alone is about 13 levels per channel (0.05 * 255), a sum near 39.
            Assert.InRange(Brightness(frame.GetPixel(far.Item1, far.Item2)), 30, 50);
        }
        Assert.True(glow[0] < 50, $"no glow at 0: {glow[0]}");
        Assert.True(glow[1] > glow[0] + 15 && glow[2] > glow[1] + 15, "glow rises with intensity: " + string.Join(", ", glow));
    }

    // The square drawn by a camera into a texture the size of the window, blurred, shown over the whole window.
    private (Camera Eye, BlurEffect Blur) BlurredSquare(float spread)
    {
        // The camera draws into the texture, and the image stretched over the canvas shows it at
        // window size. Texture and frame coordinates therefore agree, and points projected by this
        // camera can be read straight from the captured frame.
        var eye = MakeCamera();
        var texture = RenderTexture.Create(Engine, 640, 480)!;
        eye.TargetTexture = texture;
        MakeSquare();
        var blur = eye.SceneObject.AddComponent<BlurEffect>();
        blur.spread = spread;
        var canvas = new SceneObject(Engine, "Canvas").AddComponent<Canvas>();
        var shown = new SceneObject(Engine, "Shown", canvas.Transform);
        var rect = shown.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        shown.AddComponent<RawImage>().Texture = texture;
        return (eye, blur);
    }

    [WindowFact]
    public void Blur_spreads_a_camera_texture_past_its_edges_only_while_enabled()
    {
        var (eye, blur) = BlurredSquare(3f);
        var edge = eye.WorldToScreenPoint(At + new Vector3(1f, 0, 0));

        // Blurring moves light across the edge, so the pixel 4 outside must brighten and the one 4
        // inside must darken; checking both rules out a picture that merely got brighter overall.
        int Outside(FrameCapture f) => Brightness(f.GetPixel((int)edge.X + 4, (int)edge.Y));
        int Inside(FrameCapture f) => Brightness(f.GetPixel((int)edge.X - 4, (int)edge.Y));
        var blurred = Frames(3);
        blur.Enabled = false;
        var sharp = Frames(3);
        Assert.True(Outside(blurred) > Outside(sharp) + 60, $"outside {Outside(blurred)} vs {Outside(sharp)}");
        Assert.True(Inside(blurred) < Inside(sharp) - 60, $"inside {Inside(blurred)} vs {Inside(sharp)}");
        AssertUpright(eye, blurred);
    }

    // Each pass's nine taps fall between texels at most spreads: the picture is the one bilinear taps give, worked out
    // here from the unblurred row (the square's middle row, where the vertical passes change nothing).
    [WindowTheory]
    [InlineData(0.6f)]
    [InlineData(1.5f)]
    [InlineData(2.2f)]
    public void Blur_weighs_each_texel_as_nine_filtered_taps_would(float spread)
    {
        var (eye, blur) = BlurredSquare(spread);
        var middle = eye.WorldToScreenPoint(At);
        var edge = eye.WorldToScreenPoint(At + new Vector3(1f, 0, 0));
        int y = (int)middle.Y, from = (int)edge.X - 30, to = (int)edge.X + 30;

        var blurred = Frames(3);
        blur.Enabled = false;
        var sharp = Frames(3);

        var row = new double[sharp.Width];
        // Red alone is enough, as the square and the background are both grey. The whole row is
        // taken so that clamping happens at the real texture edges.
        for (int x = 0; x < row.Length; x++) row[x] = sharp.GetPixel(x, y).R;
        for (int i = 0; i < blur.iterations; i++) row = NineTaps(row, spread);
        int moved = 0;
        for (int x = from; x <= to; x++)
        {
            int shownValue = blurred.GetPixel(x, y).R;
            Assert.True(Math.Abs(shownValue - row[x]) <= 2, $"at {x} (edge {(int)edge.X}) the blur shows {shownValue}, nine filtered taps give {row[x]:F1}");
            moved += Math.Abs(shownValue - sharp.GetPixel(x, y).R);
        }
        // Adds up the change over the 61 columns, so that agreement with the reference cannot come
        // from a blur that hardly did anything.
        Assert.True(moved > 200, $"the edge is blurred by {moved} levels in all");
    }

    // One horizontal pass: nine Gaussian taps spread texels apart, each read with the bilinear filter at the texture's
    // clamped edges, stored as 8-bit levels.
    private static double[] NineTaps(double[] row, float spread)
    {
        // Centre weight first, then one weight for each distance on both sides. The centre plus
        // twice the others comes to about 1, so a flat row keeps its level.
        double[] w = { 0.2270270, 0.1945946, 0.1216216, 0.0540540, 0.0162162 };
        double At(int i) => row[Math.Clamp(i, 0, row.Length - 1)];
        var result = new double[row.Length];
        for (int x = 0; x < row.Length; x++)
        {
            double sum = 0;
            for (int i = -4; i <= 4; i++)
            {
                double t = x + i * (double)spread;
                // Floor and not a plain cast, so the fraction stays between 0 and 1 left of the
                // row: t = -0.5 gives low = -1 and f = 0.5. Inside the row, x = 100 with i = -1
                // and spread 1.5 gives t = 98.5, half each of texels 98 and 99.
                int low = (int)Math.Floor(t);
                double f = t - low;
                sum += (At(low) * (1 - f) + At(low + 1) * f) * w[Math.Abs(i)];
            }
            result[x] = Math.Round(sum);
        }
        return result;
    }

    // The glow as the bloom's passes work it out, redone here from the frame without it: the bright part of each
    // quarter texel's four half-size texels, two pairs of passes at steps between texels, enlarged and added back.
    [WindowFact]
    public void Bloom_adds_the_glow_its_passes_work_out_from_the_picture()
    {
        var camera = MakeCamera();
        MakeSquare();
        var layer = camera.SceneObject.AddComponent<PostProcessLayer>();
        layer.profile = new PostProcessProfile();
        var bloom = layer.profile.AddSettings<Bloom>();
        bloom.intensity = 1.6f;
        bloom.threshold = 0.55f;
        bloom.softKnee = 0.6f;
        bloom.diffusion = 5f;
        var glowing = Frames(3);
        bloom.enabled = false;
        var sharp = Frames(3);

        // A 640 by 480 frame gives a quarter copy of 160 by 120; each of its texels stands for a
        // block of 4 by 4 pixels.
        int w = sharp.Width, h = sharp.Height, qw = w / 4, qh = h / 4;
        var quarter = new double[3][,];
        for (int c = 0; c < 3; c++) quarter[c] = new double[qw, qh];
        float k = bloom.threshold * bloom.softKnee + 1e-5f;
        for (int qx = 0; qx < qw; qx++)
        for (int qy = 0; qy < qh; qy++)
        {
            var sum = new double[3];
            for (int hx = 0; hx < 2; hx++)
            for (int hy = 0; hy < 2; hy++)
            {
                var half = new double[3];
                for (int px = 0; px < 2; px++)
                for (int py = 0; py < 2; py++)
                {
                    var p = sharp.GetPixel(qx * 4 + hx * 2 + px, qy * 4 + hy * 2 + py);
                    // Dividing by 1020 = 4 * 255 averages the four pixels and scales them to 0..1
                    // in one step.
                    half[0] += p.R / 1020.0;
                    half[1] += p.G / 1020.0;
                    half[2] += p.B / 1020.0;
                }
                double b = half.Max(), soft = Math.Clamp(b - bloom.threshold + k, 0, 2 * k);
                // The share kept grows smoothly around the threshold of 0.55, with k about 0.33.
                // Background at b = 0.05 keeps 0; b = 0.55 gives soft = 0.33 and keeps 0.0825 /
                // 0.55 = 0.15; white passes the knee and keeps 1 - 0.55 = 0.45. The lower bound on
                // the divisor avoids dividing by zero on black.
                double keep = Math.Max(soft * soft / (4 * k), b - bloom.threshold) / Math.Max(b, 1e-5);
                for (int c = 0; c < 3; c++) sum[c] += half[c] * keep;
            }
            // The rounding stands for storage in 8 bits, so it belongs before the blur: a fully
            // white block becomes 0.45 * 255, stored as 115.
            for (int c = 0; c < 3; c++) quarter[c][qx, qy] = Math.Round(sum[c] / 4 * 255);
        }
        for (int c = 0; c < 3; c++)
        {
            float reach = bloom.diffusion / 2f;
            // With diffusion 5 the reach is 2.5 and then 5, so the taps sit 1.25 and then 2.5
            // texels apart. Each pass reads the rounded result of the one before, so their order
            // matters.
            for (int pass = 0; pass < 2; pass++, reach *= 2f)
            {
                quarter[c] = NineTaps(quarter[c], reach / 2f, horizontal: true);
                quarter[c] = NineTaps(quarter[c], reach / 2f, horizontal: false);
            }
        }

        var edge = camera.WorldToScreenPoint(At + new Vector3(1f, 0, 0));
        var middle = camera.WorldToScreenPoint(At);
        int y = (int)middle.Y, worst = 0, glowShown = 0;
        for (int x = (int)edge.X - 40; x <= (int)edge.X + 40; x++)
        {
            // The quarter copy enlarged with the bilinear filter at this pixel's middle.
            double tx = Math.Clamp((x + 0.5) / 4 - 0.5, 0, qw - 1), ty = Math.Clamp((y + 0.5) / 4 - 0.5, 0, qh - 1);
            // Column 10 gives tx = 10.5 / 4 - 0.5 = 2.125, so it takes 7/8 of texel 2 and 1/8 of
            // texel 3. At the last texel the neighbour stays on the texel itself, which keeps the
            // index in range.
            int x0 = (int)tx, y0 = (int)ty, x1 = Math.Min(x0 + 1, qw - 1), y1 = Math.Min(y0 + 1, qh - 1);
            double fx = tx - x0, fy = ty - y0;
            var q = quarter[0];
            double glow = (q[x0, y0] * (1 - fx) + q[x1, y0] * fx) * (1 - fy) + (q[x0, y1] * (1 - fx) + q[x1, y1] * fx) * fy;
            // Capped at 255 like the screen, so inside the white square the glow cannot show and
            // only the columns outside can raise glowShown.
            double expected = Math.Min(255, sharp.GetPixel(x, y).R + glow * bloom.intensity);
            int shown = glowing.GetPixel(x, y).R;
            worst = Math.Max(worst, (int)Math.Abs(shown - Math.Round(expected)));
            glowShown = Math.Max(glowShown, shown - sharp.GetPixel(x, y).R);
        }
        Assert.True(worst <= 3, $"the glow is up to {worst} levels off the passes' own sum");
        Assert.True(glowShown > 40, $"the glow adds {glowShown} levels at most");
    }

    // The one-row pass along every row or every column of a copy.
    private static double[,] NineTaps(double[,] image, float spread, bool horizontal)
    {
        int w = image.GetLength(0), h = image.GetLength(1);
        var result = new double[w, h];
        // Each line is copied out, blurred by the row version and written to a new array, so no
        // line reads values already blurred in this pass. A 160 by 120 copy has 120 rows of 160,
        // or 160 columns of 120.
        for (int line = 0; line < (horizontal ? h : w); line++)
        {
            var row = new double[horizontal ? w : h];
            for (int i = 0; i < row.Length; i++) row[i] = horizontal ? image[i, line] : image[line, i];
            var blurred = NineTaps(row, spread);
            for (int i = 0; i < row.Length; i++)
            {
                if (horizontal) result[i, line] = blurred[i];
                else result[line, i] = blurred[i];
            }
        }
        return result;
    }
}
