/*
 * Fetches the host's logo list when Instance is first used and answers questions about a logo's
 * colour and image version from it. Both answers rest on Find, which needs the logo and its
 * interest to match, and fall back to white or 0 when it finds nothing.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The host's predefined logos with their colours and image versions.</summary>
public sealed class PredefinedLogosOSDataSource : BaseDataSource<PreDefinedLogoEntity>
{
    private static PredefinedLogosOSDataSource? instance;

    private PredefinedLogosOSDataSource()
    {
        parser = new PredefinedLogoJsonParser();
        dataLoaded = false;
        parser.Parse(BridgesHandler.Instance.GetPredefinedLogos()!, logos =>
        {
            // Colours are worked out before the list is published, so no reader meets a logo whose
            // colour is still unset.
            foreach (var logo in logos) logo.InitializeColor();
            list = logos;
            dataLoaded = true;
        });
    }

    public static PredefinedLogosOSDataSource Instance => instance ??= new PredefinedLogosOSDataSource();

    public override void GetById(long id, Action<PreDefinedLogoEntity?> onComplete) =>
        onComplete(list?.FirstOrDefault(l => l.logoId == id));

    public PreDefinedLogoEntity? GetByLogoId(long id) => null;

    public Color GetPreDefinedColor(long logoId, long LastInterestID) =>
        logoId >= 0 && Find(logoId, LastInterestID) is { } logo ? logo.color : Color.white;

    public long GetPreDefinedThumbVer(long logoID, long LastInterestID) => Find(logoID, LastInterestID)?.imageTimeStamp ?? 0;

    public override void Dispose()
    {
        base.Dispose();
        if (instance == this) instance = null;
    }

    /// <summary>Disposes the instance if one was made; makes none just to drop it.</summary>
    public static void DisposeInstance() => instance?.Dispose();

    internal static void ResetStatics() => instance = null;

    /// <summary>
    /// A logo without an interestId matches no interest, not every interest: logo 5 with a null
    /// interest is not found for (5, 22).
    /// </summary>
    private PreDefinedLogoEntity? Find(long logoId, long interestId) =>
        list?.FirstOrDefault(l => l.logoId == logoId && l.interestId is { } i && i == interestId);
}
