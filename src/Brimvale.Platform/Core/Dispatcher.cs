using System.Collections;

namespace Brimvale.Platform;

public enum DispatchQueue { Update, Late, Fixed }

/// <summary>
/// Brings work from other threads onto the main thread. Each queue is taken whole under its lock at the start of its
/// pass, so an action may post more (they run in the following pass) and a throwing action does not drop the rest.
/// </summary>
public sealed class Dispatcher
{
    private readonly Engine engine;
    private readonly object gate = new();
    private List<Action> update = new();
    private List<Action> late = new();
    private List<Action> fixedStep = new();
    // Drained lists come back emptied, so a steady frame takes its queues without making garbage.
    private List<Action>? spareUpdate = new(), spareLate = new(), spareFixed = new();
    private DispatcherHost? host;

    internal Dispatcher(Engine engine) => this.engine = engine;

    public void Post(Action action) => Post(DispatchQueue.Update, action);

    public void Post(DispatchQueue queue, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (gate)
        {
            (queue switch { DispatchQueue.Late => late, DispatchQueue.Fixed => fixedStep, _ => update }).Add(action);
        }
    }

    /// <summary>Starts the routine on the main thread in the next update; callable from any thread.</summary>
    public void StartRoutine(IEnumerator routine) => Post(() => EnsureHost().StartCoroutine(routine));

    /// <summary>Creates the dispatcher's hidden, kept object once; later calls do nothing.</summary>
    public void EnsureExists()
    {
        if (engine.IsMainThread) EnsureHost();
    }

    public bool HostExists => host;

    private DispatcherHost EnsureHost()
    {
        if (host) return host!;
        var o = new SceneObject(engine, "MainThreadDispatcher") { Hidden = true };
        engine.Scenes.KeepAcrossLoads(o);
        host = o.AddComponent<DispatcherHost>();
        return host;
    }

    public int PendingCount
    {
        get { lock (gate) return update.Count + late.Count + fixedStep.Count; }
    }

    internal void Drain(DispatchQueue queue)
    {
        List<Action> taken;
        lock (gate)
        {
            switch (queue)
            {
                case DispatchQueue.Late: if (late.Count == 0) return; taken = late; late = spareLate ?? new(); spareLate = null; break;
                case DispatchQueue.Fixed: if (fixedStep.Count == 0) return; taken = fixedStep; fixedStep = spareFixed ?? new(); spareFixed = null; break;
                default: if (update.Count == 0) return; taken = update; update = spareUpdate ?? new(); spareUpdate = null; break;
            }
        }
        foreach (var a in taken)
        {
            try { a(); }
            catch (Exception e) { engine.Log.Exception(e); }
        }
        taken.Clear();
        lock (gate)
        {
            switch (queue)
            {
                case DispatchQueue.Late: spareLate = taken; break;
                case DispatchQueue.Fixed: spareFixed = taken; break;
                default: spareUpdate = taken; break;
            }
        }
    }
}

/// <summary>The dispatcher's scene presence: owner of routines started from other threads.</summary>
public sealed class DispatcherHost : Component;
