using Brimvale.Platform;

namespace Brimvale;

/// <summary>The two on-screen settings, set in the scene.</summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    [SetInScene] public SettingsUnit? SpaceCountSetting;
    [SetInScene] public SettingsUnit? GraphicsQualitySetting;
}
