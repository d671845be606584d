/*
 * Fetches the spaces of an area, converts them and gives them to its own SpacesManger, which holds
 * what is shown. Awake prepares the manager and the data sources; Start then lists the host's
 * spaces for the current interest, subscribes to changes in them, adds the centre space and
 * triggers the first load. LoadData sends an area request, and CreateSpaces handles the answer in
 * a coroutine: it filters, seeds depths, converts and adds. RequestResponseDiff tracks outstanding
 * answers and decides when the loading indicator is hidden.
 */
using System.Collections;
using Brimvale.DataLoader;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The older loader of spaces, by quadtree blocks of the view, with its own manager and conversion: spaces of a
/// block at a depth seeded by their id, the host's own spaces and the fixed centre space.
/// </summary>
public sealed class SpacesDataLoader : BaseDataLoader
{
    /// <summary>
    /// Serves both as the size of a request and as the mark by which CreateSpaces tells a full
    /// answer.
    /// </summary>
    public int spacesRequestLimit = 25;
    public int postsLimitPerRequest = 300;
    private SpacesWebsocketDataSource? socketDataSource;
    private SpacesOSDataSource? osDataSource;
    private PredefinedLogosOSDataSource? logosDataSource;
    private CenterSpaceDataSource? centerSpaceSource;
    /// <summary>
    /// Replaced in Awake, so a manager read from SpacesLoaderManager before that is not the one
    /// later filled.
    /// </summary>
    private SpacesManger spacesManger = new();
    private Filters? filters;
    /// <summary>
    /// Set once Start has subscribed, so OnDisable removes the handler just when there is one.
    /// </summary>
    private bool subscribed;

    public ISpacesManager SpacesLoaderManager => spacesManger;
    public int SpacesCount => spacesManger.SpacesNumber;

    /// <summary>
    /// Setting this also switches the manager's spaces on or off, not just the loading.
    /// </summary>
    public override bool AutoLoadingEnabled
    {
        get => base.AutoLoadingEnabled;
        set
        {
            base.AutoLoadingEnabled = value;
            spacesManger.ActiveSpaces(value);
        }
    }

    /// <summary>
    /// Falls back to the application's container when this loader has none of its own.
    /// </summary>
    private long LastInterestID => (DataContainer ?? AppManager.Instance.DataContainer).LastInterestID;

    private static bool InBuyMode => Enums.CurrentMode == Enums.Mode.Buy;

    protected override void Awake()
    {
        spacesManger = new SpacesManger();
        spacesManger.Initialize(Engine.FindObjectOfType<FiltersController>(), true);
        AllowLeveling = true;
        // Goes to the base property on purpose: the override would also call ActiveSpaces on the
        // manager.
        base.AutoLoadingEnabled = true;
        socketDataSource = SpacesWebsocketDataSource.Instance;
        osDataSource = SpacesOSDataSource.Instance;
        logosDataSource = PredefinedLogosOSDataSource.Instance;
        centerSpaceSource = new CenterSpaceDataSource();
        // Runs last, so the base class starts with the manager and the sources in place.
        base.Awake();
    }

    protected override void Start()
    {
        filters = Engine.FindObjectOfType<Filters>();
        long interest = LastInterestID;
        // The host's list passes through CreateSpaces like a network answer, so it gets seeded
        // depths and the same filter on parked spaces.
        osDataSource!.List(s => s.interestId == interest, records => StartCoroutine(CreateSpaces(records)));
        osDataSource.OnMySpacesListChange += UpdateOwnSpaces;
        subscribed = true;
        centerSpaceSource!.List(records => UpdateSpace(records, false));
        // A user on the way to buy mode gets no first load of the normal world.
        if (!(DataContainer ?? AppManager.Instance.DataContainer).IsUserGoingToBuy) ForceLoad();
    }

    protected override void OnDisable()
    {
        if (subscribed && osDataSource is not null) osDataSource.OnMySpacesListChange -= UpdateOwnSpaces;
        subscribed = false;
    }

    public void SetNoPostSpacesState(bool on) => spacesManger.SetNoPostSpacesState(on);

    /// <summary>
    /// Null is ignored. The records keep the depth they carry, as no seeded depth is set on this
    /// path.
    /// </summary>
    public void UpdateSpace(List<SpaceWebSocketEntity>? records, bool own)
    {
        if (records is null) return;
        foreach (var record in records) spacesManger.UpdateSpace(Convert(record, own));
    }

    /// <summary>
    /// Seeds from the id, so a space keeps its depth across loads. The draw is rounded towards zero
    /// to a multiple of 5: -156 becomes -155.
    /// </summary>
    public int GetSpaceZPosition(long id) => SpaceObjectUtilities.GetRandomDepthClosestToFiveIncrement(id);

    /// <summary>
    /// In buy mode this loads just while auto loading is on. The answer comes back later through
    /// CreateSpaces, which checks the mode again.
    /// </summary>
    public override void LoadData(Rect area)
    {
        if (InBuyMode && !AutoLoadingEnabled) return;
        if (LoadingIndicator.IsInitialize) LoadingIndicator.Instance.Show();
        socketDataSource!.RequestSpacesAtArea((int)LastInterestID, spacesRequestLimit, area, filters?.getFilters(),
            records => StartCoroutine(CreateSpaces(records)));
    }

    /// <summary>
    /// The flag chooses the side of the area: false removes what lies outside it, true what lies
    /// inside.
    /// </summary>
    public override void UnloadDataOutside(Rect area) => spacesManger.RemoveSpaces(area, false);

    public override void UnloadData(Rect area) => spacesManger.RemoveSpaces(area, true);

    protected override void DeactivateData(Rect area) { }

    private void UpdateOwnSpaces(List<SpaceWebSocketEntity> records) => UpdateSpace(records, true);

    private IEnumerator CreateSpaces(List<SpaceWebSocketEntity> records)
    {
        // The loader may be destroyed, or buy mode entered, between request and answer. The answer
        // is then dropped and the count cleared, so the indicator does not stay up.
        if (!this || (InBuyMode && !AutoLoadingEnabled))
        {
            RequestResponseDiff = 0;
            HideSpinner();
            yield break;
        }
        var list = new List<SpaceEntity>(records.Count);
        // With the limit at 25, an answer of 25 records loses its parked spaces, while one of 24
        // keeps them.
        bool full = records.Count >= spacesRequestLimit;
        foreach (var record in records)
        {
            if (full && record.investment == (int)SpaceType.Parked) continue;
            // Overwrites the depth in the record itself, and must come before Convert, which
            // copies it into the entity.
            record.Z = GetSpaceZPosition(record.ID);
            list.Add(Convert(record, IsMine(record.ID)));
        }
        spacesManger.AddSpaces(list);
        // Stops at 0 because the host's own list also arrives here without a request from
        // LoadData.
        RequestResponseDiff = Math.Max(0, RequestResponseDiff - 1);
        if (RequestResponseDiff == 0) HideSpinner();
    }

    private static void HideSpinner()
    {
        if (LoadingIndicator.IsInitialize) LoadingIndicator.Instance.Hide();
    }

    /// <summary>
    /// Depends on List calling back before it returns; a later callback would leave the result
    /// false. Ids and interests are compared on their low 32 bits.
    /// </summary>
    private bool IsMine(long spaceId)
    {
        int interest = (int)LastInterestID;
        bool mine = false;
        osDataSource?.List(s => (int)s.ID == (int)spaceId && (int)s.interestId == interest, l => mine = l.Count > 0);
        return mine;
    }

    /// <summary>
    /// The wire conversion with this loader's own rules: the current interest for all but the brand space, the brand
    /// space halfway down the zoom range, and predefined logos' colour and version from the host's logo list.
    /// </summary>
    private SpaceEntity Convert(SpaceWebSocketEntity record, bool own)
    {
        var space = SpaceObjectUtilities.ToSpaceEntity(record, own);
        // A failure in the logo lookup is logged and the space is returned with what was set so
        // far, so one record does not cost the whole batch.
        try
        {
            if (space.IsBrimvaleSpace) space.z = (long)MathF.Truncate(CameraLimits.ZCenter + 5f);
            else space.interestId = LastInterestID;
            if (record.logoId >= 0 && logosDataSource is not null)
            {
                space.dominantColor = logosDataSource.GetPreDefinedColor(record.logoId, LastInterestID);
                space.thumbVer = logosDataSource.GetPreDefinedThumbVer(record.logoId, LastInterestID);
            }
        }
        catch (Exception e)
        {
            Log.Error("e.Message = " + e.Message);
        }
        return space;
    }
}
