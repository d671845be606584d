using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Relays the platform's focus and pause changes to observers in registration order and reports each change to the
/// host log. Observers are walked over a copy, and one that throws does not keep the rest from hearing it.
/// </summary>
public sealed class ApplicationStatusTracker : Singleton<ApplicationStatusTracker>
{
    private List<IApplicationFocusObserver> focusObservers = new();
    private List<IApplicationPauseObserver> pauseObservers = new();

    protected override void OnAwake()
    {
        Engine.Scenes.KeepAcrossLoads(this);
        focusObservers = new List<IApplicationFocusObserver>();
        pauseObservers = new List<IApplicationPauseObserver>();
    }

    public void AddApplicationFocusListener(IApplicationFocusObserver observer) => focusObservers.Add(observer);
    public void AddApplicationPauseListener(IApplicationPauseObserver observer) => pauseObservers.Add(observer);
    public void RemoveApplicationFocuseListener(IApplicationFocusObserver observer) => focusObservers.Remove(observer);
    public void RemoveApplicationPauseListener(IApplicationPauseObserver observer) => pauseObservers.Remove(observer);

    protected override void OnApplicationFocus(bool focus)
    {
        foreach (var o in focusObservers.ToArray())
        {
            try { o.OnFocusChanged(focus); }
            catch (Exception e) { Log.Exception(e); }
        }
        BridgesHandler.Instance.WriteLogToOS($"Module Focused : {focus}");
    }

    protected override void OnApplicationPause(bool pause)
    {
        foreach (var o in pauseObservers.ToArray())
        {
            try { o.OnPauseChanged(pause); }
            catch (Exception e) { Log.Exception(e); }
        }
        BridgesHandler.Instance.WriteLogToOS($"Module Paused : {pause}");
    }
}
