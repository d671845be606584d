/*
 * Keeps a lazily made single instance whose constructor asks the bridge for the user's spaces and
 * hands the text to a parser. The parser's callback fills the list, marks it loaded and tells
 * listeners; UpdateSpace later changes the same list and tells them again. Both go through
 * RaiseChange, which passes on the live list.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>The user's own spaces of the gray world, asked of the host once and then updated one at a time.</summary>
public class GrayMySpacesDataSource : BaseDataSource<GreyWebSocketEntity>
{
    private static GrayMySpacesDataSource? instance;

    protected GrayMySpacesDataSource()
    {
        parser = new GreyEntitiesJsonParser();
        dataLoaded = false;
        parser.Parse(BridgesHandler.Instance.RequestMySpacesData()!, entities =>
        {
            list = entities;
            dataLoaded = true;
            // If the parser calls back at once, nobody can have subscribed yet, so this reaches
            // listeners when parsing ends later.
            RaiseChange();
        });
    }

    public static GrayMySpacesDataSource Instance => instance ??= new GrayMySpacesDataSource();

    public static bool IsIntialiaze => instance is not null;

    public event Action<List<GreyWebSocketEntity>>? OnMySpacesListChange;

    public override void GetById(long id, Action<GreyWebSocketEntity?> onComplete) => onComplete(GetById(id));

    public GreyWebSocketEntity? GetById(long id) => list?.FirstOrDefault(e => e.spaceID == id);

    public virtual void UpdateSpace(GreyWebSocketEntity space)
    {
        list ??= new List<GreyWebSocketEntity>();
        int at = list.FindIndex(e => e.spaceID == space.spaceID);
        // Replacing in place keeps the space's position in the list; an unknown spaceID goes to
        // the end.
        if (at >= 0) list[at] = space;
        else list.Add(space);
        RaiseChange();
    }

    public List<GreyWebSocketEntity>? GetAllSpaces() => list;

    public int GetSpacesCount() => list?.Count ?? 0;

    public bool Contains(long id) => list?.Any(e => e.spaceID == id) ?? false;

    public override void Dispose()
    {
        base.Dispose();
        // An older instance disposed late must not drop the one that replaced it.
        if (instance == this) instance = null;
        Log.Info("Module : Spaces OS Data Source Was Disposed!");
    }

    /// <summary>Disposes the instance if one was made; makes none just to drop it.</summary>
    public static void DisposeInstance() => instance?.Dispose();

    internal static void ResetStatics() => instance = null;

    private void RaiseChange()
    {
        var handler = OnMySpacesListChange;
        if (handler is null || list is null) return;
        // A listener's exception is logged and goes no further, so UpdateSpace still returns
        // normally.
        try { handler(list); }
        catch (Exception e) { Log.Error($"GrayMySpacesDataSource OnMySpacesListChange event : {e.Message}"); }
    }
}
