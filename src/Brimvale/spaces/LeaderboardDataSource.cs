/*
 * Pages leaderboard rows from the host into one list, serves them to a recycling list view and
 * fills the fixed row with the user's own top space. SendPageRequest raises pageRequested and asks
 * for the page at currentMarker. The answer enters through SetLeaderboardSpaces, is parsed on a
 * worker and reaches AddEntries on the main thread. Both threads use the two markers, so these are
 * read and written under markerLock. ClearData drops rows and markers, and paging starts over.
 */
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale;

/// <summary>The leaderboard's rows, paged from the host by marker, and the user's own best space.</summary>
public sealed class LeaderboardDataSource : Singleton<LeaderboardDataSource>, IRecyclingListDataSource
{
    public const int PageSize = 25;
    private const float loadButtonThreshold = 5.0f;
    private const float BottomMarginAlone = 22f;
    private const float BottomMarginWithTopSpace = 130f;

    public AppDataContainer? appContainer;
    public RecyclingListView? list;
    public LeaderboardEntryCell? myTopSpace;
    public SceneObject? loader;
    public SceneObject? loadButton;
    private RectTransform? listParent;

    public readonly List<LeaderboardSpaceInfo> leaderboardEntries = new();
    /// <summary>
    /// Maps a row object, by identity and not by content, to the cell that last showed it. The cell
    /// may have moved on to another row since, so readers must compare cell.spaceInfo first.
    /// </summary>
    public readonly Dictionary<LeaderboardSpaceInfo, LeaderboardEntryCell> cellsHash = new(ReferenceEqualityComparer.Instance);

    // Written by the page parse on its worker; read on the main thread.
    private readonly object markerLock = new();
    private string? lastMarker;
    private string? currentMarker;
    public bool pageRequested;
    /// <summary>
    /// The row count GetItemCount last reported as grown; a higher count there means new rows have
    /// come.
    /// </summary>
    private int lastEntriesCount;
    private float loadButtonCounter;

    public string? LastMarker { get { lock (markerLock) return lastMarker; } }
    public string? CurrentMarker { get { lock (markerLock) return currentMarker; } }

    protected override void OnAwake()
    {
        if (list) list!.DataSource = this;
        listParent = list ? list!.SceneObject.Transform.Parent?.SceneObject.GetComponent<RectTransform>() : null;
        SetListExpansion(BottomMarginAlone);
    }

    /// <summary>Moves the list's lower edge up to leave room for the fixed row, keeping its upper edge.</summary>
    public void SetListExpansion(float bottomMargin)
    {
        if (!listParent) return;
        var rect = listParent!;
        // With pivot 0.5, position 400 and height 800 the top is 800. A margin of 130 then gives
        // height 670 and position 465, and 465 + 335 is 800 again.
        float top = rect.AnchoredPosition.Y + rect.SizeDelta.Y * (1f - rect.Pivot.Y);
        float height = top - bottomMargin;
        rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
        rect.AnchoredPosition = new System.Numerics.Vector2(rect.AnchoredPosition.X, bottomMargin + height * rect.Pivot.Y);
    }

    public void CheckPageEndReach(System.Numerics.Vector2 scrollPosition)
    {
        // Scrolling can call this many times near the end; pageRequested in RequestNextPage stops
        // the repeats.
        if (scrollPosition.Y < 0.2f) RequestNextPage();
    }

    public void RequestNextPage()
    {
        if (pageRequested) return;
        string? current, last;
        lock (markerLock) (current, last) = (currentMarker, lastMarker);
        // An empty current marker after a filled last one means the final page has come. Before
        // the first page both are empty, and the request must go through.
        if (string.IsNullOrEmpty(current) && !string.IsNullOrEmpty(last)) return;
        SendPageRequest();
    }

    public void SendPageRequest()
    {
        // Raised before the host is called, because SetLeaderboardSpaces ignores an answer that
        // comes while it is false.
        pageRequested = true;
        BridgesHandler.Instance.GetLeaderboard(CurrentMarker, PageSize, RankedInterest());
        loader?.SetActive(true);
        loadButton?.SetActive(false);
        loadButtonCounter = 0f;
    }

    /// <summary>
    /// Goes round the checks in RequestNextPage, since pageRequested is still true while an answer
    /// is overdue. The marker has not moved, so the same page is asked for again.
    /// </summary>
    public void ResendRequest() => SendPageRequest();

    public void RequestMyTopSpace() => BridgesHandler.Instance.GetMyTopSpace(RankedInterest());

    // The interests scene ranks over every interest.
    private long RankedInterest() =>
        ScenesHandler.getCurrentSceneName() == Constants.SCENE_INTERESTS ? 0 : (appContainer ?? AppManager.Instance.DataContainer).LastInterestID;

    protected override void Update()
    {
        // SendPageRequest sets the counter to zero; after more than five seconds without an answer
        // the load button takes the loader's place.
        if (pageRequested && loadButtonCounter > loadButtonThreshold && loadButton && !loadButton!.ActiveSelf)
        {
            loadButton.SetActive(true);
            loader?.SetActive(false);
        }
        loadButtonCounter += Engine.Time.DeltaTime;
    }

    public void SetLeaderboardSpaces(string? json)
    {
        // Ignores a page nobody is waiting for, such as one that arrives after ClearData.
        if (!pageRequested) return;
        pageRequested = false;
        loader?.SetActive(false);
        loadButton?.SetActive(false);
        ParseOffMain(json, text =>
        {
            var page = JObject.Parse(text);
            lock (markerLock)
            {
                // The markers move on as a pair. If the first page brings "a" and the second null,
                // (last, current) goes from (null, "a") to ("a", null), where RequestNextPage
                // stops.
                lastMarker = currentMarker;
                if (!page.TryGetValue("marker", out var marker)) throw new FormatException("the page has no marker");
                currentMarker = marker.Type == JTokenType.Null ? null : (string?)marker;
            }
            return page["spaces"]?.ToObject<List<LeaderboardSpaceInfo?>>() ?? throw new FormatException("the page has no spaces");
        }, AddEntries);
    }

    public void SetMyTopSpace(string? json) =>
        ParseOffMain(json, text => JObject.Parse(text).ToObject<LeaderboardSpaceInfo>(), row =>
        {
            if (!myTopSpace) return;
            // Switched on first, because SetEntry hides the row again when it has no space. The
            // list gives up room only for a row that has one.
            myTopSpace!.SceneObject.SetActive(true);
            myTopSpace.SetEntry(row, 0);
            if (row?.SpaceInfo is not null) SetListExpansion(BottomMarginWithTopSpace);
        });

    /// <summary>
    /// Runs parse on a worker and posts apply to the main thread, so parse must not touch scene
    /// objects. Null text or a parse that throws ends in a logged error, and apply is not called.
    /// </summary>
    private void ParseOffMain<T>(string? json, Func<string, T> parse, Action<T> apply)
    {
        // Dispatcher and log are fetched here, on the calling thread, for the worker to use.
        var dispatcher = Engine.Dispatcher;
        dispatcher.EnsureExists();
        var log = Engine.Log;
        ThreadingHelper.RunOnSeperateThread(() =>
        {
            T result;
            try { result = parse(json ?? throw new FormatException("the text is empty")); }
            catch (Exception e)
            {
                dispatcher.Post(() => log.Error($"{nameof(LeaderboardDataSource)} : {e.Message}"));
                return;
            }
            dispatcher.Post(() => apply(result));
        });
    }

    /// <summary>The first copy of a space wins; rows without a space are skipped.</summary>
    public void AddEntries(List<LeaderboardSpaceInfo?> rows)
    {
        foreach (var row in rows)
        {
            // Rows added here have a space, and the SpaceInfo! reads in this class rely on that.
            if (row?.SpaceInfo is not { } space) continue;
            if (leaderboardEntries.Exists(e => e.SpaceInfo!.spaceId == space.spaceId)) continue;
            leaderboardEntries.Add(row);
        }
        ReloadData();
    }

    // Later pages reach the list when it asks for the count again while scrolling.
    private void ReloadData()
    {
        // After the first page LastMarker is still null, so that page rebuilds the list.
        if (string.IsNullOrEmpty(LastMarker)) list?.ReloadData();
    }

    public int GetItemCount()
    {
        int count = leaderboardEntries.Count;
        // Asking for the count has a side effect: growth since the last time also lets the next
        // page be requested.
        if (count > lastEntriesCount)
        {
            lastEntriesCount = count;
            pageRequested = false;
        }
        return count;
    }

    public void SetCell(LeaderboardEntryCell cell, int index)
    {
        var row = leaderboardEntries[index];
        cellsHash[row] = cell;
        cell.SetEntry(row, index);
    }

    public void UpdateFollowStatus(long spaceId, bool followed)
    {
        foreach (var row in leaderboardEntries)
        {
            if (row.SpaceInfo!.spaceId != spaceId) continue;
            // The row is changed as well as the cell, so a cell that is given this row later shows
            // the new state through SetEntry.
            if (row.SpaceInfo.followersInfo is { } followers) followers.isFollowed = followed;
            // A recycled cell may show another row by now.
            if (cellsHash.TryGetValue(row, out var cell) && ReferenceEquals(cell.spaceInfo, row)) cell.SetFollowButtonState(!row.IsMySpace, followed);
        }
    }

    public void ClearData()
    {
        leaderboardEntries.Clear();
        cellsHash.Clear();
        lastEntriesCount = 0;
        lock (markerLock) (lastMarker, currentMarker) = (null, null);
        // An answer that arrives before the next request is now ignored by SetLeaderboardSpaces.
        pageRequested = false;
        list?.ScrollTo(1f);
        loader?.SetActive(false);
        myTopSpace?.SceneObject.SetActive(false);
    }

    public void ClosePanel()
    {
        ClearData();
        // Hides the first child and leaves this object itself active.
        if (Transform.ChildCount > 0) Transform.GetChild(0).SceneObject.SetActive(false);
        ShowNativePostButton(true);
    }

    public void ShowNativePostButton(bool show)
    {
        if (show) NativeButtonOverlayController.Instance.SetButtonActive();
        else NativeButtonOverlayController.Instance.SetButtonInactive();
    }
}
