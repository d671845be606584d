/*
 * Loads the host's interests once, when Instance is first used: the constructor passes the
 * bridge's text to a parser, whose callback fills the list and then marks it loaded. Lookups by ID
 * answer at once, with null when nothing matches.
 */
namespace Brimvale;

/// <summary>The interests the host describes.</summary>
public sealed class InterestsOSDataSource : BaseDataSource<Interest>
{
    private static InterestsOSDataSource? instance;

    private InterestsOSDataSource()
    {
        parser = new InterestsJsonParser();
        dataLoaded = false;
        parser.Parse(BridgesHandler.Instance.RequestInterestsData()!, interests =>
        {
            list = interests;
            dataLoaded = true;
        });
    }

    public static InterestsOSDataSource Instance => instance ??= new InterestsOSDataSource();

    public override void GetById(long id, Action<Interest?> onComplete) => onComplete(list?.FirstOrDefault(i => i.ID == id));

    public override void Dispose()
    {
        base.Dispose();
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
