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
        if (Has(Sources.Interests)) { _ = InterestsOSDataSource.Instance; _ = InterestsBoundsOSDataSource.Instance; }
        if (Has(Sources.OwnSpaces)) _ = SpacesOSDataSource.Instance;
        if (Has(Sources.GrayOwnSpaces)) _ = GrayMySpacesDataSource.Instance;
        if (Has(Sources.Logos)) _ = PredefinedLogosOSDataSource.Instance;
    }

    protected override void Update()
    {
        if (reported || !AllReady()) return;
        reported = true;
        Report();
    }

    // Apart from Update, which would otherwise make the lambdas' captured state every frame.
    private void Report()
    {
        var parts = new List<string>();
        if (Has(Sources.Interests))
        {
            InterestsOSDataSource.Instance.List(l => parts.Add(Count(l?.Count, "interests")));
            InterestsBoundsOSDataSource.Instance.GetById(0, r => parts.Add(string.Create(CultureInfo.InvariantCulture, $"bounds {r.xMin}..{r.xMax} x {r.yMin}..{r.yMax}")));
        }
        if (Has(Sources.OwnSpaces)) SpacesOSDataSource.Instance.List(l => parts.Add(Count(l?.Count, "own spaces")));
        if (Has(Sources.GrayOwnSpaces)) parts.Add(Count(GrayMySpacesDataSource.Instance.GetSpacesCount(), "gray own spaces"));
        if (Has(Sources.Logos)) PredefinedLogosOSDataSource.Instance.List(l => parts.Add(Count(l?.Count, "predefined logos")));
        Log.Info($"Host data in {ScenesHandler.getCurrentSceneName()} : {string.Join(", ", parts)}");
    }

    private bool AllReady() =>
        (!Has(Sources.Interests) || (InterestsOSDataSource.Instance.IsDataReady && InterestsBoundsOSDataSource.Instance.IsDataReady))
        && (!Has(Sources.OwnSpaces) || SpacesOSDataSource.Instance.IsDataReady)
        && (!Has(Sources.GrayOwnSpaces) || GrayMySpacesDataSource.Instance.IsDataReady)
        && (!Has(Sources.Logos) || PredefinedLogosOSDataSource.Instance.IsDataReady);

    // A mask test: HasFlag boxes where the JIT does not optimise, and this runs every frame until the data is in.
    private bool Has(Sources flag) => (sources & flag) != 0;

    private static string Count(int? n, string what) => (n ?? 0).ToString(CultureInfo.InvariantCulture) + " " + what;
}
