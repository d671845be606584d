using Brimvale.Platform;

namespace Brimvale;

/// <summary>The carousel of spaces related to the gallery's space.</summary>
public sealed class RelatedSpacesManager : Component
{
    public sealed class RelatedSpace
    {
        public long spaceId;
        public long userId;
        public int postCount;
        public int followersCount;
        public bool isFollowed;
        public bool ownerBlocked;
        public bool userBlocked;
    }

    public readonly List<RelatedSpace> spaces = new();

    public string? ReceivedJson { get; private set; }

    /// <summary>The carousel's pages in order; the middle one is the space the gallery shows.</summary>
    public readonly List<GallerySpaceInfo> spacesInfo = new();
    public int middleIndex;
    public string? marker;

    public GallerySpaceInfo? MiddleSpace => middleIndex >= 0 && middleIndex < spacesInfo.Count ? spacesInfo[middleIndex] : null;

    public void ExtractSpacesList(string? json)
    {
        ReceivedJson = json;
        RelatedSpacesPage page;
        try { page = RelatedSpacesPage.Read(json ?? ""); }
        catch (Exception e)
        {
            Log.Warning("RelatedSpacesManager dropped a host text : " + e.Message);
            return;
        }
        marker = page.Marker;
        spacesInfo.AddRange(page.Spaces);
    }

    public void ResetList()
    {
        spacesInfo.Clear();
        middleIndex = 0;
        marker = null;
    }

    public void IncreasePostCountByOne(long id) => Each(s => s.spaceId == id, s => s.postCount++);
    public void DecreasePostCountByOne(long id) => Each(s => s.spaceId == id, s => s.postCount = Math.Max(0, s.postCount - 1));
    public void BlockSpace(long id) => Each(s => s.spaceId == id, s => s.ownerBlocked = true);
    public void UnblockSpace(long id) => Each(s => s.spaceId == id, s => s.ownerBlocked = false);
    public void BlockUser(long id) => Each(s => s.userId == id, s => s.userBlocked = true);
    public void UnblockUser(long id) => Each(s => s.userId == id, s => s.userBlocked = false);

    public void UpdateFollowStatus(long spaceId, bool isFollowing) => Each(s => s.spaceId == spaceId, s =>
    {
        if (s.isFollowed != isFollowing) s.followersCount = Math.Max(0, s.followersCount + (isFollowing ? 1 : -1));
        s.isFollowed = isFollowing;
    });

    private void Each(Func<RelatedSpace, bool> match, Action<RelatedSpace> change)
    {
        foreach (var s in spaces)
            if (match(s)) change(s);
    }
}
