/*
 * A small component records a triangle strip and a line into its camera's PostRender during
 * LateUpdate, and the test reads the captured frame where those shapes should project. A recording
 * lasts one frame: the component has to record again in every frame that is to show the shapes,
 * and the test switches it off to see them vanish.
 */
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Platform.Raylib;

namespace Brimvale.Render.Tests;

/// <summary>Lines and strips a camera draws over its view, read back from the window.</summary>
[Collection(WindowCollection.Name)]
public sealed class ImmediateRenderingTests : WindowTest
{
    public ImmediateRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private sealed class Recorder : Component
    {
        public bool Record = true;
        public Material Material = new(Color.red) { Lit = false };

        protected override void LateUpdate()
        {
            if (!Record) return;
            var draw = GetComponent<Camera>()!.PostRender;
            // A square of two triangles up and to the right, and a line across the left half.
            draw.Begin(ImmediateMode.TriangleStrip, Material);
            // The corners zigzag because a strip builds each triangle from the last three
            // vertices: the first three make one half, and the fourth closes the other across the
            // diagonal from (1, 3) to (3, 1).
            draw.Vertex(new Vector3(1, 1, 0));
            draw.Vertex(new Vector3(1, 3, 0));
            draw.Vertex(new Vector3(3, 1, 0));
            draw.Vertex(new Vector3(3, 3, 0));
            draw.Begin(ImmediateMode.Lines, Material);
            draw.Vertex(new Vector3(-4, -1, 0));
            draw.Vertex(new Vector3(-1, -1, 0));
            draw.End();
        }
    }

    [WindowFact]
    public void A_recorded_strip_and_line_show_where_the_camera_puts_them_for_the_frame_they_were_recorded_in()
    {
        var o = new SceneObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, -10);
        var camera = o.AddComponent<Camera>();
        camera.BackgroundColor = Color.black;
        var recorder = o.AddComponent<Recorder>();

        Window.Host.RunFrame(Engine);
        var frame = Window.Host.RunFrame(Engine, capture: true)!;
        var inside = camera.WorldToScreenPoint(new Vector3(2, 2, 0));
        var mirrored = camera.WorldToScreenPoint(new Vector3(2, -2, 0));
        var onLine = camera.WorldToScreenPoint(new Vector3(-2.5f, -1, 0));
        Assert.True(frame.GetPixel((int)inside.X, (int)inside.Y).R > 200, "the strip shows");
        Assert.True(frame.GetPixel((int)mirrored.X, (int)mirrored.Y).R < 50, "the strip shows mirrored");
        int y = (int)onLine.Y;
        // The line is thin and its projected height is cut to a whole pixel, so the rows just
        // below and above count too.
        Assert.True(Enumerable.Range(y - 1, 3).Any(row => frame.GetPixel((int)onLine.X, row).R > 200), "the line shows");

        recorder.Record = false;
        frame = Window.Host.RunFrame(Engine, capture: true)!;
        Assert.True(frame.GetPixel((int)inside.X, (int)inside.Y).R < 50, "last frame's strip is gone");
    }
}
