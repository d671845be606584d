using Brimvale.Platform;

namespace Brimvale;

public sealed class AppInitializer : Component
{
    protected override void Awake() => Engine.Time.TargetFrameRate = 60;
}
