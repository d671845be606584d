using Brimvale.Platform;

namespace Brimvale;

/// <summary>A stack of inactive copies of one template, reused instead of made and destroyed.</summary>
public class NodePool : Component
{
    /// <summary>The pool that was created last.</summary>
    public static NodePool? instance;

    public Template? ObjectType;
    public int intialSize;
    public Stack<SceneObject> ObjectsStack = new();
    private readonly HashSet<SceneObject> pooled = new();

    protected override void Awake()
    {
        instance = this;
        ObjectsStack = new Stack<SceneObject>();
        pooled.Clear();
        for (int i = 0; i < intialSize; i++)
        {
            var copy = MakeCopy();
            if (copy is null) break;
            copy.SetActive(false);
            Push(copy);
        }
    }

    /// <summary>The top copy, or a new hidden one; returned as it is (a pooled copy is inactive).</summary>
    public SceneObject? GetPooledObject()
    {
        while (ObjectsStack.Count > 0)
        {
            var top = ObjectsStack.Pop();
            pooled.Remove(top);
            // Copies go with their scene; one destroyed meanwhile is no longer usable.
            if (top) return top;
        }
        var copy = MakeCopy();
        if (copy is not null) copy.Hidden = true;
        return copy;
    }

    /// <summary>Deactivates the object and pushes it; an object already on the stack is not pushed again.</summary>
    public void addtoPool(SceneObject obj)
    {
        if (!obj) return;
        obj.SetActive(false);
        if (!pooled.Contains(obj)) Push(obj);
    }

    public int getPoolSize() => ObjectsStack.Count;

    private void Push(SceneObject obj)
    {
        pooled.Add(obj);
        ObjectsStack.Push(obj);
    }

    private SceneObject? MakeCopy()
    {
        if (ObjectType is null)
        {
            Engine.Log.Error("NodePool (ObjectType is not set)");
            return null;
        }
        return Engine.Instantiate(ObjectType);
    }
}
