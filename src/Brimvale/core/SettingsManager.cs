namespace Brimvale;

/// <summary>The two on-screen settings, set in the scene.</summary>
public sealed class SettingsManager : Singleton<SettingsManager>
{
    public SettingsUnit? SpaceCountSetting;
    public SettingsUnit? GraphicsQualitySetting;
}
