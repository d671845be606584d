using System.Runtime.CompilerServices;

namespace Brimvale.Platform;

/// <summary>
/// The engine's pool of objects made from templates: a spawn reuses an object despawned from the same template,
/// else builds one; a despawn deactivates the object and keeps it for the next spawn.
/// </summary>
public sealed class ObjectPool
{
    private static readonly ConditionalWeakTable<Engine, ObjectPool> pools = new();
    private readonly Engine engine;
    private readonly Dictionary<Template, Stack<SceneObject>> free = new();
    private readonly Dictionary<SceneObject, Template> madeFrom = new();

    private ObjectPool(Engine engine)
    {
        this.engine = engine;
        // What a scene made from templates ends with it; the pool must not keep it.
        engine.Scenes.SceneLoaded += _ => ForgetDestroyed();
    }

    public static ObjectPool Of(Engine engine) => pools.GetValue(engine, e => new ObjectPool(e));

    public int FreeCount(Template template) => free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>Objects the pool knows it made, in use or kept for reuse.</summary>
    public int MadeCount => madeFrom.Count;

    /// <summary>An active object of the template under the parent.</summary>
    public SceneObject Spawn(Template template, Transform? parent = null)
    {
        if (free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var reused = stack.Pop();
                if (!reused) continue;
                reused.Transform.SetParent(parent, false);
                reused.SetActive(true);
                return reused;
            }
        }
        var made = engine.Instantiate(template, parent);
        madeFrom[made] = template;
        return made;
    }

    private void ForgetDestroyed()
    {
        foreach (var made in madeFrom.Keys.Where(o => !o).ToArray()) madeFrom.Remove(made);
        foreach (var (template, stack) in free.ToArray())
        {
            var kept = stack.Where(o => o).Reverse().ToArray();
            if (kept.Length == 0) free.Remove(template);
            else free[template] = new Stack<SceneObject>(kept);
        }
    }

    /// <summary>Keeps a spawned object for reuse; an object the pool did not make is destroyed.</summary>
    public void Despawn(SceneObject spawned)
    {
        if (!spawned) return;
        if (!madeFrom.TryGetValue(spawned, out var template))
        {
            engine.Destroy(spawned);
            return;
        }
        spawned.SetActive(false);
        if (!free.TryGetValue(template, out var stack)) free[template] = stack = new Stack<SceneObject>();
        if (!stack.Contains(spawned)) stack.Push(spawned);
    }
}
