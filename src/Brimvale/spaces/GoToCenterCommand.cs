using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Goes to the centre of an interest; done once the spaces scene of it is shown.</summary>
public sealed class GoToCenterCommand(string command, CommandBuffer.Channel channel, CommandBuffer.Priority priority)
    : SpacesArrivalCommand(command, channel, priority)
{
    public long InterestId { get; private set; }

    protected override void ReadCommand() =>
        InterestId = long.Parse(command, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    protected override void Arrived()
    {
        Engine.Current.FindObjectOfType<SpacesTypeController>()?.SwitchToNormalMode();
        RiseOnCommandDone();
    }
}
