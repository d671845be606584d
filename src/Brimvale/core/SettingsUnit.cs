/*
 * Reads go through to the preferences and writes are saved before the event is raised, so a
 * subscriber that reads Value back sees the new state.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>One on/off setting kept in the preferences as 1 or 0, shown by the first toggle among its children.</summary>
public sealed class SettingsUnit : Component
{
    [SetInScene] public string settingKey = "";
    public bool settingValue;

    public event Action<bool>? SettingToggleEvent;

    public bool Value
    {
        get
        {
            // With nothing stored yet, settingValue as it stands serves as the default, and
            // reading it stores nothing.
            if (!Prefs.HasKey(settingKey)) return settingValue;
            settingValue = Prefs.GetInt(settingKey, 0) != 0;
            return settingValue;
        }
        set
        {
            settingValue = value;
            Prefs.SetInt(settingKey, value ? 1 : 0);
            Prefs.Save();
            var handler = SettingToggleEvent;
            if (handler is null) return;
            // An exception here skips the remaining subscribers, but the value is already saved.
            try { handler(value); }
            catch (Exception e) { Log.Error($"SettingsUnit SettingToggleEvent event : {e.Message}"); }
        }
    }

    protected override void Awake()
    {
        var toggle = GetComponentInChildren<Toggle>(includeInactive: true);
        toggle?.SetIsOnWithoutNotify(Value);
    }
}
