using System.Collections;
using System.Numerics;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Places spaces that no grid request brings: the user's own spaces, a go-to target and the gallery's space. Works
/// through the manager of the grid in use; in buy mode it lays the spaces flat on the plane.
/// </summary>
public sealed class StandaloneSpacesLoader : Singleton<StandaloneSpacesLoader>
{
    public SpacesGridLoader? SpacesGridLoader;
    public AppDataContainer? DataContainer;

    private SpacesManger? spaceManager;
    private SpacesOSDataSource? osDataSource;
    private Vector3 centerSpacePos;

    public SpacesManger? SpaceManager => spaceManager;

    private long LastInterestID => (DataContainer ?? AppManager.Instance.DataContainer).LastInterestID;

    private static bool InBuyMode => SpacesTypeController.currentMode == SpacesTypeController.SpcaesMode.BuyMode;

    protected override void OnAwake()
    {
        TakeGridManager();
        if (SpacesGridLoader is not null) SpacesGridLoader.OnGridBuilt += FollowGrid;
        osDataSource = SpacesOSDataSource.Instance;
        _ = PredefinedLogosOSDataSource.Instance;
    }

    protected override void Start()
    {
        if (spaceManager is null) TakeGridManager();
        CreateMySpaces();
        osDataSource!.OnMySpacesListChange += UpdateSpace;
        SpacesTypeController.OnModeChangeStart += ModeChangeStart;
        SpacesTypeController.OnModeChangeEnd += ModeChangeEnd;
    }

    // The events are static and outlive the scene; a destroyed loader must not keep answering them.
    protected override void OnDestroy()
    {
        if (SpacesGridLoader is not null) SpacesGridLoader.OnGridBuilt -= FollowGrid;
        if (osDataSource is not null) osDataSource.OnMySpacesListChange -= UpdateSpace;
        SpacesTypeController.OnModeChangeStart -= ModeChangeStart;
        SpacesTypeController.OnModeChangeEnd -= ModeChangeEnd;
    }

    public void CreateSpaces(List<SpaceWebSocketEntity> records)
    {
        if (!this) return;
        StartCoroutine(Create(records));
    }

    public void CreateSpace(SpaceEntity space)
    {
        if (spaceManager is null || space.isSpaceType(SpaceType.Parked)) return;
        space.isMySpace = IsMine(space.spaceID);
        space.z = SpaceObjectUtilities.GetSpaceZPosition(space.uniqueId, space.z, false);
        spaceManager.AddSpaces(new List<SpaceEntity> { space });
    }

    public void CreateMySpaces()
    {
        long interest = LastInterestID;
        osDataSource?.List(s => s.interestId == interest, CreateSpaces);
    }

    public void UpdateSpace(List<SpaceWebSocketEntity> records) => UpdateSpace(records, true);

    public void SetSpaceZPosition(long spaceId, float z)
    {
        if (spaceManager?.GetSpaceObject(spaceId) is not { } shown) return;
        var p = shown.Transform.Position;
        shown.Transform.Position = p with { Z = z };
    }

    public void OnRecivedCenterSpace(List<SpaceWebSocketEntity> records)
    {
        UpdateSpace(records, false);
        if (records.Count > 0) centerSpacePos = new Vector3(records[0].X, records[0].Y, records[0].Z);
    }

    public Vector3 GetCenterSpacePosition() => centerSpacePos;

    private void TakeGridManager()
    {
        spaceManager = SpacesGridLoader?.GetSpacesManager();
        spaceManager?.Initialize(Engine.FindObjectOfType<FiltersController>(), true);
    }

    /// <summary>
    /// A new grid (back from buy mode) gets the own spaces at their depth, as the first grid had them, so they keep
    /// their home status; the flat ones laid out for buy mode go back to the pool with the old grid's manager.
    /// </summary>
    private void FollowGrid()
    {
        var next = SpacesGridLoader?.GetSpacesManager();
        if (next is null || ReferenceEquals(next, spaceManager)) return;
        spaceManager?.RemoveAllSpaces();
        spaceManager = next;
        CreateMySpaces();
    }

    private IEnumerator Create(List<SpaceWebSocketEntity> records)
    {
        var list = new List<SpaceEntity>();
        foreach (var record in records)
        {
            if (record.investment == (int)SpaceType.Parked) continue;
            list.Add(ToPlaced(record, IsMine(record.ID)));
        }
        if (spaceManager is null) yield break;
        spaceManager.AddSpaces(list, spaceManager.addTags);
        if (InBuyMode) Flatten(list.Select(s => s.uniqueId));
        yield break;
    }

    private void UpdateSpace(List<SpaceWebSocketEntity>? records, bool own)
    {
        if (records is null || spaceManager is null) return;
        foreach (var record in records) spaceManager.UpdateSpace(ToPlaced(record, own));
        if (InBuyMode) Flatten(records.Select(r => r.uniqueId));
    }

    private static SpaceEntity ToPlaced(SpaceWebSocketEntity record, bool own)
    {
        var space = SpaceObjectUtilities.ToSpaceEntity(record, own);
        space.z = SpaceObjectUtilities.GetSpaceZPosition(space.uniqueId, space.z, false);
        return space;
    }

    // Ids and interests compare on their low 32 bits, as the host's own-spaces list is read elsewhere.
    private bool IsMine(long spaceId)
    {
        bool mine = false;
        int interest = (int)LastInterestID;
        osDataSource?.List(s => (int)s.ID == (int)spaceId && (int)s.interestId == interest, l => mine = l.Count > 0);
        return mine;
    }

    private void ModeChangeStart(SpacesTypeController.SpcaesMode mode)
    {
        if (mode == SpacesTypeController.SpcaesMode.BuyMode && spaceManager is not null)
            Flatten(spaceManager.GetAllSpaces().Select(s => s.uniqueId));
    }

    private void ModeChangeEnd(SpacesTypeController.SpcaesMode mode)
    {
        if (mode == SpacesTypeController.SpcaesMode.BuyMode) CreateMySpaces();
    }

    private void Flatten(IEnumerable<long> ids)
    {
        foreach (long id in ids) SetSpaceZPosition(id, 0f);
    }
}
