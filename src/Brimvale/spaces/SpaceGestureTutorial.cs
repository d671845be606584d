using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces world's gesture tutorial ends for good once the user reaches the gallery.</summary>
public sealed class SpaceGestureTutorial : Component
{
    protected override void OnEnable() => GalleryWorldSwitcher.OnEnterGallery += StopTutorial;

    protected override void OnDisable() => GalleryWorldSwitcher.OnEnterGallery -= StopTutorial;

    public void StopTutorial()
    {
        // Destroyed twice, or after its object went: nothing to do.
        try { if (SceneObject) Engine.Destroy(SceneObject); }
        catch (Exception) { }
    }
}

/// <summary>
/// The place the gesture tutorial points at: moved once onto the nearest space in view that has a latest post, as
/// soon as one is loaded.
/// </summary>
public sealed class GestureTutorialSpacePosition : Component
{
    private SpacesGridLoader? spacesDataLoader;
    private readonly List<SpaceEntity> inView = new();

    public bool Placed { get; private set; }

    protected override void Start()
    {
        spacesDataLoader = Engine.FindObjectOfType<SpacesGridLoader>();
        StartCoroutine(Place());
    }

    private System.Collections.IEnumerator Place()
    {
        while (!SetToClosestSpaceWithPost()) yield return null;
        Placed = true;
    }

    public bool SetToClosestSpaceWithPost()
    {
        if (GetClosestSpaceWithPost() is not { } space) return false;
        Transform.Position = SpaceObjectUtilities.GetEntityPosition(space);
        return true;
    }

    public SpaceEntity? GetClosestSpaceWithPost()
    {
        if (spacesDataLoader?.GetSpacesManager() is not { } manager) return null;
        var camera = BaseCamera.MainCamera.Transform.Position;
        var eye = new System.Numerics.Vector2(camera.X, camera.Y);
        SpaceEntity? best = null;
        float nearest = float.PositiveInfinity;
        // Asked every frame until a space with a post is in: one list kept for it.
        foreach (var space in manager.GetSpacesInView(inView))
        {
            if (space.lastPostInfo is null || space.IsBrimvaleSpace) continue;
            float d = System.Numerics.Vector2.Distance(space.GetWorldSpacePosition(), eye);
            if (d >= nearest) continue;
            nearest = d;
            best = space;
        }
        return best;
    }
}
