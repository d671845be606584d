using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// A scene's stand-in for the world that reads the host-fed data: it asks the sources its scene reads and writes
/// one log line with what arrived.
/// </summary>
public sealed class HostDataReadout : Component
{
    [Flags]
    public enum Sources
    {
        None = 0,
        Interests = 1,
        OwnSpaces = 2,
        GrayOwnSpaces = 4,
        Logos = 8,
    }

    public Sources sources;
    private bool reported;

    protected override void Start()
    {
        if (sources.HasFlag(Sources.Interests)) { _ = InterestsOSDataSource.Instance; _ = InterestsBoundsOSDataSource.Instance; }
        if (sources.HasFlag(Sources.OwnSpaces)) _ = SpacesOSDataSource.Instance;
        if (sources.HasFlag(Sources.GrayOwnSpaces)) _ = GrayMySpacesDataSource.Instance;
        if (sources.HasFlag(Sources.Logos)) _ = PredefinedLogosOSDataSource.Instance;
    }

    protected override void Update()
    {
        if (reported || !AllReady()) return;
        reported = true;
        var parts = new List<string>();
        if (sources.HasFlag(Sources.Interests))
        {
            InterestsOSDataSource.Instance.List(l => parts.Add(Count(l?.Count, "interests")));
            InterestsBoundsOSDataSource.Instance.GetById(0, r => parts.Add(string.Create(CultureInfo.InvariantCulture, $"bounds {r.xMin}..{r.xMax} x {r.yMin}..{r.yMax}")));
        }
        if (sources.HasFlag(Sources.OwnSpaces)) SpacesOSDataSource.Instance.List(l => parts.Add(Count(l?.Count, "own spaces")));
        if (sources.HasFlag(Sources.GrayOwnSpaces)) parts.Add(Count(GrayMySpacesDataSource.Instance.GetSpacesCount(), "gray own spaces"));
        if (sources.HasFlag(Sources.Logos)) PredefinedLogosOSDataSource.Instance.List(l => parts.Add(Count(l?.Count, "predefined logos")));
        Log.Info($"Host data in {ScenesHandler.getCurrentSceneName()} : {string.Join(", ", parts)}");
    }

    private bool AllReady() =>
        (!sources.HasFlag(Sources.Interests) || (InterestsOSDataSource.Instance.IsDataReady && InterestsBoundsOSDataSource.Instance.IsDataReady))
        && (!sources.HasFlag(Sources.OwnSpaces) || SpacesOSDataSource.Instance.IsDataReady)
        && (!sources.HasFlag(Sources.GrayOwnSpaces) || GrayMySpacesDataSource.Instance.IsDataReady)
        && (!sources.HasFlag(Sources.Logos) || PredefinedLogosOSDataSource.Instance.IsDataReady);

    private static string Count(int? n, string what) => (n ?? 0).ToString(CultureInfo.InvariantCulture) + " " + what;
}
