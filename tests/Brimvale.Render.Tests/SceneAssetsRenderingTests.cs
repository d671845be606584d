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
}
