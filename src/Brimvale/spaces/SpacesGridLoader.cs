using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Loads the spaces around its own position, which follows the camera, through a moving grid of cells.</summary>
public sealed class SpacesGridLoader : GridLoader
{
    public int spacesPerBlock = 50;
    private SpaceWebSocketCache? requestHandler;
    private int cachedInterest;

    public SpacesManger? GetSpacesManager() => (grid as DynamicGridSpaces)?.GetSpacesManager();

    public SpaceWebSocketCache? RequestHandler => requestHandler;

    /// <summary>Raised when a new grid, with a new spaces manager, has been built.</summary>
    public event Action? OnGridBuilt;

    protected override void OnEnable()
    {
        base.OnEnable();
        var data = dataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.dataContainer : null);
        int interest = (int)(data?.LastInterestID ?? 0);
        // The cache files answers by centre alone, so it is kept across a trip to buy mode only for the same interest.
        if (requestHandler is not null && cachedInterest == interest) requestHandler.Reattach();
        else
        {
            requestHandler?.Dispose();
            requestHandler = new SpaceWebSocketCache();
            cachedInterest = interest;
        }
        var p = Transform.Position;
        grid = new DynamicGridSpaces(new Vector2(p.X, p.Y), new Vector2(size, size), resolution, interest, spacesPerBlock, requestHandler);
        SafeRaise.Each(OnGridBuilt, "SpacesGridLoader OnGridBuilt");
    }

    protected override void Update()
    {
        base.Update();
        if (!LoadingIndicator.IsInitialize) return;
        if (requestHandler is { RequestsInQueue: > 0 }) LoadingIndicator.Instance.Show();
        else LoadingIndicator.Instance.Hide();
    }
}
