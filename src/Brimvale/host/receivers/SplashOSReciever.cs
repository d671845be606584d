namespace Brimvale;

/// <summary>The start scene's receiver: the base's calls only.</summary>
public sealed class SplashOSReciever : BaseOSReceiver
{
    public void OpenSpacesScene(string? text) { }
}
