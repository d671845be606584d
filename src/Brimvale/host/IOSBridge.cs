/*
 * Answers the BaseOSBridge operations without reaching any host: void operations have empty
 * bodies, text requests return a constant non-null string and position reports return false. A
 * caller therefore gets control back at once, and nothing in this class starts work that would
 * answer later. The one piece of state is a static counter from which GetExternalTexturePtr hands
 * out negative ids. HostStatics.Reset rewinds it through ResetStatics.
 */
namespace Brimvale;

/// <summary>The iOS host takes no calls in this build: everything returns at once with an empty answer.</summary>
public class IOSBridge : BaseOSBridge
{
    /// <summary>
    /// The next id to hand out, not the last one given. It is static, so all instances draw from
    /// one sequence and two of them cannot give out the same id between resets.
    /// </summary>
    private static int imageIdentifier = -1;

    /// <summary>
    /// Returns 0 whatever the id, without looking at the ids that GetExternalTexturePtr gave out.
    /// </summary>
    public static nint GetMetalTexturePointerById(int id) => 0;

    public override void ModuleLoaded() { }
    public override string? GetWebSocketPath() => "";
    public override string? GetPhotosPath() => "";
    public override void changeWorldType(Constants.WorldType worldtype) { }
    public override void enteredInterest(long interestID) { }
    public override void OpenSpaceProfile(SpaceEntity space) { }
    public override void editMySpace(long spaceID, long interestID) { }
    public override void buySpace(long spaceID, long interestID, long x, long y, long z) { }
    public override void SetSpacesExplorationMode(int enumValue) { }
    public override void OpenVrIntro() { }
    public override void OpenGreyWorldIntro() { }
    public override string? GetToken() => "";
    public override void RefreshToken() { }
    public override void ShowLiveUsers(string? userIds, long intresetID, int count) { }
    /// <summary>
    /// The postfix decrement returns the old value and then steps down: the first call after a
    /// reset gives -1, the next -2, then -3. The int is widened to nint with its sign kept, so the
    /// result is an identifier and must not be dereferenced as an address.
    /// </summary>
    public override nint GetExternalTexturePtr() => imageIdentifier--;

    /// <summary>
    /// Makes the next id -1 again, so ids handed out before the reset will be repeated. Call it
    /// only when no texture from the earlier run is still looked up by its id.
    /// </summary>
    internal static void ResetStatics() => imageIdentifier = -1;
    public override void LoadImageFromOS(string? ImageUrl, int size, int texturePtr, long thumbVer) { }
    public override void LoadImageFromOS(string? imageUrl, int size, int texturePtr, long thumbVer, string? pathHash) { }
    public override void OpenHeatMapDialog(long id, long interestID) { }
    public override void ClaimSpace(long interestID) { }
    public override void DestroyMyTexture(int texturePtr) { }
    public override void SelectSpaceFilter() { }
    public override void CreateNewPost() { }
    /// <summary>
    /// The three data requests answer in the return value itself, with a string and not null, so a
    /// caller's null check does not catch the lack of host data here.
    /// </summary>
    public override string? RequestInterestsData() => "";
    public override string? RequestMySpacesData() => "";
    public override string? GetPredefinedLogos() => "";
    /// <summary>
    /// The constant false does not depend on the coordinates; SendBlockPosition and
    /// SendPostPosition answer in the same way.
    /// </summary>
    public override bool SendMySpacePosition(float x, float y) => false;
    public override bool SendBlockPosition(float x, float y, float size) => false;
    public override void OpenTutorialVideo() { }
    public override void WriteLog(string? text) { }
    public override void GetTrendings(string? marker, int spacesLimit, long interestId, int x, int y, int radius, int postsLimit) { }
    public override void ShowPost(long postId, long interestId, long spaceId) { }
    public override void ShowPostPopup(string? json) { }
    public override void GetMorePosts(string? postsMarker, long spaceId, long interestId, int x, int y, int radius, int postsLimit) { }
    public override void GetMyTopSpace(long interestId) { }
    public override void GetRelatedSpacesList(long spaceId, string? serverMarker, int pageSize, int seed) { }
    public override void CreateSpaceInGW(long x, long y) { }
    public override void CreateSpaceInGWAtRandomLocation() { }
    public override void OnInterestLoaded(long id) { }
    public override bool SendPostPosition(float x, float y, float size) => false;
    public override void SendInterestId(long interestId) { }
    public override void GetPostsList(long spaceId, long startWith, string? marker, int postsPerPage, int direction) { }
    public override void GetSpaceInfo(long spaceId) { }
    public override void FollowSpace(long spaceId) { }
    public override void FavoritePost(long PostID) { }
    public override void UnFavoritePost(long PostID) { }
    public override void LikePost(long postID, int likesCount) { }
    public override void DisLikePost(long postID, int disLikesCount) { }
    public override void CommentOnPost(long postId) { }
    public override void SharePost(long postId) { }
    public override void Search(string? query) { }
    public override void PlayVideo(long postId, float x, float y, int width, int height) { }
    public override void UnfollowSpace(long spaceId, string? name) { }
    public override void CloseVideo() { }
    public override void GoToAddressedSpace(string? spaceAddress, long interestID) { }
    public override void GetCountryIcon() { }
    public override void GetTopSpaces(long interestId, string? currentMarker, int pageSize) { }
    public override void GetMarks(long interestId) { }
    public override void ReplayIntroVideo() { }
    public override void SetNewPostBtnVisibility(bool visible) { }
    public override void GetLeaderboard(string? marker, int pageSize, long interestId) { }
    public override void LockBackBtn(int flag) { }
    public override void OpenURL(string? url) { }
    public override void GetLowSocialScaleFilter() { }
}
