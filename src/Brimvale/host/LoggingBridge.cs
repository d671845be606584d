/*
 * Turns each bridge operation into one line through Log.Info, so the app's traffic to the host can
 * be followed where no host is present. The overrides pass a host method name and their arguments
 * to Call, which builds the line; those with a result then return a fixed value. The names match
 * the ones AndroidBridge invokes, apart from GetExternalTexturePtr, which AndroidBridge answers
 * itself without a host call. The only state is the per-instance texture counter, so the order of
 * calls matters only for the ids.
 */
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Stands in for the platform bridges until they exist: every call becomes a developer log line with the host
/// method and its arguments; texts answer empty, flags false.
/// </summary>
public sealed class LoggingBridge : BaseOSBridge
{
    /// <summary>
    /// The next texture id to give out. Unlike the counters in AndroidBridge and IOSBridge it
    /// belongs to the instance, so a new LoggingBridge starts at -1 again and HostStatics.Reset
    /// does not touch an existing one.
    /// </summary>
    private int imageIdentifier = -1;

    public override void ModuleLoaded() => Call("_ModuleLoaded");
    /// <summary>
    /// The log call comes first and the constant is returned after it, so the request leaves a
    /// trace even though the answer carries no host data. The other text requests follow the same
    /// pattern.
    /// </summary>
    public override string? GetWebSocketPath() { Call("_GetWebSocketPath"); return ""; }
    public override string? GetPhotosPath() { Call("_GetPhotosPath"); return ""; }
    /// <summary>
    /// The enum is passed as it is, so the line shows its member name where it has one, while
    /// AndroidBridge casts it to int and sends the number.
    /// </summary>
    public override void changeWorldType(Constants.WorldType worldtype) => Call("_ChangeWorldType", worldtype);
    public override void enteredInterest(long interestID) => Call("_InterestEntered", interestID);
    /// <summary>
    /// Logs whatever the entity's ToString gives, and a null space only leaves the argument blank.
    /// AndroidBridge instead reads uniqueId and isInteresting from it.
    /// </summary>
    public override void OpenSpaceProfile(SpaceEntity space) => Call("_OpenSpaceProfile", space);
    public override void editMySpace(long spaceID, long interestID) => Call("_EditMySpace", spaceID, interestID);
    /// <summary>
    /// Arguments are logged in parameter order: buySpace(5, 2, 10, 20, 0) gives "_BuySpace 5, 2,
    /// 10, 20, 0".
    /// </summary>
    public override void buySpace(long spaceID, long interestID, long x, long y, long z) => Call("_BuySpace", spaceID, interestID, x, y, z);
    public override void SetSpacesExplorationMode(int enumValue) => Call("_SetSpacesExplorationMode", enumValue);
    public override void OpenVrIntro() => Call("_OpenVrIntro");
    public override void OpenGreyWorldIntro() => Call("_OpenGreyWorld");
    public override string? GetToken() { Call("_GetToken"); return ""; }
    public override void RefreshToken() => Call("_RefreshToken");
    public override void ShowLiveUsers(string? userIds, long intresetID, int count) => Call("_showLiveUsers", userIds, intresetID, count);
    /// <summary>
    /// The id is taken before the counter steps down, so that the logged number and the returned
    /// one are the same: -1 first, then -2. Reading the field again for the log would show the
    /// following id.
    /// </summary>
    public override nint GetExternalTexturePtr() { int id = imageIdentifier--; Call("GetExternalTexturePtr", id); return id; }
    public override void LoadImageFromOS(string? ImageUrl, int size, int texturePtr, long thumbVer) => Call("_LoadImage", ImageUrl, size, texturePtr, thumbVer);
    /// <summary>
    /// Both overloads log the same host name; a line with five values instead of four came from
    /// this one, which adds the path hash.
    /// </summary>
    public override void LoadImageFromOS(string? imageUrl, int size, int texturePtr, long thumbVer, string? pathHash) => Call("_LoadImage", imageUrl, size, texturePtr, thumbVer, pathHash);
    public override void OpenHeatMapDialog(long id, long interestID) => Call("_OpenHeatMapDialog", id, interestID);
    public override void ClaimSpace(long interestID) => Call("_ClaimSpace", interestID);
    public override void DestroyMyTexture(int texturePtr) => Call("_DestroyMyTexture", texturePtr);
    public override void SelectSpaceFilter() => Call("_SelectSpaceFilter");
    public override void CreateNewPost() => Call("_CreateNewPost");
    /// <summary>
    /// The host name differs from the C# name here, as it does for Search ("_GoToSearch"),
    /// CloseVideo ("_StopVideo") and GetLeaderboard ("_GetSpacesRank"). Search the log for the host
    /// name.
    /// </summary>
    public override string? RequestInterestsData() { Call("_GetInterestBounds"); return ""; }
    /// <summary>
    /// The spelling "_GetAllMySpacs" is the same in AndroidBridge. Keep the two alike, or the log
    /// no longer shows the name that is really called.
    /// </summary>
    public override string? RequestMySpacesData() { Call("_GetAllMySpacs"); return ""; }
    public override string? GetPredefinedLogos() { Call("_GetPredefinedLogos"); return ""; }
    /// <summary>
    /// The result is false for any position, as it is for SendBlockPosition and SendPostPosition,
    /// so code that branches on it takes only its false path with this bridge.
    /// </summary>
    public override bool SendMySpacePosition(float x, float y) { Call("_SendMySpacePosition", x, y); return false; }
    public override bool SendBlockPosition(float x, float y, float size) { Call("_SetBlockPosition", x, y, size); return false; }
    public override void OpenTutorialVideo() => Call("_OpenTutorialVideo");
    public override void WriteLog(string? text) => Call("_WriteLog", text);
    public override void GetTrendings(string? marker, int spacesLimit, long interestId, int x, int y, int radius, int postsLimit) => Call("_GetTrendingPostsInLocation", marker, spacesLimit, interestId, x, y, radius, postsLimit);
    public override void ShowPost(long postId, long interestId, long spaceId) => Call("_ShowPost", postId, interestId, spaceId);
    public override void ShowPostPopup(string? json) => Call("_ShowPostPopup", json);
    public override void GetMorePosts(string? postsMarker, long spaceId, long interestId, int x, int y, int radius, int postsLimit) => Call("_GetMorePosts", postsMarker, spaceId, interestId, x, y, radius, postsLimit);
    public override void GetMyTopSpace(long interestId) => Call("_GetMyTopSpaceRank", interestId);
    public override void GetRelatedSpacesList(long spaceId, string? serverMarker, int pageSize, int seed) => Call("_GetRelatedSpacesList", spaceId, serverMarker, pageSize, seed);
    public override void CreateSpaceInGW(long x, long y) => Call("_CreateSpaceInGW", x, y);
    public override void CreateSpaceInGWAtRandomLocation() => Call("_CreateSpaceInGWAtRandomLocation");
    public override void OnInterestLoaded(long id) => Call("_OnInterestLoaded", id);
    public override bool SendPostPosition(float x, float y, float size) { Call("_SetMediaPostPosition", x, y, size); return false; }
    public override void SendInterestId(long interestId) => Call("_SetInterestId", interestId);
    public override void GetPostsList(long spaceId, long startWith, string? marker, int postsPerPage, int direction) => Call("_GetPostsList", spaceId, startWith, marker, postsPerPage, direction);
    public override void GetSpaceInfo(long spaceId) => Call("_GetSpaceInfo", spaceId);
    public override void FollowSpace(long spaceId) => Call("_FollowSpace", spaceId);
    public override void FavoritePost(long PostID) => Call("_FavoritePost", PostID);
    public override void UnFavoritePost(long PostID) => Call("_UnFavoritePost", PostID);
    public override void LikePost(long postID, int likesCount) => Call("_LikePost", postID, likesCount);
    public override void DisLikePost(long postID, int disLikesCount) => Call("_DisLikePost", postID, disLikesCount);
    public override void CommentOnPost(long postId) => Call("_CommentOnPost", postId);
    public override void SharePost(long postId) => Call("_SharePost", postId);
    public override void Search(string? query) => Call("_GoToSearch", query);
    public override void PlayVideo(long postId, float x, float y, int width, int height) => Call("_PlayVideo", postId, x, y, width, height);
    public override void UnfollowSpace(long spaceId, string? name) => Call("_UnFollowSpace", spaceId, name);
    public override void CloseVideo() => Call("_StopVideo");
    public override void GoToAddressedSpace(string? spaceAddress, long interestID) => Call("_GoToAddressedSpace", spaceAddress, interestID);
    public override void GetCountryIcon() => Call("_GetCountryIcon");
    public override void GetTopSpaces(long interestId, string? currentMarker, int pageSize) => Call("_GetTopSpaces", interestId, currentMarker, pageSize);
    public override void GetMarks(long interestId) => Call("_GetMarks", interestId);
    public override void ReplayIntroVideo() => Call("_ReplayIntroVideo");
    public override void SetNewPostBtnVisibility(bool visible) => Call("_SetNewPostBtnVisibility", visible);
    public override void GetLeaderboard(string? marker, int pageSize, long interestId) => Call("_GetSpacesRank", marker, pageSize, interestId);
    public override void LockBackBtn(int flag) => Call("_LockBackBtn", flag);
    public override void OpenURL(string? url) => Call("_OpenUrl", url);
    public override void GetLowSocialScaleFilter() => Call("_GetLowSocialScaleFilter");

    /// <summary>
    /// With no arguments the bare name is logged, without a trailing space. Otherwise string.Join
    /// turns each value into text in the current culture, and a null becomes nothing between its
    /// commas. A single null string, as from WriteLog(null), is still wrapped in a one-element
    /// array, so args itself is not null and its Length can be read.
    /// </summary>
    private static void Call(string hostMethod, params object?[] args) =>
        Log.Info(args.Length == 0 ? hostMethod : $"{hostMethod} {string.Join(", ", args)}");
}
