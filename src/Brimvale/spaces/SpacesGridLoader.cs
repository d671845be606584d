using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>Loads the spaces around its own position, which follows the camera, through a moving grid of cells.</summary>
public sealed class SpacesGridLoader : GridLoader
{
    public int spacesPerBlock = 50;
    private SpaceWebSocketCache? requestHandler;

    public SpacesManger? GetSpacesManager() => (grid as DynamicGridSpaces)?.GetSpacesManager();

    public SpaceWebSocketCache? RequestHandler => requestHandler;

    /// <summary>Raised when a new grid, with a new spaces manager, has been built.</summary>
    public event Action? OnGridBuilt;

    protected override void OnEnable()
    {
        base.OnEnable();
        requestHandler = new SpaceWebSocketCache();
        var data = dataContainer ?? (AppManager.IsInitialize ? AppManager.Instance.dataContainer : null);
        int interest = (int)(data?.LastInterestID ?? 0);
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
