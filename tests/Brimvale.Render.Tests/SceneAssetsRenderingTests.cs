using Brimvale.Platform;

namespace Brimvale.Render.Tests;

/// <summary>What the window keeps on the GPU for the scenes as their builders make them, across a scene switch.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneAssetsRenderingTests : WindowTest
{
    public SceneAssetsRenderingTests(WindowFixture window)
        : base(window)
    {
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Window.Host.RunFrame(Engine);
    }

    private HashSet<Mesh> MeshesOfLiveObjects() =>
        Engine.FindObjectsOfType<MeshFilter>(includeInactive: true).Select(f => f.Mesh).OfType<Mesh>().ToHashSet();

    [WindowFact]
    public void A_scene_load_frees_the_gpu_copies_of_the_meshes_only_the_left_scene_drew()
    {
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPACES);
        Frames(5);
        var drawnInSpaces = MeshesOfLiveObjects().Where(Window.Host.HoldsCopyOf).ToList();
        Assert.NotEmpty(drawnInSpaces);

        ScenesHandler.Find()!.goToInterestScene();
        Frames(3);

        // The shared primitives stay referenced from anywhere; every other mesh of the spaces world is gone.
        var stillReferenced = MeshesOfLiveObjects();
        stillReferenced.UnionWith(Enum.GetValues<PrimitiveType>().Select(Primitives.Shared));
        var left = drawnInSpaces.Where(m => !stillReferenced.Contains(m)).ToList();
        Assert.NotEmpty(left);
        Assert.DoesNotContain(left, Window.Host.HoldsCopyOf);
    }

    /// <summary>
    /// Drawn renderers whose host picture's device texture is gone: a wrapper keeps the number of a texture the
    /// bridge freed, which the device hands out again to whatever comes next (a white square beside the brand space).
    /// </summary>
    private List<string> DrawnDeadHostPictures(double seconds)
    {
        var dead = new HashSet<string>();
        var until = DateTime.UtcNow.AddSeconds(seconds);
        for (int frame = 0; DateTime.UtcNow < until; frame++)
        {
            Frames(1);
            if (frame % 10 != 0) continue;
            var live = RenderRegistry.Of(Engine).LiveTextures.Where(t => t is not ExternalTexture).Select(t => t.NativePointer).ToHashSet();
            foreach (var r in RenderRegistry.Of(Engine).Renderers.OfType<MeshRenderer>())
                if (r is { Enabled: true, IsVisible: true, Material.MainTexture: ExternalTexture { IsReleased: false } t } && !live.Contains(t.NativePointer))
                    dead.Add($"{r.SceneObject.Name} at {r.SceneObject.Transform.Position}");
        }
        return dead.ToList();
    }

    [WindowFact]
    public void Host_pictures_drawn_in_the_spaces_world_stay_on_the_device_on_both_visits()
    {
        using var server = new SampleServerSession("scene-assets-7d2e");
        SceneCatalog.Register(Engine);
        Engine.Scenes.LoadFirstScene(Constants.SCENE_SPLASH);
        Frames(3);
        ScenesHandler.Find()!.goToSpacesScene();
        var first = DrawnDeadHostPictures(5);
        ScenesHandler.Find()!.goToInterestScene();
        Frames(60);
        ScenesHandler.Find()!.goToSpacesScene();
        var second = DrawnDeadHostPictures(6);
        Assert.True(first.Count == 0 && second.Count == 0, $"first visit: {string.Join(", ", first)}; second: {string.Join(", ", second)}");
    }
}
