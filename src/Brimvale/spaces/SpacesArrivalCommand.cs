using Brimvale.Platform;

namespace Brimvale;

/// <summary>A command done once the spaces scene shows: a frame after it starts there, or when that scene is entered.</summary>
public abstract class SpacesArrivalCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
    : CommandBuffer.BrimvaleCommand(command, channel, priority)
{
    private bool finished;

    /// <summary>Reads the command text when the command starts.</summary>
    protected abstract void ReadCommand();

    /// <summary>Runs once, on arrival.</summary>
    protected abstract void Arrived();

    protected sealed override void OnStartExcuting()
    {
        ReadCommand();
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
        Arrived();
    }
}
