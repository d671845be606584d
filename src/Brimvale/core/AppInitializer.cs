using Brimvale.Platform;

namespace Brimvale;

public sealed class AppInitializer : Component
{
    protected override void Awake()
    {
        Engine.Time.TargetFrameRate = 60;
        // The language the host last set holds from the start.
        if (Prefs.GetString(Preferences.LANGUAGE, "") is { Length: > 0 } language) Localization.Of(Engine).Language = language;
    }
}
