using System.Reflection;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Delivers a host call by name, with its one text, to the receiver of the current scene.</summary>
public static class HostMessage
{
    /// <summary>False when the scene has no receiver or the receiver has no such call; both are logged.</summary>
    public static bool Send(Engine engine, string call, string? text)
    {
        var receiver = BaseOSReceiver.InCurrentScene<BaseOSReceiver>(engine);
        if (receiver is null)
        {
            engine.Log.Warning($"Host call {call} dropped : no receiver in scene {engine.Scenes.ActiveScene.Name}");
            return false;
        }
        var method = receiver.GetType().GetMethod(call, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
        if (method is null || method.ReturnType != typeof(void) || !typeof(BaseOSReceiver).IsAssignableFrom(method.DeclaringType))
        {
            engine.Log.Warning($"Host call {call} dropped : {receiver.GetType().Name} takes no such call");
            return false;
        }
        try { method.Invoke(receiver, [text]); }
        catch (TargetInvocationException e) { engine.Log.Error($"Host call {call} failed : {e.InnerException?.Message}"); }
        return true;
    }
}
