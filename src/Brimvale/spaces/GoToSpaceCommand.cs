using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Goes to one space given in the host's form; done with the reached space once the spaces scene shows it.</summary>
public sealed class GoToSpaceCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
    : SpacesArrivalCommand(command, channel, priority)
{
    private SpaceWebSocketEntity? target;

    public event Action<SpaceEntity>? OnGoToSpaceDone;

    protected override void ReadCommand() => target = Utils.parseSpaceWebSocket(JObject.Parse(command));

    protected override void Arrived()
    {
        var space = Utils.getSpaceEntity(target!);
        RiseOnCommandDone();
        var handler = OnGoToSpaceDone;
        if (handler is null) return;
        foreach (var action in handler.GetInvocationList().Cast<Action<SpaceEntity>>())
        {
            try { action(space); }
            catch (Exception e) { Log.Error($"GoToSpaceCommand OnGoToSpaceDone : {e.Message}"); }
        }
    }
}
