using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Goes to one space given in the host's form; done with the reached space once the spaces scene shows it.</summary>
public sealed class GoToSpaceCommand : CommandBuffer.BrimvaleCommand
{
    private SpaceWebSocketEntity? target;
    private bool finished;

    public GoToSpaceCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
        : base(command, channel, priority) { }

    public event Action<SpaceEntity>? OnGoToSpaceDone;

    protected override void OnStartExcuting()
    {
        target = Utils.parseSpaceWebSocket(JObject.Parse(command));
        // Made is started: finishing waits a frame so the maker can subscribe first.
        if (ScenesHandler.getCurrentSceneName() == Constants.SCENE_SPACES) Engine.Current.Dispatcher.Post(Finish);
    }

    protected override void OnEnterScene(string sceneName)
    {
        if (sceneName == Constants.SCENE_SPACES) Finish();
    }

    private void Finish()
    {
        if (finished) return;
        finished = true;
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
