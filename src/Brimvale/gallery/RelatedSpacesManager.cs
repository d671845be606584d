/*
 * Holds the ring as a flat list with an index for the middle, and wraps that index at both ends.
 * Request(main, seed) puts the main space in the list and asks the host for a page; the page's
 * JSON enters through ExtractSpacesList and reaches AddSpaces by way of ApplyPage. ShiftLeft and
 * ShiftRight move the middle, ask for further pages near an end and then raise
 * OnMiddleSpaceChanged. Changes to counts, follow state and blocking go to the stored space, and
 * to the HUD only when that space is the middle one.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The ring of spaces related to the one the gallery opened on: that main space is centred in the first page, more
/// pages come with the host's cursor as the middle nears either end, and the middle moves around the ring.
/// </summary>
public sealed class RelatedSpacesManager : Singleton<RelatedSpacesManager>
{
    public const int PageSize = 10;

    [SetInScene] public GalleryHUDViewModel? galleryHUDViewModel;

    public readonly List<GallerySpaceInfo> gallerySpaceInfos = new();
    public GallerySpaceInfo? mainSpaceInfo;
    /// <summary>
    /// The side on which the next page is added. It is set before the request because AddSpaces
    /// reads it only when the page arrives.
    /// </summary>
    public bool requestedFromLeft;
    public int middleSpaceIndex;
    public int mainSpaceIndex;
    public int seed;
    /// <summary>
    /// The host's cursor, sent with the next request. While it is null the shifts ask for no more
    /// pages.
    /// </summary>
    public string? serverMarker;

    public event Action<GallerySpaceInfo>? OnMiddleSpaceChanged;

    private readonly RelatedSpacesPageParser parser = new();

    public int Count => gallerySpaceInfos.Count;

    protected override void OnDisable() => ResetList();

    /// <summary>Starts a ring for the shown space.</summary>
    public void Request(GallerySpaceInfo main, int seed)
    {
        this.seed = seed;
        mainSpaceInfo = main;
        // Being in the list already, the main space is skipped as a duplicate if a page contains
        // it too.
        gallerySpaceInfos.Add(main);
        Request();
    }

    public void Request()
    {
        // Without a main space there is no id to ask about, so this logs an error and sends
        // nothing.
        if (mainSpaceInfo?.spaceModel is not { } model)
        {
            Log.Error("Requesting without providing a main space at first won't result in any data, user Request(GallerySpaceInfo)");
            return;
        }
        BridgesHandler.Instance.GetRelatedSpacesList(model.spaceId, serverMarker, PageSize, seed);
    }

    public void ExtractSpacesList(string? json) => parser.Parse(json, ApplyPage);

    private void ApplyPage(RelatedSpacesPage page)
    {
        serverMarker = page.Marker;
        AddSpaces(page.Spaces);
    }

    public void AddSpaces(IEnumerable<GallerySpaceInfo> spaces)
    {
        foreach (var space in spaces)
        {
            long id = space.spaceModel?.spaceId ?? 0;
            if (FindSpaceInfoBySpaceId(id) is not null)
            {
                Log.Info("Same space has been found in the list : " + id);
                continue;
            }
            if (requestedFromLeft)
            {
                // Each insert goes to the front, so a page A, B, C ends up as C, B, A. Raising the
                // middle index with each one keeps it on the same space.
                gallerySpaceInfos.Insert(0, space);
                middleSpaceIndex++;
            }
            else gallerySpaceInfos.Add(space);
        }
        // A main index of 0 means the main space is not centred yet. With ten new spaces it is
        // taken out, leaving 10, and put back at 5, with five on either side. With a single new
        // space it goes back to 0, so the next page centres it again.
        if (mainSpaceIndex != 0 || mainSpaceInfo is null) return;
        gallerySpaceInfos.Remove(mainSpaceInfo);
        int at = gallerySpaceInfos.Count / 2;
        gallerySpaceInfos.Insert(at, mainSpaceInfo);
        middleSpaceIndex = mainSpaceIndex = at;
    }

    public bool ShiftRight()
    {
        if (Count < 2) return false;
        middleSpaceIndex = CycleMiddleSpaceIndexBy(1);
        // With 11 spaces the next page is requested once the middle reaches index 8.
        if (serverMarker is not null && middleSpaceIndex >= Count - 3)
        {
            requestedFromLeft = false;
            Request();
        }
        RaiseMiddleChanged();
        return true;
    }

    public bool ShiftLeft()
    {
        if (Count < 2) return false;
        middleSpaceIndex = CycleMiddleSpaceIndexBy(-1);
        // The same margin at the left end: indexes 0 to 3 ask for a page to put in front.
        if (serverMarker is not null && middleSpaceIndex <= 3)
        {
            requestedFromLeft = true;
            Request();
        }
        RaiseMiddleChanged();
        return true;
    }

    private void RaiseMiddleChanged()
    {
        if (GetMiddleSpaceInfo() is { } middle) SafeRaise.Each(OnMiddleSpaceChanged, middle, "RelatedSpacesManager OnMiddleSpaceChanged");
    }

    /// <summary>
    /// Returns the wrapped index without storing it, so the neighbour getters can use it too. With
    /// 5 spaces and the middle at 0, a shift of -1 gives 4 and a shift of -7 gives 3.
    /// </summary>
    public int CycleMiddleSpaceIndexBy(int shift)
    {
        if (Count == 0) return 0;
        int i = middleSpaceIndex + shift;
        if (i < 0) i += Count;
        return ((i % Count) + Count) % Count;
    }

    public GallerySpaceInfo? GetMiddleSpaceInfo() => At(middleSpaceIndex);
    /// <summary>
    /// In a ring of two the left and right neighbours are the same space; in a ring of one both are
    /// the middle itself.
    /// </summary>
    public GallerySpaceInfo? GetLeftSpaceInfo() => Count == 0 ? null : At(CycleMiddleSpaceIndexBy(-1));
    public GallerySpaceInfo? GetRightSpaceInfo() => Count == 0 ? null : At(CycleMiddleSpaceIndexBy(1));

    private GallerySpaceInfo? At(int i) => i >= 0 && i < Count ? gallerySpaceInfos[i] : null;

    public bool IsMiddleSpaceInfo(long spaceId) => GetMiddleSpaceInfo()?.spaceModel?.spaceId == spaceId;
    /// <summary>
    /// A space without a model matches no id, not even 0, because null does not equal a number.
    /// </summary>
    public GallerySpaceInfo? FindSpaceInfoBySpaceId(long spaceId) => gallerySpaceInfos.FirstOrDefault(s => s.spaceModel?.spaceId == spaceId);
    public GallerySpaceInfo? FindSpaceInfoByUserId(long userId) => gallerySpaceInfos.FirstOrDefault(s => s.userId == userId);

    public void ResetList()
    {
        gallerySpaceInfos.Clear();
        middleSpaceIndex = mainSpaceIndex = 0;
        requestedFromLeft = false;
        serverMarker = null;
    }

    public void IncreasePostCountByOne(long spaceId) => ChangePostCount(spaceId, 1);

    public void DecreasePostCountByOne(long spaceId) => ChangePostCount(spaceId, -1);

    private void ChangePostCount(long spaceId, int by)
    {
        if (FindSpaceInfoBySpaceId(spaceId)?.spaceModel is not { } model) return;
        // The count stops at zero however many posts are taken away.
        model.postCount = Math.Max(0, model.postCount + by);
        if (IsMiddleSpaceInfo(spaceId)) galleryHUDViewModel?.UpdatePostsCountText(model.postCount);
    }

    public void UpdateFollowStatus(long spaceId, bool isFollowing)
    {
        if (FindSpaceInfoBySpaceId(spaceId)?.spaceModel is not { } model) return;
        // Creates the followers record when the model has none, so the first change counts from a
        // fresh one.
        var followers = model.followersInfo ??= new FollowersInfo();
        followers.followersCount += isFollowing ? 1 : -1;
        followers.isFollowed = isFollowing;
        if (IsMiddleSpaceInfo(spaceId)) galleryHUDViewModel?.UpdateFollowStatus(isFollowing, followers.followersCount);
    }

    public void BlockSpace(long spaceId) => SetBlocked(FindSpaceInfoBySpaceId(spaceId), s => s.ownerBlocked = true, true);
    public void UnblockSpace(long spaceId) => SetBlocked(FindSpaceInfoBySpaceId(spaceId), s => s.ownerBlocked = false, false);
    /// <summary>
    /// Finds the first space of this user and sets the user's flag, whereas BlockSpace finds by
    /// space id and sets the owner's flag.
    /// </summary>
    public void BlockUser(long userId) => SetBlocked(FindSpaceInfoByUserId(userId), s => s.userBlocked = true, true);
    public void UnblockUser(long userId) => SetBlocked(FindSpaceInfoByUserId(userId), s => s.userBlocked = false, false);

    private void SetBlocked(GallerySpaceInfo? space, Action<GallerySpaceInfo> change, bool blocked)
    {
        if (space is null) return;
        change(space);
        // The flag is stored for whichever space was found, but the HUD and the video belong to
        // the middle one, so they change only for that.
        if (!ReferenceEquals(space, GetMiddleSpaceInfo())) return;
        if (blocked)
        {
            galleryHUDViewModel?.BlockHUD();
            BridgesHandler.Instance.StopVideo();
        }
        else galleryHUDViewModel?.UnblockHUD();
    }

    public void PrintOut()
    {
        var lines = new System.Text.StringBuilder("<" + middleSpaceIndex + ">");
        for (int i = 0; i < Count; i++)
            lines.Append('\n').Append(gallerySpaceInfos[i].spaceModel?.name).Append(" : ").Append(gallerySpaceInfos[i].spaceModel?.spaceId).Append(" : ").Append(i);
        Log.Info(lines.ToString());
    }

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown("I") && mainSpaceInfo?.spaceModel is { } model) IncreasePostCountByOne(model.spaceId);
    }
}
