using Brimvale.Platform;

namespace Brimvale;

/// <summary>Tells the host the module is up, once every component of the start scene exists.</summary>
public sealed class FirstLoadedScript : Component
{
    protected override void Start() => BridgesHandler.Instance.ModuleLoaded();
}
