/*
 * Keeps the registered scenes and replaces the active one. LoadScene only notes a name and
 * LoadSceneAsync queues an operation; EndOfFrame carries them out, an immediate load first,
 * otherwise advancing the oldest background operation. These paths and LoadFirstScene end in
 * Switch, which destroys the old roots, runs the builder and raises SceneLoaded.
 */
namespace Brimvale.Platform;

public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }
    public override string ToString() => Name;
}

/// <summary>
/// Loading must stay first: a new operation never sets its Status and relies on the zero value.
/// </summary>
public enum SceneLoadStatus { Loading, Done, Superseded, Failed }

/// <summary>A background scene load: progress to 0.9, then activation when allowed.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; } = true;
    public SceneLoadStatus Status { get; internal set; }
    /// <summary>
    /// True for Superseded and Failed as well, so code that waited on it must read Status to learn
    /// whether the scene was loaded.
    /// </summary>
    public bool IsDone => Status != SceneLoadStatus.Loading;
    public event Action<SceneLoadOperation>? Completed;

    internal void Finish(SceneLoadStatus status, Logger log)
    {
        // The first outcome stands, and Completed is raised at most once. Status is set before the
        // event, so handlers already see IsDone as true.
        if (IsDone) return;
        Status = status;
        if (status == SceneLoadStatus.Done) Progress = 1f;
        try { Completed?.Invoke(this); }
        catch (Exception e) { log.Error($"SceneLoadOperation Completed event : {e.Message}"); }
    }
}

/// <summary>Named scenes with build indices. Loads take effect at the end of the frame that asked for them.</summary>
public sealed class SceneManager
{
    private readonly Engine engine;
    private readonly List<(string Name, Action<SceneObject?> Build)> definitions = new();
    private readonly List<SceneLoadOperation> background = new();
    /// <summary>
    /// A second LoadScene in the same frame overwrites the first, so the last name wins.
    /// </summary>
    private string? pendingImmediate;
    private Scene active;

    internal SceneManager(Engine engine)
    {
        this.engine = engine;
        // Neither scene comes from definitions, hence the index -1. Objects made before the first
        // load belong to "Untitled" and go with it unless kept.
        KeptScene = new Scene("KeptAcrossLoads", -1) { IsLoaded = true };
        active = new Scene("Untitled", -1) { IsLoaded = true };
        SceneForNewObjects = active;
    }

    /// <summary>Frames a background load takes to reach 0.9.</summary>
    public int BackgroundLoadFrames { get; set; } = 5;

    public Scene ActiveScene => active;
    /// <summary>The scene whose builder is running (the active one once it has been built).</summary>
    public string SceneBeingBuilt => active.Name;
    public Scene KeptScene { get; }
    internal Scene SceneForNewObjects { get; private set; }
    public int SceneCount => definitions.Count;

    /// <summary>Raised after a scene has been built and become active.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene; its build index is its registration order.</summary>
    public void Register(string name, Action build) => definitions.Add((name, _ => build()));

    public bool IsRegistered(string name) => definitions.Any(d => d.Name == name);
    public string? NameOfBuildIndex(int index) => index >= 0 && index < definitions.Count ? definitions[index].Name : null;
    /// <summary>
    /// The first match counts when a name is registered twice, and an unknown name gives -1.
    /// </summary>
    public int BuildIndexOf(string name) => definitions.FindIndex(d => d.Name == name);

    public void KeepAcrossLoads(EngineObject obj)
    {
        var o = obj switch { SceneObject so => so, Component c => c.SceneObject, _ => null };
        if (o is null || o.destroyed) return;
        // Switch chooses what to destroy by root, so keeping a child or component keeps the whole
        // tree it stands in.
        var root = o.Transform.Root.SceneObject;
        SetScene(root, KeptScene);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    /// <summary>Immediate load: replaces the current scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!IsRegistered(name)) { engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings"); return; }
        pendingImmediate = name;
    }

    public void LoadScene(int buildIndex)
    {
        var name = NameOfBuildIndex(buildIndex);
        if (name is null) { engine.Log.Error($"Scene with build index {buildIndex} couldn't be loaded"); return; }
        LoadScene(name);
    }

    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!IsRegistered(name))
        {
            engine.Log.Error($"Scene '{name}' couldn't be loaded because it has not been added to the build settings");
            // The operation is finished before the caller receives it, so a Completed handler
            // added afterwards is not called; IsDone and Status show the failure.
            op.Finish(SceneLoadStatus.Failed, engine.Log);
            return op;
        }
        background.Add(op);
        return op;
    }

    internal void EndOfFrame()
    {
        if (pendingImmediate is not null)
        {
            var name = pendingImmediate;
            // Cleared before Switch, so that a LoadScene called by the new scene's builder is not
            // lost but taken up at the next end of frame.
            pendingImmediate = null;
            foreach (var op in background) op.Finish(SceneLoadStatus.Superseded, engine.Log);
            background.Clear();
            Switch(name);
            return;
        }
        if (background.Count == 0) return;
        var head = background[0];
        // With the default 5 the step is 0.18 and the fifth call reaches 0.9; a setting of zero or
        // less counts as one frame.
        float step = 0.9f / Math.Max(1, BackgroundLoadFrames);
        if (head.Progress < 0.9f) head.Progress = Math.Min(0.9f, head.Progress + step);
        // With activation disallowed the head stays at 0.9, and the operations queued behind it do
        // not advance.
        if (head.Progress >= 0.9f && head.AllowSceneActivation)
        {
            background.RemoveAt(0);
            Switch(head.SceneName);
            // Finished only after Switch, so Completed handlers find the new scene built and
            // active.
            head.Finish(SceneLoadStatus.Done, engine.Log);
        }
    }

    private void Switch(string name)
    {
        // Copied to an array first, since destroying objects may change the collection being
        // walked.
        foreach (var o in engine.AllObjects.Where(o => o.Scene != KeptScene && o.Transform.Parent is null).ToArray())
            engine.Destroy(o);
        active.IsLoaded = false;
        active = new Scene(name, BuildIndexOf(name));
        // Must precede the build: constructors of scene objects read it, so what the builder makes
        // belongs to the new scene.
        SceneForNewObjects = active;
        engine.BeginBuild();
        // A builder that throws is logged and EndBuild still runs; the scene then counts as loaded
        // with whatever was made up to that point.
        try { definitions[active.BuildIndex].Build(null); }
        catch (Exception e) { engine.Log.Exception(e); }
        finally { engine.EndBuild(); }
        active.IsLoaded = true;
        try { SceneLoaded?.Invoke(active); }
        catch (Exception e) { engine.Log.Error($"SceneManager SceneLoaded event : {e.Message}"); }
    }

    /// <summary>Builds the first scene at once (the module's start, before any frame runs).</summary>
    public void LoadFirstScene(string name)
    {
        // Throws before anything is touched; with an unknown name Switch would destroy the old
        // objects and then have no builder to run.
        if (!IsRegistered(name)) throw new InvalidOperationException($"Unknown scene '{name}'.");
        Switch(name);
    }
}
