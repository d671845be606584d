using Brimvale.Platform;

namespace Brimvale;

/// <summary>For an interface button of a scene: switches the world type.</summary>
public sealed class SwitchWorldButton : Component
{
    public void SwitchWorld(int index) => AppManager.worldType = (Constants.WorldType)index;
}
