using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// One reachable instance per manager class: found among the loaded objects or made on a new object at first use.
/// A second copy removes its whole object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    private static T? instance;

    // A registration made under another engine (an earlier test, say) counts as none.
    private static T? Registered => Engine.HasCurrent && instance && instance!.Engine == Engine.Current ? instance : null;

    public static T Instance
    {
        get
        {
            var live = Registered;
            if (live is not null) return live;
            var engine = Engine.Current;
            var found = engine.FindObjectOfType<T>();
            if (found is null)
            {
                var o = new SceneObject(engine);
                found = o.AddComponent<T>();
            }
            instance = found;
            // Found or made mid-build: run its creation step now so the caller gets a working manager.
            engine.EnsureAwake(found);
            return found;
        }
    }

    /// <summary>Whether a live instance is registered; never searches or creates.</summary>
    public static bool IsInitialize => Registered is not null;

    protected override void Awake()
    {
        var live = Registered;
        if (live is not null && !ReferenceEquals(live, this))
        {
            Engine.Destroy(SceneObject);
            return;
        }
        instance = (T)this;
        OnAwake();
    }

    protected virtual void OnAwake() { }
}
