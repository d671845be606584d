/*
 * Follows records from the server to what a layer draws: which blocks are requested, how a reply
 * becomes entities relative to the layer's origin, and how clusters reach the heat map's shader.
 * The loader tests use the odd layer, which holds single spaces, and the heat map tests use the
 * even layer with its clusters. Entities are handed straight to the loader and frames are then
 * stepped, because the material's point arrays are read only after the scene has updated. The last
 * class tests the store of spaces alone, without a scene.
 */
using System.Numerics;
using Brimvale.Platform;

using Brimvale.Tests.Net;

namespace Brimvale.Tests;

/// <summary>The block geometry and the requests of the scene's layer loaders.</summary>
public sealed class GrayLoaderTests : NetTest
{
    private readonly GrayWorldLayerLoader loader;

    public GrayLoaderTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        loader = GrayWorldLayersController.Instance.OddLayer.loader!;
    }

    /// <summary>
    /// With blocks of 8, block 1 is centred on 4 and so reaches from 0 to 8, which puts the point 8
    /// on its far edge. Block -1 is centred on -4. Index 0 gives that same centre, so it is no
    /// separate block around the origin.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, -0.5f)]
    [InlineData(8f, 1, 0.5f)]
    [InlineData(-4f, -1, -0.5f)]
    public void A_point_lies_in_the_block_toward_the_origin(float x, int index, float centreOverB)
    {
        var i = loader.GetBlockIndex(new Vector2(x, 0), 8f);
        Assert.Equal(index, i.x);
        Assert.Equal(centreOverB * 8f, loader.GetBlockPosition(i, 8f).X);
    }

    /// <summary>
    /// The block is the next power of two strictly above the height: 60 gives 64, but 64 gives 128.
    /// The index is the exponent less one, so 64 = 2^6 has index 5.
    /// </summary>
    [Theory]
    [InlineData(60f, 64f, 5)]
    [InlineData(64f, 128f, 6)]
    public void The_block_is_taller_than_the_load_area(float height, float block, int index)
    {
        // An index far from either expected one makes the call see a change, return true and write
        // both fields.
        loader.zoomIndex = -100;
        loader.LoadArea = new Rect(0, 0, height, height);
        Assert.True(loader.UpdateBlockSize());
        Assert.Equal(block, loader.blockSize);
        Assert.Equal(index, loader.zoomIndex);
    }

    [Fact]
    public void Blocks_sharing_an_edge_merge_and_blocks_touching_at_a_corner_do_not()
    {
        var a = new Rect(0, 0, 8, 8);
        // The first two squares share the whole edge at y = 8 and become one of 8 by 16. The third
        // meets them only at the point (8, 16) and stays as it was.
        var merged = loader.MergeRect([a, new Rect(0, 8, 8, 8), new Rect(8, 16, 8, 8)]);
        Assert.Equal([new Rect(0, 0, 8, 16), new Rect(8, 16, 8, 8)], merged);
    }

    [Fact]
    public void The_spaces_layer_asks_for_its_blocks_at_zoom_one_two_hundred_at_most()
    {
        OpenClient();
        Host.Step(3);
        var sent = Connection.Sent.Where(s => s.Contains("get_spaces_in_rect")).ToList();
        Assert.NotEmpty(sent);
        Assert.All(sent, s => Assert.Contains("\"limit\": 200", s));
        Assert.Contains(sent, s => s.Contains("\"zoom\": 1,"));
    }

    [Fact]
    public void A_reply_of_another_zoom_level_adds_nothing_and_records_carry_the_origin_fraction()
    {
        loader.layerOrigin.Offset = new Vector2d(10.75, -2.25);
        var entity = loader.ToSpaceEntity(new GreyWebSocketEntity { id = 5, X = 100, Y = 100, displacementX = 0.9f, displacementY = 0.1f, SpaceCount = 1 }, false);
        // World 100.9 less the offset 10.75 is 90.15, split into 90 and 0.15. For y, 100.1 + 2.25
        // = 102.35 gives 102 and 0.35. The fraction of the origin therefore ends up in the
        // displacement and is not lost.
        Assert.Equal(90, entity.x);
        Assert.Equal(102, entity.y);
        Assert.Equal(0.15f, entity.displacementX, 4);
        Assert.Equal(0.35f, entity.displacementY, 4);
        // The record sets only id, so the space's number is taken from there.
        Assert.Equal(5, entity.spaceID);

        int before = loader.entityManager!.SpacesNumber;
        // This loader works at zoom level 1, so a record of level 2 is dropped. The frame that
        // follows gives a wrongly accepted one time to show up in the count.
        loader.CreateEntities([new GreyWebSocketEntity { id = 77, zoomLevel = 2 }]);
        Host.Step();
        Assert.Equal(before, loader.entityManager.SpacesNumber);
    }
}

/// <summary>The cluster layer's heat map as the gray scene's even layer draws it.</summary>
public sealed class GrayHeatMapTests : AppTest
{
    private readonly GrayWorldLayerLoader clusters;

    public GrayHeatMapTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        clusters = GrayWorldLayersController.Instance.EvenLayer.loader!;
    }

    /// <summary>
    /// Lays the records out in rows of twenty around the layer's origin, with spread as the
    /// spacing. All carry zoom level 2, which this layer needs in order to accept them.
    /// </summary>
    private void Add(int count, float spread) => clusters.CreateEntities(Enumerable.Range(1, count).Select(i => new GreyWebSocketEntity
    {
        id = i, spaceID = i, zoomLevel = 2, displacementX = (i % 20) * spread - 10 * spread, displacementY = (i / 20) * spread - 5 * spread,
        SpaceCount = 2, sizeFactor = 0.25f, logoId = -1,
    }).ToList());

    [Fact]
    public void At_most_255_points_in_the_load_square_reach_the_gradient_of_their_layer()
    {
        // At a spacing of 0.01 the 300 records lie within about 0.2 units, well inside the load
        // square, so only the cap of 255 can leave any out.
        Add(300, 0.01f);
        Host.Step(2);
        var heat = clusters.heatMapMaterial!;
        Assert.Same(heat, clusters.layerRenderer!.Material);
        Assert.Equal("HeatMap", heat.Shader);
        // Gradients are stored from zero while layers count from one, so layer 2 uses entry 1.
        Assert.Same(GrayWorldLayersController.Instance.LayersGradinet[1], heat.GetTexture("_HeatTex"));
        Assert.Equal(255, heat.GetInt("_PointsL"));
        Assert.Equal(255, heat.GetInt("_Points_Length"));
        var points = heat.GetVectorArray("_Points")!;
        Assert.All(points, p => Assert.InRange(p.X, 0f, 1f));
        Assert.Equal(clusters.GetClusterNormliazePosition(clusters.GetAllClusters()[0]), new Vector2(points[0].X, points[0].Y));
        var size = heat.GetVectorArray("_Properties")![0];
        // The size factor 0.25 arrives as an interpolation value of 0.5, which gives 0.055 before
        // it is multiplied by the adjustable size.
        Assert.Equal(Mathf.Lerp(0.01f, 0.1f, 0.5f) * clusters.property.X, size.X, 5);
        Assert.Equal(clusters.property.Y, size.Y);
    }

    [Fact]
    public void Points_outside_the_square_are_left_out_and_a_far_record_normalises_to_its_edge()
    {
        clusters.CreateEntities([
            new GreyWebSocketEntity { id = 1, spaceID = 1, zoomLevel = 2, displacementX = 0.5f, SpaceCount = 2 },
            new GreyWebSocketEntity { id = 2, spaceID = 2, zoomLevel = 2, X = -5000, SpaceCount = 2 },
        ]);
        Host.Step(2);
        Assert.Equal(1, clusters.heatMapMaterial!.GetInt("_PointsL"));
        var far = clusters.GetAllClusters().First(c => c.GetWorldSpacePosition().X < -1000);
        // The far record is still stored, only not drawn. Its position is clamped to the square,
        // so it gives 0 and not a negative value.
        Assert.Equal(0f, clusters.GetClusterNormliazePosition(far).X);
    }

    /// <summary>
    /// One press up lands on 1.05; thirty presses run into the limits and stop at 2 or 0.5. The
    /// text must show the clamped value.
    /// </summary>
    [Theory]
    [InlineData(true, 30, 2f, "Size : 2")]
    [InlineData(false, 30, 0.5f, "Size : 0.5")]
    [InlineData(true, 1, 1.05f, "Size : 1.05")]
    public void The_developer_size_steps_stay_within_their_range(bool up, int presses, float size, string text)
    {
        clusters.SizeText = new SceneObject(Engine, "SizeText").AddComponent<Text>();
        for (int i = 0; i < presses; i++) clusters.ChangeSize(up);
        Assert.Equal(size, clusters.property.X, 4);
        Assert.Equal(text, clusters.SizeText.text);
    }

    /// <summary>
    /// Twenty presses are enough to reach either limit, 0.65 above and 0.05 below.
    /// </summary>
    [Theory]
    [InlineData(true, 20, 0.65f)]
    [InlineData(false, 20, 0.05f)]
    public void The_developer_intensity_steps_stay_within_their_range(bool up, int presses, float intensity)
    {
        for (int i = 0; i < presses; i++) clusters.ChangeIntensity(up);
        Assert.Equal(intensity, clusters.property.Y, 4);
    }

    // Far out along x the main origin has taken the distance; the layer above, a sixth as far, re-bases its own
    // origin once the camera's place in its frame leaves the origin's limits.
    [Fact]
    public void A_cluster_layer_that_re_bases_keeps_its_clusters_where_they_were_drawn()
    {
        Engine.FindObjectOfType<MoveCameraToPositionGrey>()!.SnapToPosition(new Vector2d(11_900, 0));
        Host.Step(3);
        GrayWorldLayersController.zoomLevel = 100f;
        Host.Step(3);
        // 11,900 / 6 is about 1,983, just inside the layer's limit of 2,000, so its origin has not
        // moved yet.
        Assert.Equal(Vector2d.zero, clusters.layerOrigin.Offset);
        // At 1,990 the cluster is nearly 7 units right of the camera in the layer's frame.
        clusters.CreateEntities([new GreyWebSocketEntity { id = 1, spaceID = 1, zoomLevel = 2, X = 1990, SpaceCount = 3, sizeFactor = 0.3f }]);
        Host.Step(2);
        var heat = clusters.heatMapMaterial!;
        Assert.Equal(1, heat.GetInt("_PointsL"));
        Assert.True(heat.GetVectorArray("_Points")![0].X > 0.5f, "the cluster shows right of the camera");

        // 105 further along: the camera stands at 12,005, a little past 2,000 in the layer's frame.
        BaseCamera.baseMove.SetPosition(new Vector2(105, 0));
        Host.Step(2);
        Assert.NotEqual(Vector2d.zero, clusters.layerOrigin.Offset);
        // The cluster was stored against the old origin. If it were not shifted along with the new
        // one, it would fall outside the square and the count would be 0.
        Assert.Equal(1, heat.GetInt("_PointsL"));
        float x = heat.GetVectorArray("_Points")![0].X;
        Assert.True(x is > 0f and < 0.5f, $"the cluster shows left of the camera now, at {x}");

        // As far again, higher up: the camera short of 4,000 in the layer's frame with a cluster just ahead, then
        // past it, and the layer re-bases once more.
        GrayWorldLayersController.zoomLevel = 170f;
        BaseCamera.baseMove.SetPosition(new Vector2(11_895, 0));
        Host.Step(2);
        var once = clusters.layerOrigin.Offset;
        float ahead = clusters.PointSquare().center.X + 10f;
        // X is an absolute position, so the layer's offset is added back. The cast loses less than
        // one unit, which the ten units of lead absorb.
        clusters.CreateEntities([new GreyWebSocketEntity { id = 2, spaceID = 2, zoomLevel = 2, X = (long)(once.x + ahead), SpaceCount = 3, sizeFactor = 0.3f }]);
        Host.Step(2);
        Assert.Equal(1, heat.GetInt("_PointsL"));
        Assert.True(heat.GetVectorArray("_Points")![0].X > 0.5f, "the second cluster shows right of the camera");
        // The camera's place in the layer's frame is ahead - 10, so the bracket is the distance
        // left to 2,001, just past the limit. Times 6 turns it into units of the main frame.
        BaseCamera.baseMove.SetPosition(new Vector2((2_001f - ahead + 10f) * 6f, 0));
        Host.Step(2);
        Assert.NotEqual(once, clusters.layerOrigin.Offset);
        Assert.Equal(1, heat.GetInt("_PointsL"));
        x = heat.GetVectorArray("_Points")![0].X;
        Assert.True(x is > 0f and < 0.5f, $"the second cluster shows left of the camera now, at {x}");
    }

    [Fact]
    public void Switching_the_spaces_layer_off_disposes_the_own_spaces_source()
    {
        var own = GrayMySpacesDataSource.Instance;
        GrayWorldLayersController.Instance.OddLayer.loader!.Enabled = false;
        // The flag has to be read before Instance, because asking for Instance brings a new source
        // into being.
        Assert.False(GrayMySpacesDataSource.IsIntialiaze);
        Assert.NotSame(own, GrayMySpacesDataSource.Instance);
    }
}

public sealed class GraySpaceManagerTests
{
    private static SpaceEntity At(long id, long x, long y, float dx = 0) => new() { spaceID = id, x = x, y = y, displacementX = dx };

    [Fact]
    public void Keeps_the_first_of_one_id_removes_by_integer_point_and_moves_by_whole_units()
    {
        var store = new GraySpaceManager();
        var first = At(1, 0, 0);
        // The second record with id 1 is ignored and does not replace the first, so two spaces
        // remain.
        store.AddSpaces([first, At(1, 5, 5), At(2, 10, 0, 0.9f)]);
        Assert.Equal(2, store.SpacesNumber);
        Assert.Same(first, store.GetAllSpaces()[0]);

        store.MoveSpaces(new Vector2(-10.75f, 2.5f));
        // The shift is cut toward zero, so -10.75 moves by -10 and not -11, and 2.5 moves by 2.
        Assert.Equal((-10L, 2L), (first.x, first.y));

        // With false the call keeps what lies inside the rectangle and removes the rest. Space 1
        // at (-10, 2) sits on its near corner and stays; space 2, moved from x = 10 to 0, goes.
        store.RemoveSpaces(new Rect(-10, 2, 0.5f, 1), false);
        Assert.Equal([1L], store.GetAllSpaces().Select(s => s.spaceID));
    }
}
