/*
 * Passes calls from the module to a platform bridge, so that callers need not know which host they
 * run in. Callers go through Instance, which builds the handler and its bridge on first read and
 * keeps them until Install replaces them or ResetStatics clears them. Each forwarding method makes
 * one call on OSBridge with its arguments in the same order and hands back whatever that returns;
 * nothing is checked, cached or caught on the way. A new host call therefore needs a member on the
 * bridge as well as a forwarder here.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// The one way out to the native host. The bridge is picked once, at first use, by the platform the engine runs on.
/// </summary>
public sealed class BridgesHandler
{
    /// <summary>
    /// Null until the first read of Instance or a call to Install, and null again after
    /// ResetStatics.
    /// </summary>
    private static BridgesHandler? instance;

    /// <summary>
    /// Private, so a handler comes only from Instance or Install and has its bridge from the start.
    /// </summary>
    private BridgesHandler(BaseOSBridge bridge) => OSBridge = bridge;

    /// <summary>
    /// The right side runs only while the field is null, so the engine must be set up before the
    /// first read. A handler put in by Install beforehand keeps the platform from being consulted
    /// at all.
    /// </summary>
    public static BridgesHandler Instance => instance ??= new BridgesHandler(ChooseBridge(Engine.Current.Platform));

    /// <summary>
    /// Has no setter: replacing the bridge means replacing the handler, and code that kept a
    /// reference to the old handler goes on using the old bridge.
    /// </summary>
    public BaseOSBridge OSBridge { get; }

    /// <summary>Every platform without a host of its own gets the desktop bridge.</summary>
    internal static BaseOSBridge ChooseBridge(RuntimePlatform platform) => platform switch
    {
        RuntimePlatform.Android => new AndroidBridge(),
        RuntimePlatform.IPhonePlayer => new IOSBridge(),
        _ => new WindowsBridge(),
    };

    /// <summary>Lets tests talk to a bridge of their own.</summary>
    internal static void Install(BaseOSBridge bridge) => instance = new BridgesHandler(bridge);

    /// <summary>
    /// The next read of Instance chooses a bridge again from the platform at that time.
    /// </summary>
    internal static void ResetStatics() => instance = null;

    public void ModuleLoaded() => OSBridge.ModuleLoaded();
    /// <summary>
    /// Strings from the host are nullable and passed on as they come, so the caller has to handle
    /// null.
    /// </summary>
    public string? GetWebSocketPath() => OSBridge.GetWebSocketPath();
    public string? GetPhotosPath() => OSBridge.GetPhotosPath();
    public void changeWorldType(Constants.WorldType worldtype) => OSBridge.changeWorldType(worldtype);
    public void enteredInterest(long interestID) => OSBridge.enteredInterest(interestID);
    public void OpenSpaceProfile(SpaceEntity space) => OSBridge.OpenSpaceProfile(space);
    public void editMySpace(long spaceID, long interestID) => OSBridge.editMySpace(spaceID, interestID);
    /// <summary>
    /// Five longs in a row: the compiler can't catch two swapped arguments, so keep the order of
    /// space, interest, x, y, z at each call.
    /// </summary>
    public void buySpace(long spaceID, long interestID, long x, long y, long z) => OSBridge.buySpace(spaceID, interestID, x, y, z);
    public void SetSpacesExplorationMode(int enumValue) => OSBridge.SetSpacesExplorationMode(enumValue);
    public void OpenVrIntro() => OSBridge.OpenVrIntro();
    public void OpenGreyWorldIntro() => OSBridge.OpenGreyWorldIntro();
    /// <summary>
    /// Asks the bridge on each call, as no token is kept here. RefreshToken returns nothing, so a
    /// new token can't be read from its result.
    /// </summary>
    public string? GetToken() => OSBridge.GetToken();
    public void RefreshToken() => OSBridge.RefreshToken();
    public void ShowLiveUsers(string? userIds, long intresetID, int count) => OSBridge.ShowLiveUsers(userIds, intresetID, count);
    public nint GetExternalTexturePtr() => OSBridge.GetExternalTexturePtr();
    /// <summary>
    /// Calls the bridge's own overload without a path hash instead of passing null to the longer
    /// one, so a bridge has to support both forms.
    /// </summary>
    public void LoadImageFromOS(string? ImageUrl, int size, int texturePtr, long thumbVer) => OSBridge.LoadImageFromOS(ImageUrl, size, texturePtr, thumbVer);
    public void LoadImageFromOS(string? imageUrl, int size, int texturePtr, long thumbVer, string? pathHash) => OSBridge.LoadImageFromOS(imageUrl, size, texturePtr, thumbVer, pathHash);
    public void OpenHeatMapDialog(long id, long interestID) => OSBridge.OpenHeatMapDialog(id, interestID);
    public void ClaimSpace(long interestID) => OSBridge.ClaimSpace(interestID);
    /// <summary>
    /// Takes the same int handle type as LoadImageFromOS, while GetExternalTexturePtr returns an
    /// nint. No handles are tracked here, so matching loads with releases is up to the caller.
    /// </summary>
    public void DestroyMyTexture(int texturePtr) => OSBridge.DestroyMyTexture(texturePtr);
    public void SelectSpaceFilter() => OSBridge.SelectSpaceFilter();
    public void CreateNewPost() => OSBridge.CreateNewPost();
    public string? RequestInterestsData() => OSBridge.RequestInterestsData();
    public string? RequestMySpacesData() => OSBridge.RequestMySpacesData();
    public string? GetPredefinedLogos() => OSBridge.GetPredefinedLogos();
    /// <summary>
    /// The bridge member differs in its capital letter. The bool is the bridge's own answer, passed
    /// on unchanged.
    /// </summary>
    public bool sendMySpacePosition(float x, float y) => OSBridge.SendMySpacePosition(x, y);
    public bool SendBlockPosition(float x, float y, float size) => OSBridge.SendBlockPosition(x, y, size);
    public void OpenTutorialVideo() => OSBridge.OpenTutorialVideo();
    public void WriteLogToOS(string? text) => OSBridge.WriteLog(text);
    /// <summary>
    /// The interest id is an int here and in GetMorePosts but a long in most other calls, so a
    /// caller holding a long has to narrow it, and a value above 2147483647 does not fit. The
    /// neighbouring int arguments can also be swapped without a compile error.
    /// </summary>
    public void GetTrendings(string? marker, int spacesLimit, int interestId, int x, int y, int radius, int postsLimit) => OSBridge.GetTrendings(marker, spacesLimit, interestId, x, y, radius, postsLimit);
    public void ShowPost(long postId, long interestId, long spaceId) => OSBridge.ShowPost(postId, interestId, spaceId);
    public void ShowPostPopup(string? json) => OSBridge.ShowPostPopup(json);
    public void GetMorePosts(string? postsMarker, long spaceId, int interestId, int x, int y, int radius, int postsLimit) => OSBridge.GetMorePosts(postsMarker, spaceId, interestId, x, y, radius, postsLimit);
    public void GetMyTopSpace(long interestId) => OSBridge.GetMyTopSpace(interestId);
    public void GetRelatedSpacesList(long spaceId, string? serverMarker, int pageSize, int seed) => OSBridge.GetRelatedSpacesList(spaceId, serverMarker, pageSize, seed);
    public void CreateSpaceInGW(long x, long y) => OSBridge.CreateSpaceInGW(x, y);
    public void CreateSpaceInGWAtRandomLocation() => OSBridge.CreateSpaceInGWAtRandomLocation();
    public void OnInterestLoaded(long id) => OSBridge.OnInterestLoaded(id);
    public bool SendPostPosition(float x, float y, float size) => OSBridge.SendPostPosition(x, y, size);
    public void SendInterestId(long interestId) => OSBridge.SendInterestId(interestId);
    /// <summary>
    /// Returns nothing, so a list can't be read from this call, unlike RequestInterestsData, which
    /// returns its text directly.
    /// </summary>
    public void GetPostsList(long spaceId, long startWith, string? marker, int postsPerPage, int direction) => OSBridge.GetPostsList(spaceId, startWith, marker, postsPerPage, direction);
    public void GetSpaceInfo(long spaceId) => OSBridge.GetSpaceInfo(spaceId);
    public void FollowSpace(long spaceId) => OSBridge.FollowSpace(spaceId);
    public void FavoritePost(long PostID) => OSBridge.FavoritePost(PostID);
    public void UnFavoritePost(long PostID) => OSBridge.UnFavoritePost(PostID);
    /// <summary>
    /// The count is supplied by the caller; nothing is added or subtracted on the way.
    /// </summary>
    public void LikePost(long postID, int likesCount) => OSBridge.LikePost(postID, likesCount);
    public void DisLikePost(long postID, int disLikesCount) => OSBridge.DisLikePost(postID, disLikesCount);
    public void CommentOnPost(long postId) => OSBridge.CommentOnPost(postId);
    public void SharePost(long postId) => OSBridge.SharePost(postId);
    public void Search(string? query) => OSBridge.Search(query);
    public void PlayVideo(long postId, float x, float y, int width, int height) => OSBridge.PlayVideo(postId, x, y, width, height);
    public void UnfollowSpace(long spaceId, string? name) => OSBridge.UnfollowSpace(spaceId, name);
    /// <summary>
    /// The bridge's name for this is CloseVideo, so a search for StopVideo will not find the bridge
    /// member.
    /// </summary>
    public void StopVideo() => OSBridge.CloseVideo();
    public void GoToAddressedSpace(string? spaceAddress, long interestID) => OSBridge.GoToAddressedSpace(spaceAddress, interestID);
    public void GetCountryIcon() => OSBridge.GetCountryIcon();
    public void GetTopSpaces(long interestId, string? currentMarker, int pageSize) => OSBridge.GetTopSpaces(interestId, currentMarker, pageSize);
    public void GetMarks(long interestId) => OSBridge.GetMarks(interestId);
    public void ReplayIntroVideo() => OSBridge.ReplayIntroVideo();
    public void SetNewPostBtnVisibility(bool visible) => OSBridge.SetNewPostBtnVisibility(visible);
    /// <summary>
    /// The interest id comes last here but first in GetTopSpaces. An int id swapped with the page
    /// size still compiles, because int widens to long.
    /// </summary>
    public void GetLeaderboard(string? marker, int pageSize, long interestId) => OSBridge.GetLeaderboard(marker, pageSize, interestId);
    /// <summary>
    /// Takes a plain int where SetNewPostBtnVisibility takes a bool; the number reaches the bridge
    /// unchecked.
    /// </summary>
    public void LockBackBtn(int flag) => OSBridge.LockBackBtn(flag);
    public void OpenURL(string? url) => OSBridge.OpenURL(url);
    public void GetLowSocialScaleFilter() => OSBridge.GetLowSocialScaleFilter();
}
