/*
 * Tests two camera-driven prototypes, with the main camera supplied by PrototypeTest. Each test
 * places the camera, steps the host once and reads what the component worked out from the camera's
 * position.
 */
using System.Numerics;
using Brimvale.DataLoader.Utility;
using Brimvale.Platform;

namespace Brimvale.Tests.loading;

public class ViewPrototypeTests : PrototypeTest
{
    [Fact]
    public void Quadtree_marker_covers_the_deepest_node_under_the_camera()
    {
        var marker = new SceneObject("marker");
        host.Engine.BeginBuild();
        var test = new SceneObject("quadtree test").AddComponent<QuadTreeTest>();
        test.obj = marker;
        test.objTemplate = new Template("node", o => o.Tag = "node");
        host.Engine.EndBuild();
        // Depths 0 to 5 give (4096 - 1) / 3 = 1365 nodes, each made from the template.
        Assert.Equal(1365, host.Engine.FindObjectsWithTag("node").Length);

        // This point is in the second leaf column and second row, so the centre is 1.5 × 3125 =
        // 4687.5 by 1.5 × 1562.5 = 2343.75.
        camera.Transform.Position = new Vector3(4000, 2000, -50);
        host.Step();

        // Leaves of depth 5 over (0, 0, 100000, 50000) are 3125 × 1562.5.
        Assert.Equal(new Vector3(4687.5f, 2343.75f, 0), marker.Transform.Position);
        Assert.Equal(new Vector3(3125, 1562.5f, 1), marker.Transform.LocalScale);
    }

    [Theory]
    [InlineData(5f, 5f, -50f, -50f, 110f, 110f)]
    [InlineData(50f, 0f, 0f, -50f, 110f, 110f)]
    [InlineData(-3f, 7f, -60f, -50f, 110f, 110f)]
    public void Grid_info_spans_the_cells_under_the_camera_rectangle(float cx, float cy, float x, float y, float w, float h)
    {
        var o = new SceneObject("grid");
        o.AddComponent<GridLayout>().CellSize = new Vector3(10, 10, 0);
        var test = o.AddComponent<GridInfoTest>();

        camera.Transform.Position = new Vector3(cx, cy, -50);
        host.Step();

        Assert.Equal(new Vector2(cx, cy), test.camRect.center);
        // Edges snap outwards to multiples of 10: moving the camera from x = 5 to -3 shifts the
        // left edge from -50 to -60.
        Assert.Equal(new Rect(x, y, w, h), test.IntersectedCells);
    }
}
