using System.Collections;
using Brimvale;
using Brimvale.Platform;

namespace Brimvale.Desktop;

/// <summary>
/// Host calls given on the command line, delivered one by one once start-up is done, each when no scene load is
/// under way, so every call reaches the receiver of the scene current at that moment.
/// </summary>
internal static class HostCallQueue
{
    private const int StartupFrames = 3;

    public static void Deliver(Engine engine, IReadOnlyList<(string Name, string Text)> calls)
    {
        if (calls.Count > 0) engine.Dispatcher.StartRoutine(Run(engine, calls));
    }

    private static IEnumerator Run(Engine engine, IReadOnlyList<(string Name, string Text)> calls)
    {
        long start = engine.Time.FrameCount;
        yield return new WaitUntil(() => engine.Time.FrameCount - start >= StartupFrames);
        foreach (var (name, text) in calls)
        {
            yield return new WaitUntil(() => ScenesHandler.Find() is not { InTransitionState: true });
            engine.Log.Info($"Host call {name} \"{text}\"");
            HostMessage.Send(engine, name, text);
            yield return null;
            yield return null;
        }
    }
}
