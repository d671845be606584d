using System.Collections;

namespace Brimvale.Platform;

/// <summary>
/// A piece of behaviour attached to a scene object. The engine calls, in order: Awake (inside AddComponent, or when
/// the object is first active, or when a scene or template build finishes), OnEnable, Start (once, before the first
/// Update), Update, LateUpdate, OnDisable, OnDestroy.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? owner;
    private bool enabled = true;
    internal bool awoken;
    internal bool started;
    internal bool enabledNotified;
    internal long sequence;
    internal readonly List<Routine> routines = new();

    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => SceneObject.Transform;
    public override string Name { get => SceneObject.Name; set => SceneObject.Name = value; }
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public bool CompareTag(string tag) => SceneObject.Tag == tag;
    public Engine Engine => SceneObject.Engine;

    internal void Attach(SceneObject o) => owner = o;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (destroyed || owner is null) return;
            owner.Engine.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => !destroyed && enabled && owner is not null && owner.ActiveInHierarchy && awoken;

    /// <summary>
    /// Between its OnEnable and its OnDisable: the engine's own record of <see cref="IsActiveAndEnabled"/>, kept
    /// without walking up the hierarchy, for loops over thousands of components each frame.
    /// </summary>
    internal bool IsLive => enabledNotified && !destroyed;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    // Lifecycle hooks; empty by default.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationFocus(bool focus) { }
    protected internal virtual void OnApplicationPause(bool pause) { }

    /// <summary>Runs the routine up to its first yield now, then resumes it each frame after Update.</summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled && !destroyed)
        {
            Engine.Log.Error($"Coroutine couldn't be started because the the game object '{Name}' is inactive!");
            r.Stop();
            return r;
        }
        routines.Add(r);
        Engine.Routines.Begin(r);
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is null) return;
        routine.Stop();
        routines.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        // Stopping only marks a routine, so the list is walked as it is: objects stop theirs as they leave a view.
        for (int i = 0; i < routines.Count; i++) routines[i].Stop();
        routines.Clear();
    }
}
