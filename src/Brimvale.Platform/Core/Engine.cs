using System.Buffers;
using System.Reflection;

namespace Brimvale.Platform;

/// <summary>Settings an engine is built with; tests pass temporary folders and a manual clock.</summary>
public sealed class EngineOptions
{
    public string? DataFolder { get; init; }
    public string? AssetsFolder { get; init; }
    public IClock? Clock { get; init; }
    public Logger? Logger { get; init; }
    public RuntimePlatform? Platform { get; init; }
}

/// <summary>
/// Owns everything a running module has: objects, scenes, time, routines, the main-thread queue, input,
/// preferences, resources and the log. Static facades forward to <see cref="Current"/>.
/// </summary>
public sealed class Engine
{
    // Flows with the async context, so parallel tests each see their own engine; the last one set is the
    // fallback for threads that start without a flowed context.
    private static readonly AsyncLocal<Engine?> local = new();
    private static Engine? global;

    private readonly List<SceneObject> objects = new();
    private readonly List<Component> creationOrder = new();
    // Per pass, in update order, only the components whose type has that step: most components (renderers,
    // colliders, interface pieces) have none, and walking them three times a frame cost more than the steps.
    private readonly List<Component>[] passOrder = [new(), new(), new()];
    private readonly List<Component> deferred = new();
    private readonly List<Action> afterBuild = new();
    private readonly List<Component> pendingStart = new();
    private readonly Dictionary<Type, Overrides> overrides = new();
    private Component[] snapshot = Array.Empty<Component>();
    private int deferDepth;
    private long sequence;
    private bool needsCompaction;
    private float fixedAccumulator;
    private int mainThreadId;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Logger ?? new Logger();
        Clock = options.Clock ?? new SystemClock();
        Platform = options.Platform ?? RuntimePlatformInfo.Current;
        DataFolder = options.DataFolder ?? DataFolders.Resolve();
        Time = new EngineTime(Clock);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Dispatcher = new Dispatcher(this);
        Input = new InputState();
        Preferences = new PreferenceStore(Path.Combine(DataFolder, "preferences.json"), Log);
        Resources = new ResourceStore(options.AssetsFolder ?? Path.Combine(AppContext.BaseDirectory, "assets"), Log);
        Tweens = new TweenEngine(Log);
        Fingers = new FingerTracker(Input, Time, Log);
        Physics = new PhysicsWorld();
        mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>The running engine. Hosts set it; tests make a fresh one per test.</summary>
    public static Engine Current
    {
        get => local.Value ?? global ?? throw new InvalidOperationException("No engine is running.");
        set
        {
            local.Value = value;
            global = value;
        }
    }

    public static bool HasCurrent => (local.Value ?? global) is not null;

    public static void ClearCurrent(Engine engine)
    {
        if (local.Value == engine) local.Value = null;
        if (global == engine) global = null;
    }

    public Logger Log { get; }
    public IClock Clock { get; }
    public RuntimePlatform Platform { get; set; }
    public string DataFolder { get; }
    public EngineTime Time { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public Dispatcher Dispatcher { get; }
    public InputState Input { get; }
    public PreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public TweenEngine Tweens { get; }
    public FingerTracker Fingers { get; }
    public PhysicsWorld Physics { get; }
    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Per-frame passes that run after every component's LateUpdate (the backend's draw prep, say).</summary>
    public event Action? AfterLateUpdate;

    public bool IsMainThread => Environment.CurrentManagedThreadId == mainThreadId;

    /// <summary>Claims the calling thread as the main thread (the window thread, or a test's).</summary>
    public void BindMainThread() => mainThreadId = Environment.CurrentManagedThreadId;

    // ---------------------------------------------------------------- frame

    /// <summary>One frame: time, fixed steps, queued actions, starts, fingers, update, routines, tweens, late update, scene switches.</summary>
    public void Frame(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);

        fixedAccumulator += Time.DeltaTime;
        int fixedSteps = 0;
        while (fixedAccumulator >= Time.FixedDeltaTime && fixedSteps < 5)
        {
            fixedAccumulator -= Time.FixedDeltaTime;
            fixedSteps++;
            Dispatcher.Drain(DispatchQueue.Fixed);
            RunPass(Pass.Fixed);
        }
        if (fixedSteps == 5) fixedAccumulator = 0;

        Dispatcher.Drain(DispatchQueue.Update);
        RunPendingStarts();
        Fingers.Step();
        RunPass(Pass.Update);
        Routines.Tick(RoutinePhase.Update);
        Tweens.Step(Time.DeltaTime, Time.UnscaledDeltaTime);
        Dispatcher.Drain(DispatchQueue.Late);
        RunPass(Pass.Late);
        Guard(AfterLateUpdate, "Engine AfterLateUpdate event");
        Routines.Tick(RoutinePhase.EndOfFrame);
        Scenes.EndOfFrame();
        Input.EndFrame();
        if (needsCompaction) Compact();
    }

    private enum Pass { Update, Late, Fixed }

    private readonly record struct Overrides(bool Update, bool Late, bool Fixed);

    private Overrides OverridesOf(Type t)
    {
        if (overrides.TryGetValue(t, out var o)) return o;
        bool Has(string name) => t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
        o = new Overrides(Has("Update"), Has("LateUpdate"), Has("FixedUpdate"));
        overrides[t] = o;
        return o;
    }

    private void RunPass(Pass pass)
    {
        var order = passOrder[(int)pass];
        int n = order.Count;
        if (snapshot.Length < n) snapshot = new Component[Math.Max(n, snapshot.Length * 2)];
        order.CopyTo(snapshot);
        for (int i = 0; i < n; i++)
        {
            var c = snapshot[i];
            snapshot[i] = null!;
            if (!c.started || !c.IsLive) continue;
            try
            {
                switch (pass)
                {
                    case Pass.Update: c.Update(); break;
                    case Pass.Late: c.LateUpdate(); break;
                    case Pass.Fixed: c.FixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    private void RunPendingStarts()
    {
        if (pendingStart.Count == 0) return;
        var batch = pendingStart.ToArray();
        pendingStart.Clear();
        foreach (var c in batch)
        {
            if (c.started || c.destroyed) continue;
            if (!c.IsActiveAndEnabled) continue; // re-queued by its next OnEnable
            c.started = true;
            try { c.Start(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    // ---------------------------------------------------------------- lifecycle plumbing

    internal void Register(SceneObject o) => objects.Add(o);

    internal void OnComponentAdded(Component c)
    {
        c.sequence = ++sequence;
        creationOrder.Add(c);
        var steps = OverridesOf(c.GetType());
        if (steps.Update) InsertInOrder(passOrder[(int)Pass.Update], c);
        if (steps.Late) InsertInOrder(passOrder[(int)Pass.Late], c);
        if (steps.Fixed) InsertInOrder(passOrder[(int)Pass.Fixed], c);
        if (deferDepth > 0) deferred.Add(c);
        else if (c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    private void InsertInOrder(List<Component> list, Component c)
    {
        int order = OrderOf(c);
        int index = list.Count;
        while (index > 0 && OrderOf(list[index - 1]) > order) index--;
        list.Insert(index, c);
    }

    private readonly Dictionary<Type, int> orders = new();

    private int OrderOf(Component c) => OrderOf(c.GetType());

    private int OrderOf(Type t)
    {
        if (!orders.TryGetValue(t, out int order))
            orders[t] = order = t.GetCustomAttribute<ExecutionOrderAttribute>()?.Order ?? 0;
        return order;
    }

    /// <summary>Runs the creation step now if it has not run (a lookup that finds a component mid-build).</summary>
    public void EnsureAwake(Component c)
    {
        if (!c.awoken && !c.destroyed && c.SceneObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.awoken || c.destroyed) return;
        c.awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.Exception(e); }
        if (!c.destroyed && c.Enabled && c.SceneObject.ActiveInHierarchy) NotifyEnable(c);
    }

    private void NotifyEnable(Component c)
    {
        if (c.enabledNotified) return;
        c.enabledNotified = true;
        try { c.OnEnable(); }
        catch (Exception e) { Log.Exception(e); }
        if (!c.started && !c.destroyed) pendingStart.Add(c);
    }

    private void NotifyDisable(Component c)
    {
        if (!c.enabledNotified) return;
        c.enabledNotified = false;
        c.StopAllCoroutines();
        try { c.OnDisable(); }
        catch (Exception e) { Log.Exception(e); }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.awoken || !c.SceneObject.ActiveInHierarchy) return;
        if (c.Enabled) NotifyEnable(c); else NotifyDisable(c);
    }

    internal void OnHierarchyActiveChanged(SceneObject o, bool active)
    {
        // Copies, as the steps may add, remove or reparent; rented ones, since a world shows and hides hundreds of
        // objects at once as the camera moves.
        var components = o.Components;
        int n = components.Count;
        var copy = ArrayPool<Component>.Shared.Rent(n);
        for (int i = 0; i < n; i++) copy[i] = components[i];
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = copy[i];
                if (c.destroyed) continue;
                if (active)
                {
                    if (!c.awoken) { if (deferDepth == 0) Wake(c); }
                    else if (c.Enabled) NotifyEnable(c);
                }
                else NotifyDisable(c);
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Component>.Shared.Return(copy);
        }
        var t = o.Transform;
        int m = t.ChildCount;
        if (m == 0) return;
        var children = ArrayPool<Transform>.Shared.Rent(m);
        for (int i = 0; i < m; i++) children[i] = t.GetChild(i);
        try
        {
            for (int i = 0; i < m; i++)
                if (children[i].SceneObject.ActiveSelf) OnHierarchyActiveChanged(children[i].SceneObject, active);
        }
        finally
        {
            Array.Clear(children, 0, m);
            ArrayPool<Transform>.Shared.Return(children);
        }
    }

    internal void OnParentChanged(SceneObject o, bool wasRoot)
    {
        // Reparenting under an inactive parent (or out of one) changes what is live, down the whole subtree: an
        // object with no components of its own still carries its children's.
        bool active = o.ActiveInHierarchy;
        if (active ? AnyDue(o) : AnyLive(o)) OnHierarchyActiveChanged(o, active);
    }

    // A component in the subtree between its OnEnable and its OnDisable.
    private static bool AnyLive(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i].enabledNotified) return true;
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (AnyLive(t.GetChild(i).SceneObject)) return true;
        return false;
    }

    // A component in the subtree's active part that should be live and is not.
    private static bool AnyDue(SceneObject o)
    {
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.destroyed && !c.enabledNotified && (!c.awoken || c.Enabled)) return true;
        }
        var t = o.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.ActiveSelf && AnyDue(child)) return true;
        }
        return false;
    }

    /// <summary>Within a build, creation steps wait until the outermost build ends, so fields set by the builder are in place.</summary>
    public void BeginBuild() => deferDepth++;

    public void EndBuild()
    {
        if (deferDepth == 0) throw new InvalidOperationException("EndBuild without BeginBuild.");
        if (--deferDepth > 0) return;
        var batch = deferred.ToArray();
        deferred.Clear();
        // Taken with the batch: a creation step may run a build of its own, whose end must not run these early.
        var then = afterBuild.ToArray();
        afterBuild.Clear();
        foreach (var c in batch)
            if (!c.destroyed && c.SceneObject.ActiveInHierarchy) Wake(c);
        foreach (var action in then) action();
    }

    /// <summary>
    /// Runs once the outermost build has ended and its creation steps have run (at once outside a build): a builder
    /// hides here what must be created with the scene but not shown.
    /// </summary>
    public void WhenBuilt(Action action)
    {
        if (deferDepth == 0) action();
        else afterBuild.Add(action);
    }

    // ---------------------------------------------------------------- destroy

    /// <summary>Destroys at once: the object reads as gone as soon as this returns.</summary>
    public void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case null: return;
            case SceneObject o: DestroyObject(o); break;
            case Component c: DestroyComponent(c); break;
        }
    }

    private void DestroyObject(SceneObject o)
    {
        if (o.destroyed) return;
        foreach (var c in o.Components.ToArray()) NotifyDisable(c);
        foreach (var child in o.Transform.Children.ToArray()) DestroyObject(child.SceneObject);
        foreach (var c in o.Components.ToArray()) DestroyComponent(c);
        o.destroyed = true;
        o.Transform.Parent?.DetachChildForDestroy(o.Transform);
        needsCompaction = true;
    }

    private void DestroyComponent(Component c)
    {
        if (c.destroyed) return;
        NotifyDisable(c);
        c.StopAllCoroutines();
        bool wasAwake = c.awoken;
        c.destroyed = true;
        if (wasAwake)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Exception(e); }
        }
        c.SceneObject.RemoveComponent(c);
        needsCompaction = true;
    }

    private void Compact()
    {
        needsCompaction = false;
        objects.RemoveAll(o => o.destroyed);
        creationOrder.RemoveAll(c => c.destroyed);
        foreach (var list in passOrder) list.RemoveAll(c => c.destroyed);
        pendingStart.RemoveAll(c => c.destroyed);
    }

    // ---------------------------------------------------------------- lookups

    public IEnumerable<SceneObject> AllObjects => objects.Where(o => !o.destroyed);

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in creationOrder)
            if (!c.destroyed && c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy)) return t;
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var c in creationOrder)
            if (!c.destroyed && c is T t && (includeInactive || c.SceneObject.ActiveInHierarchy)) list.Add(t);
        return list;
    }

    public SceneObject? FindWithTag(string tag) =>
        objects.FirstOrDefault(o => !o.destroyed && o.Tag == tag && o.ActiveInHierarchy);

    public SceneObject[] FindObjectsWithTag(string tag) =>
        objects.Where(o => !o.destroyed && o.Tag == tag && o.ActiveInHierarchy).ToArray();

    /// <summary>First live object with that name, active or not (hidden helpers excluded).</summary>
    public SceneObject? FindByName(string name) =>
        objects.FirstOrDefault(o => !o.destroyed && !o.Hidden && o.Name == name && o.ActiveInHierarchy);

    // ---------------------------------------------------------------- templates

    public SceneObject Instantiate(Template template, Transform? parent = null)
    {
        BeginBuild();
        try
        {
            var root = new SceneObject(this, template.Name);
            if (parent is not null) root.Transform.SetParent(parent, false);
            template.Build(root);
            return root;
        }
        finally
        {
            EndBuild();
        }
    }

    // ---------------------------------------------------------------- focus and pause

    public void SetFocus(bool focus)
    {
        IsFocused = focus;
        foreach (var c in creationOrder.ToArray())
            if (c.IsActiveAndEnabled)
            {
                try { c.OnApplicationFocus(focus); }
                catch (Exception e) { Log.Exception(e); }
            }
    }

    public void SetPause(bool pause)
    {
        IsPaused = pause;
        foreach (var c in creationOrder.ToArray())
            if (c.IsActiveAndEnabled)
            {
                try { c.OnApplicationPause(pause); }
                catch (Exception e) { Log.Exception(e); }
            }
    }

    internal IEnumerable<SceneObject> ObjectsOf(Scene scene) => objects.Where(o => !o.destroyed && o.Scene == scene);

    private void Guard(Action? handler, string what)
    {
        if (handler is null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"{what} : {e.Message}"); }
    }
}
