/*
 * Parses the host's interests text into one rectangle when the single instance is first asked for,
 * and serves that rectangle for any id. The same text feeds InterestsOSDataSource, which reads the
 * interests themselves from it. Dispose lets go of the instance, so the next use of Instance asks
 * the host again.
 */
using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The bounds of the interests world, from the host's interests text.</summary>
public sealed class InterestsBoundsOSDataSource : IDataSource<Rect>
{
    private static InterestsBoundsOSDataSource? instance;

    public IDataParser<Rect> parser;
    public Rect bounds;
    public bool dataLoaded;

    private InterestsBoundsOSDataSource()
    {
        parser = new InterestsBoundsJsonParser();
        parser.Parse(BridgesHandler.Instance.RequestInterestsData()!, (Rect r) =>
        {
            bounds = r;
            dataLoaded = true;
        });
    }

    public static InterestsBoundsOSDataSource Instance => instance ??= new InterestsBoundsOSDataSource();

    public bool IsDataReady => dataLoaded;

    /// <summary>
    /// Until dataLoaded is true this hands over an empty default Rect, so ask IsDataReady first.
    /// </summary>
    public void GetById(long id, Action<Rect> onComplete) => onComplete(bounds);

    public void List(Action<List<Rect>> onComplete) => throw new NotImplementedException();

    public void List(Func<Rect, bool> predicate, Action<List<Rect>> onComplete) => throw new NotImplementedException();

    public void Dispose()
    {
        if (instance == this) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
