using System.Numerics;
using Brimvale.DataLoader;
using Brimvale.Platform;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>A grid cell that, when activated, asks its grid's request cache for its own area.</summary>
public abstract class LoaderCell<T> : GridCell, IRequestWriter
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
        int ticket = ++activation;
        var area = GetArea();
        // An area answered before is drawn from the store without its request being made.
        if (requestHandler.Stored(this) is { } stored) Answer(ticket, area, stored, true);
        else Ask(ticket, area);
        base.Activate();
    }

    // Apart from Activate, so that only an ask makes the callback's closure; the request object is made only for a
    // cache that needs it.
    private void Ask(int ticket, Rect area)
    {
        Action<List<T>?, bool> answer = (list, wasCached) => Answer(ticket, area, list, wasCached);
        if (!requestHandler.Request(this, answer)) requestHandler.Request(GetRequest(interestId, Filters), answer);
    }

    private void Answer(int ticket, Rect area, List<T>? list, bool wasCached)
    {
        // A reply that comes after a grid move is still handed over, for the area it was asked for; it neither
        // ends the request of the cell's new area nor speaks for that area. Only when the cell has asked for the
        // same area again is the older reply dropped: the newer one answers it, and both would apply it twice.
        if (ticket != activation && GetArea() == area) return;
        if (ticket == activation) isRequesting = false;
        var before = answeredArea;
        answeredArea = area;
        try { OnDataRecevied(list, wasCached); }
        finally { answeredArea = before; }
    }

    void IRequestWriter.WriteRequest(JsonWriter into, bool asked) => WriteRequest(into, interestId, Filters, asked);

    private Rect? answeredArea;

    /// <summary>While <see cref="OnDataRecevied"/> runs: the area whose request is being answered.</summary>
    protected Rect AnsweredArea => answeredArea ?? GetArea();

    protected abstract JObject GetRequest(int interestId, IRequestFilters? filters);

    /// <summary>
    /// Writes the text of the request <see cref="GetRequest"/> makes; cells that can, without making it, and reporting
    /// what it leaves out only when <paramref name="asked"/>.
    /// </summary>
    protected virtual void WriteRequest(JsonWriter into, int interestId, IRequestFilters? filters, bool asked) =>
        GetRequest(interestId, filters).WriteTo(into);

    protected abstract void OnDataRecevied(List<T>? data, bool wasCached);

    public override void Draw()
    {
        var color = !isActive ? Color.red : isRequesting ? Color.yellow : Color.green;
        DebugShapes.WireRect(GetArea(), color);
    }
}
