using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>The snap zoom's targets, the spaces layer's store and a cluster object's grow-in, in the gray scene.</summary>
public sealed class GraySnapTests : AppTest
{
    private readonly GrayWorldLayersController layers;
    private readonly GrayWorldCameraZoomController snap;

    public GraySnapTests()
    {
        EnterWorld(Constants.SCENE_GREY);
        layers = GrayWorldLayersController.Instance;
        snap = Engine.FindObjectOfType<GrayWorldCameraZoomController>()!;
        // The controllers stay for direct calls; no layer entering view snaps on its own meanwhile.
        snap.Enabled = false;
    }

    private void At(float level, MoveAndZoom.ZoomType type)
    {
        GrayWorldLayersController.zoomLevel = level;
        layers.OnCameraZoom(type, 0);
    }

    // A camera put straight into the opaque range (20) stays where it was put. Below the spaces layer lies the
    // near limit, so the layer entering from below is the second one.
    [Theory]
    [InlineData(40f, 34.25f, 0)]
    [InlineData(40f, 50.75f, 1)]
    [InlineData(20f, 20f, 0)]
    public void A_layer_entering_view_snaps_just_inside_its_opaque_range(float from, float target, int layer)
    {
        At(from, MoveAndZoom.ZoomType.ZoomIn);
        snap.zoomControllers[layer].OnEnterView();
        Assert.Equal(from != target, GrayWorldCameraZoomController.ZoomController.zooming);
        Host.Step(60);
        Assert.Equal(target, GrayWorldLayersController.zoomLevel, 2);
        Assert.False(GrayWorldCameraZoomController.ZoomController.zooming);
    }

    [Theory]
    [InlineData(40f, 34.25f, 0)]
    [InlineData(47f, 50.75f, 0)]
    [InlineData(36f, 34.25f, 1)]
    public void A_pinch_ending_in_a_fade_goes_to_the_nearer_side(float from, float target, int layer)
    {
        At(from, MoveAndZoom.ZoomType.ZoomIn);
        Assert.Equal(1, layers.OddLayer.Index);
        snap.zoomControllers[layer].OnScaleEnd();
        Host.Step(60);
        Assert.Equal(target, GrayWorldLayersController.zoomLevel, 2);
    }

    [Fact]
    public void A_snap_under_way_blocks_a_second()
    {
        At(40f, MoveAndZoom.ZoomType.ZoomIn);
        GrayWorldCameraZoomController.ZoomController.zooming = true;
        snap.zoomControllers[0].OnEnterView();
        Host.Step(60);
        Assert.Equal(40f, GrayWorldLayersController.zoomLevel, 2);
    }

    [Fact]
    public void The_spaces_layer_keeps_pooled_objects_only_its_own_camera_draws()
    {
        var loader = layers.OddLayer.loader!;
        Assert.Same(loader.spaceManager, loader.entityManager);
        loader.CreateEntities([
            new GreyWebSocketEntity { id = 9001, spaceID = 9001, zoomLevel = 1, X = 3, Y = 2, sizeFactor = 0.4f, flags = SpaceEntity.ACTIVE_SPACE },
        ]);
        Host.Step();
        var body = loader.spaceManager!.GetSpaceObject(9001)!;
        Assert.Equal(GrayWorldScene.SpacesRenderLayer, body.SceneObject.Layer);
        Assert.False(BaseCamera.MainCamera.Sees(body.SceneObject.Layer));
        Assert.True(loader.layerCamera!.Sees(body.SceneObject.Layer));
        Assert.Same(loader.unlitMaterial, loader.layerRenderer!.Material);
        // Shown whole, the layer camera draws on the screen; the quad keeps the texture it fills during the fade.
        Assert.Null(loader.layerCamera.TargetTexture);
        Assert.IsType<RenderTexture>(loader.unlitMaterial!.MainTexture);
    }

    [Fact]
    public void A_cluster_coming_into_view_grows_over_seven_frames_then_settles()
    {
        var o = Primitives.CreateObject(Engine, PrimitiveType.Quad, "Cluster");
        var cluster = o.AddComponent<GrayWorldCluster>();
        cluster.meshRendrer = o.GetComponent<MeshRenderer>();
        cluster.material = new Material();
        cluster.spaceEntity = new SpaceEntity { spaceID = 1, sizeFactor = 0.5f, isCluster = true, spaceCount = 4 };
        cluster.UpdateData();
        var seen = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Host.Step();
            seen.Add(o.Transform.LocalScale.X);
        }
        // From the frame the camera first sees it.
        seen = seen.SkipWhile(x => x == 1f || x == 0f).Take(9).ToList();
        var expected = new[] { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1.05f, 1f, 1f }.Select(f => f * 0.5f).ToArray();
        Assert.Equal(expected, seen.ToArray(), (a, b) => Math.Abs(a - b) < 1e-4f);
        Assert.Equal(1, GrayWorldCluster.VisableClusterCount);
    }
}
