using Brimvale.DataLoader;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>Spaces of the spaces world, filed by the request's x and y.</summary>
public sealed class SpaceWebSocketCache : WebSocketCache<SpaceEntity>, IWebSocketSpacesMsgObserver
{
    public void OnGetSpacesMessage(JObject response) => OnReceive(response);

    /// <summary>Back among the websocket client's observers after a dispose, answers kept.</summary>
    public void Reattach() => Reopen();

    /// <summary>x and y with a separator between them, so that (1, 23) and (12, 3) differ.</summary>
    protected override void WriteKey(JObject request, KeyWriter into)
    {
        var x = request["x"] ?? throw new FormatException("no \"x\"");
        var y = request["y"] ?? throw new FormatException("no \"y\"");
        into.Write(x, Formatting.None);
        into.Write(',');
        into.Write(y, Formatting.None);
    }

    protected override bool WriteKey(IRequestWriter request, KeyWriter into) => into.WriteWholeNumbers(request, "x", "y");

    protected override bool KeyIsRequestText => false;

    public override List<SpaceEntity> Parse(string json)
    {
        var records = JsonHelper.getJsonArrayList<SpaceWebSocketEntity>(json);
        var spaces = new List<SpaceEntity>(records.Count);
        foreach (var record in records)
        {
            var space = SpaceObjectUtilities.ToSpaceEntity(record, false);
            space.z = SpaceObjectUtilities.GetSpaceZPosition(space.uniqueId, space.z, false);
            spaces.Add(space);
        }
        return spaces;
    }
}
