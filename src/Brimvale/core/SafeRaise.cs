using Brimvale.Platform;

namespace Brimvale;

/// <summary>Raises an event subscriber by subscriber: one that throws is logged and the rest still hear it.</summary>
public static class SafeRaise
{
    public static void Each(Action? handler, string what)
    {
        if (handler is null) return;
        foreach (var h in handler.GetInvocationList())
        {
            try { ((Action)h)(); }
            catch (Exception e) { Log.Error($"{what} event : {e.Message}"); }
        }
    }

    public static void Each<T>(Action<T>? handler, T value, string what)
    {
        if (handler is null) return;
        foreach (var h in handler.GetInvocationList())
        {
            try { ((Action<T>)h)(value); }
            catch (Exception e) { Log.Error($"{what} event : {e.Message}"); }
        }
    }
}
