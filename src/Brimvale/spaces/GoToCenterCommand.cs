using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Goes to the centre of an interest; done once the spaces scene of it is shown.</summary>
public sealed class GoToCenterCommand : CommandBuffer.BrimvaleCommand
{
    private bool finished;

    public GoToCenterCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
        : base(command, channel, priority) { }

    public long InterestId { get; private set; }

    protected override void OnStartExcuting()
    {
        InterestId = long.Parse(command, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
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
        Engine.Current.FindObjectOfType<SpacesTypeController>()?.SwitchToNormalMode();
        RiseOnCommandDone();
    }
}
