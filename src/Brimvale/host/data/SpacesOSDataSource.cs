using Brimvale.Platform;

namespace Brimvale;

/// <summary>The user's own spaces of the normal world, asked of the host once and then updated one at a time.</summary>
public class SpacesOSDataSource : BaseDataSource<SpaceWebSocketEntity>
{
    private static SpacesOSDataSource? instance;

    protected SpacesOSDataSource()
    {
        parser = new SpacesJsonParser();
        var text = BridgesHandler.Instance.RequestMySpacesData();
        // No text is no own spaces, a list that is complete at once.
        dataLoaded = string.IsNullOrWhiteSpace(text);
        if (dataLoaded) return;
        parser.Parse(text!, spaces =>
        {
            list = spaces;
            dataLoaded = true;
        });
    }

    public static SpacesOSDataSource Instance => instance ??= new SpacesOSDataSource();

    public event Action<List<SpaceWebSocketEntity>>? OnMySpacesListChange;

    public override void GetById(long id, Action<SpaceWebSocketEntity?> onComplete) =>
        onComplete(list?.FirstOrDefault(s => s.ID == id));

    public virtual void UpdateSpace(SpaceWebSocketEntity space)
    {
        list ??= new List<SpaceWebSocketEntity>();
        int at = list.FindIndex(s => s.ID == space.ID && s.interestId == space.interestId);
        if (at >= 0) list[at] = space;
        else list.Add(space);
        var handler = OnMySpacesListChange;
        if (handler is null) return;
        try { handler(list.Where(s => s.interestId == space.interestId).ToList()); }
        catch (Exception e) { Log.Error($"SpacesOSDataSource OnMySpacesListChange event : {e.Message}"); }
    }

    public List<SpaceWebSocketEntity> GetSpacesInInterest(long interestID) =>
        list?.Where(s => s.interestId == interestID).ToList() ?? new List<SpaceWebSocketEntity>();

    public int GetSpacesCount(long interestId) => list?.Count(s => s.interestId == interestId) ?? 0;

    public bool Contains(long id) => list?.Any(s => s.uniqueId == id) ?? false;

    public bool DoesExistIn(long id, long interestID) => list?.Any(s => s.ID == id && s.interestId == interestID) ?? false;

    public override void Dispose()
    {
        base.Dispose();
        if (instance == this) instance = null;
        Log.Info("Module : Spaces OS Data Source Was Disposed!");
    }

    /// <summary>Disposes the instance if one was made; makes none just to drop it.</summary>
    public static void DisposeInstance() => instance?.Dispose();

    internal static void ResetStatics() => instance = null;
}
