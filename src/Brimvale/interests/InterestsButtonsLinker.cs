using Brimvale.Platform;

namespace Brimvale;

/// <summary>Button actions of the interests scene that hand over to the host.</summary>
public sealed class InterestsButtonsLinker : Component
{
    public const string FiveLawsUrlVariable = "BRIMVALE_FIVE_LAWS_URL";

    /// <summary>
    /// The page's secure address, from configuration; without one, the development server's page on this machine.
    /// Anything else but https is not opened.
    /// </summary>
    public string fiveLawsPageUrl = Environment.GetEnvironmentVariable(FiveLawsUrlVariable) ?? ConnectionSettings.Current.FiveLawsUrl;

    public void RewatchIntroVideo() => BridgesHandler.Instance.ReplayIntroVideo();

    public void OpenFiveLawsWebPage()
    {
        if (!Uri.TryCreate(fiveLawsPageUrl, UriKind.Absolute, out var uri) || !(uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback)))
        {
            Log.Warning("Five laws page address is not set or not https : " + fiveLawsPageUrl);
            return;
        }
        BridgesHandler.Instance.OpenURL(uri.AbsoluteUri);
    }
}
