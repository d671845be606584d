using Brimvale.Platform;

namespace Brimvale;

/// <summary>Inactive copies of a block object, made ahead and handed out on demand.</summary>
public sealed class HeatMapNodePool : Component
{
    public static HeatMapNodePool? instance;

    public readonly Stack<SceneObject> ObjectsStack = new();
    public Template? ObjectType;
    public int intialSize;

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        if (ObjectType is null) return;
        for (int i = 0; i < intialSize; i++) addtoPool(Engine.Instantiate(ObjectType, Transform));
    }

    /// <summary>A pooled copy, or a new one (as active as the template makes it) when none is left.</summary>
    public SceneObject? GetPooledObject()
    {
        if (ObjectsStack.Count > 0) return ObjectsStack.Pop();
        return ObjectType is null ? null : Engine.Instantiate(ObjectType, Transform);
    }

    public void addtoPool(SceneObject o)
    {
        o.SetActive(false);
        ObjectsStack.Push(o);
    }

    public int getPoolSize() => ObjectsStack.Count;
}
