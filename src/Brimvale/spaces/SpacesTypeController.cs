using Brimvale.Platform;

namespace Brimvale;

/// <summary>The spaces scene's normal and buy modes.</summary>
public sealed class SpacesTypeController : Component
{
    public enum SpcaesMode { NormalMode = 0, BuyMode = 1 }

    public static event Action<SpcaesMode>? OnModeChangeStart;

    public SpcaesMode Mode { get; private set; }

    public void SwitchToBuyMode() => Switch(SpcaesMode.BuyMode, Enums.Mode.Buy);

    public void SwitchToNormalMode() => Switch(SpcaesMode.NormalMode, Enums.Mode.Normal);

    protected override void OnDestroy() => Enums.CurrentMode = Enums.Mode.Normal;

    internal static void ResetStatics() => OnModeChangeStart = null;

    private void Switch(SpcaesMode mode, Enums.Mode appMode)
    {
        Mode = mode;
        Enums.CurrentMode = appMode;
        var handler = OnModeChangeStart;
        if (handler is null) return;
        try { handler(mode); }
        catch (Exception e) { Log.Error($"SpacesTypeController OnModeChangeStart event : {e.Message}"); }
    }
}
