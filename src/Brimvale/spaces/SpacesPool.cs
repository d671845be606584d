using Brimvale.Platform;

namespace Brimvale;

/// <summary>The scene's free space objects, made from one template when the scene starts and reused as a stack.</summary>
public sealed class SpacesPool : Component
{
    private static SpacesPool? instance;

    public int intialSize = 175;
    public Template? SpaceTemplate;
    /// <summary>Render layer given to each made object and everything under it; -1 keeps the template's layers.</summary>
    public int layer = -1;
    public readonly Stack<SpacesMangerEntity> ObjectsStack = new();

    /// <summary>The pool of the current scene; none once it has gone with its scene.</summary>
    public static SpacesPool? Instance => instance is not null && instance && instance.Engine == Engine.Current ? instance : null;

    protected override void Awake()
    {
        instance = this;
        for (int i = 0; i < intialSize; i++)
        {
            var entry = Make();
            entry.sceneObject.SetActive(false);
            ObjectsStack.Push(entry);
        }
    }

    public SpacesMangerEntity GetPooledObject() => ObjectsStack.TryPop(out var entry) ? entry : Make();

    public void addtoPool(SpacesMangerEntity entry)
    {
        if (entry.sceneObject is not null && entry.sceneObject) entry.sceneObject.SetActive(false);
        entry.spaceObject.Recycle();
        ObjectsStack.Push(entry);
    }

    /// <summary>Free objects still standing inside the area are hidden, except own spaces and the brand space.</summary>
    public void HideSpacesInsideArea(Rect area)
    {
        foreach (var entry in ObjectsStack)
        {
            if (entry.spaceEntity is not { } space || space.isMySpace || space.IsBrimvaleSpace) continue;
            if (area.Contains(space.GetRawWorldPosition())) entry.sceneObject.SetActive(false);
        }
    }

    public void DeactivateAllSpaces()
    {
        foreach (var entry in ObjectsStack) entry.sceneObject.SetActive(false);
    }

    public int getPoolSize() => ObjectsStack.Count;

    internal static void ResetStatics() => instance = null;

    private SpacesMangerEntity Make()
    {
        var made = Engine.Instantiate(SpaceTemplate ?? SpaceObjectTemplate.Default, Transform);
        // The whole object, not only its direct children: a mark or ring deeper down left on another layer would be
        // drawn by a camera that should not see it.
        if (layer >= 0) made.SetLayerWithChildren(layer);
        return new SpacesMangerEntity(made);
    }
}

/// <summary>Holds nothing and does nothing; the scene keeps it beside the pool.</summary>
public sealed class SpacesDatabaseManager : Component;
