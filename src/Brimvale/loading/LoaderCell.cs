using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>A grid cell that, when activated, asks its grid's request cache for its own area.</summary>
public abstract class LoaderCell<T> : GridCell
{
    protected int interestId;
    private static IRequestFilters? filters;
    protected bool isRequesting;
    protected IAreaRequestCache<T> requestHandler;
    private int activation;

    protected LoaderCell(Vector2 center, Vector2 size, int interestId, IAreaRequestCache<T> requestHandler) : base(center, size)
    {
        this.requestHandler = requestHandler;
        this.interestId = interestId;
        _ = Filters;
    }

    public bool IsRequesting => isRequesting;

    /// <summary>
    /// The scene's filter set, looked up again when the one kept has gone with its scene (or belongs to another
    /// engine), so a request never reads a filter set that no longer exists.
    /// </summary>
    protected static IRequestFilters? Filters
    {
        get
        {
            if (!IsLive(filters))
                filters = Engine.HasCurrent ? Engine.Current.FindObjectOfType<IRequestFilters>() : null;
            return filters;
        }
    }

    private static bool IsLive(IRequestFilters? set) => set switch
    {
        null => false,
        Component component => component && Engine.HasCurrent && component.Engine == Engine.Current,
        _ => true,
    };

    public override void Activate()
    {
        isRequesting = true;
        var request = GetRequest(interestId, Filters);
        // Only the answer to the latest activation is applied: after a grid move the cell covers another area,
        // and a reply still on its way for the old one must not land there.
        int ticket = ++activation;
        requestHandler.Request(request, (list, wasCached) =>
        {
            if (ticket != activation)
                return;
            isRequesting = false;
            OnDataRecevied(list, wasCached);
        });
        base.Activate();
    }

    protected abstract JObject GetRequest(int interestId, IRequestFilters? filters);

    protected abstract void OnDataRecevied(List<T>? data, bool wasCached);

    public override void Draw()
    {
        var color = !isActive ? Color.red : isRequesting ? Color.yellow : Color.green;
        DebugShapes.WireRect(GetArea(), color);
    }
}
