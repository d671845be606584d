using Brimvale.Platform;

namespace Brimvale;

/// <summary>Switches the space effects of the scene on and off, following the graphics-quality setting.</summary>
public sealed class BrimvaleSpaceEffectController : Singleton<BrimvaleSpaceEffectController>
{
    public List<SceneObject> Effects = new();
    private SettingsUnit? setting;

    protected override void OnAwake()
    {
        // Made in the same build, the scene's settings may not have run their creation step yet.
        bool present = SettingsManager.IsInitialize || Engine.FindObjectOfType<SettingsManager>(includeInactive: true) is not null;
        setting = present ? SettingsManager.Instance.GraphicsQualitySetting : null;
        if (setting is null) return;
        SetEnabled(setting.Value);
        setting.SettingToggleEvent += SetEnabled;
    }

    protected override void OnDisable()
    {
        if (setting is not null) setting.SettingToggleEvent -= SetEnabled;
    }

    public void SetEnabled(bool enable)
    {
        foreach (var effect in Effects)
            if (effect) effect.SetActive(enable);
    }
}
