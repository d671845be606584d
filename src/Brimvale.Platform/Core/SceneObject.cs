/*
 * Holds the components of one node and answers queries about them, while parent and child links
 * live in its Transform. Construction registers the object with the engine, and later changes of
 * activity, components and parent are reported to it, so they must go through these methods.
 * Searches down the tree recurse through Transform.Children, skip components marked destroyed and
 * leave out inactive branches unless asked to include them.
 */
namespace Brimvale.Platform;

/// <summary>A node of a scene: name, tag, layer, active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string name;

    public SceneObject(string name = "SceneObject", Transform? parent = null) : this(Engine.Current, name, parent) { }

    /// <summary>
    /// The scene and Transform are set before Register, so the engine receives an object that
    /// already has both; the parent is attached last, once the object is registered.
    /// </summary>
    public SceneObject(Engine engine, string name = "SceneObject", Transform? parent = null)
    {
        Engine = engine;
        this.name = name;
        Transform = new Transform(this);
        Scene = engine.Scenes.SceneForNewObjects;
        engine.Register(this);
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public Engine Engine { get; }
    public Transform Transform { get; }
    public override string Name { get => name; set => name = value; }
    public string Tag { get; set; } = Untagged;
    private int layer;

    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value) return;
            layer = value;
            // Renderers keep a copy, and the registry files them by it: the draw walks never come here.
            foreach (var c in components)
                if (c is Renderer r) r.SetLayer(value);
        }
    }
    /// <summary>Puts this object and everything under it on the layer.</summary>
    public void SetLayerWithChildren(int value)
    {
        Layer = value;
        foreach (var child in Transform.Children) child.SceneObject.SetLayerWithChildren(value);
    }

    /// <summary>Kept out of lookups by name and listings; used for engine-owned helpers.</summary>
    public bool Hidden { get; set; }
    public Scene Scene { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Worked out on each read by walking up the parents: one inactive ancestor makes the whole
    /// branch inactive, while a root depends on its own flag alone.
    /// </summary>
    public bool ActiveInHierarchy => !destroyed && activeSelf && (Transform.Parent?.SceneObject.ActiveInHierarchy ?? true);

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// The engine hears only of a change in the effective state. Under an inactive parent, setting
    /// true flips activeSelf, but before and after are both false, so no notice goes out.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        bool before = ActiveInHierarchy;
        activeSelf = value;
        bool after = ActiveInHierarchy;
        if (before != after) Engine.OnHierarchyActiveChanged(this, after);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        // Needs a public parameterless constructor; an abstract component type passes the check
        // above and throws here.
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    private Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        // Attach comes first, so the component is bound to its object before it is listed and
        // announced; if Attach throws, it never enters the list.
        c.Attach(this);
        components.Add(c);
        Engine.OnComponentAdded(c);
        return c;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    /// <summary>
    /// The earliest added match wins. T may be an interface, since the match is made on the
    /// instance and not on a declared type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (!c.destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class => components.Where(c => !c.destroyed).OfType<T>().ToArray();

    /// <summary>
    /// Calls the parameterless operation of that name on every live component of this object that has one; true
    /// when at least one received it.
    /// </summary>
    public bool SendMessage(string operation)
    {
        bool received = false;
        // Walks a copy, because a called operation may add or remove components; those added
        // meanwhile are not called, and those destroyed meanwhile are skipped below.
        foreach (var c in components.ToArray())
        {
            if (c.destroyed) continue;
            // Overloads with parameters do not match, nor do private methods declared in a base
            // class, which reflection does not return for the derived type.
            var m = c.GetType().GetMethod(operation, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m is null) continue;
            m.Invoke(c, null);
            received = true;
        }
        return received;
    }

    /// <summary>
    /// Depth first: this object, then each child's whole subtree in child order, stopping at the
    /// first match.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// One list is handed down the recursion, so a parent's components come before those of its
    /// children.
    /// </summary>
    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (!c.destroyed && c is T t) into.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(into, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and climbs to the root, whatever the active state.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent!)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
            if (t.Parent is null) break;
        }
        return null;
    }

    internal void OnParentChanged(bool wasRoot)
    {
        // A detached object keeps the scene it had, as there is no parent to take one from.
        if (Transform.Parent is not null) Scene = Transform.Parent.SceneObject.Scene;
        Engine.OnParentChanged(this, wasRoot);
    }
}
