/*
 * Stands in for the host in tests: each override adds its operation name and arguments to Calls,
 * in call order, and then returns a fixed or test-supplied answer. Tests set the answer properties
 * beforehand, run the code, and then read Calls directly or through CallsOf and CountOf. Recording
 * and both query methods lock the list itself, since calls can arrive from several threads.
 * Arguments are stored boxed with their declared types, so expected values must match in type as
 * well as in value.
 */
using Brimvale;

namespace Brimvale.Tests;

/// <summary>Records every host call by operation name with its arguments.</summary>
public sealed class RecordingBridge : BaseOSBridge
{
    /// <summary>
    /// The next texture id to hand out. It starts at -1 and goes down, so ids from this bridge are
    /// negative until the counter would wrap.
    /// </summary>
    private int imageIdentifier = -1;
    /// <summary>
    /// Lock this list when reading it directly while other threads may still record, as the two
    /// query methods do.
    /// </summary>
    public List<(string Name, object?[] Args)> Calls { get; } = new();
    /// <summary>
    /// This and the four properties below are read at the moment of the call, so a test can change
    /// an answer between two requests. Left alone, they answer with an empty string, not null.
    /// </summary>
    public string PhotosPath { get; set; } = "";
    public string WebSocketPath { get; set; } = "";
    public string Token { get; set; } = "";
    public string InterestsJson { get; set; } = "";
    public string MySpacesJson { get; set; } = "";

    public IEnumerable<object?[]> CallsOf(string name)
    {
        // ToArray must run inside the lock: a lazy query would walk the list after the lock is
        // released and throw if a call were added meanwhile. An unknown name gives an empty
        // result, so a misspelt one looks the same as an operation that was not called.
        lock (Calls) return Calls.Where(c => c.Name == name).Select(c => c.Args).ToArray();
    }

    /// <summary>
    /// Without arguments the params array is empty, not null, so Args.Length is 0.
    /// </summary>
    public override void ModuleLoaded() => Record("ModuleLoaded");
    public override string? GetWebSocketPath() { Record("GetWebSocketPath"); return WebSocketPath; }
    public override string? GetPhotosPath() { Record("GetPhotosPath"); return PhotosPath; }
    /// <summary>
    /// The enumeration value is boxed as it is, so compare it with a Constants.WorldType member and
    /// not with its number.
    /// </summary>
    public override void changeWorldType(Constants.WorldType worldtype) => Record("changeWorldType", worldtype);
    public override void enteredInterest(long interestID) => Record("enteredInterest", interestID);
    public override void OpenSpaceProfile(SpaceEntity space) => Record("OpenSpaceProfile", space);
    public override void editMySpace(long spaceID, long interestID) => Record("editMySpace", spaceID, interestID);
    /// <summary>
    /// The five arguments are boxed as long; an expected array needs 5L where a plain 5 would not
    /// be equal.
    /// </summary>
    public override void buySpace(long spaceID, long interestID, long x, long y, long z) => Record("buySpace", spaceID, interestID, x, y, z);
    public override void SetSpacesExplorationMode(int enumValue) => Record("SetSpacesExplorationMode", enumValue);
    public override void OpenVrIntro() => Record("OpenVrIntro");
    public override void OpenGreyWorldIntro() => Record("OpenGreyWorldIntro");
    public override string? GetToken() { Record("GetToken"); return Token; }
    public override void RefreshToken() => Record("RefreshToken");
    public override void ShowLiveUsers(string? userIds, long intresetID, int count) => Record("ShowLiveUsers", userIds, intresetID, count);
    /// <summary>
    /// The postfix decrement returns the current id and then lowers it: -1 first, then -2. The call
    /// is recorded without the id, so a test that needs it must take it from the result or from a
    /// later call's texturePtr.
    /// </summary>
    public override nint GetExternalTexturePtr() { Record("GetExternalTexturePtr"); return imageIdentifier--; }
    public override void LoadImageFromOS(string? ImageUrl, int size, int texturePtr, long thumbVer) => Record("LoadImageFromOS", ImageUrl, size, texturePtr, thumbVer);
    /// <summary>
    /// Both overloads are recorded under one name. The number of arguments tells them apart: four
    /// without pathHash, five with it at index 4.
    /// </summary>
    public override void LoadImageFromOS(string? imageUrl, int size, int texturePtr, long thumbVer, string? pathHash) => Record("LoadImageFromOS", imageUrl, size, texturePtr, thumbVer, pathHash);
    public override void OpenHeatMapDialog(long id, long interestID) => Record("OpenHeatMapDialog", id, interestID);
    public override void ClaimSpace(long interestID) => Record("ClaimSpace", interestID);
    /// <summary>
    /// The id is recorded but not given back to the counter, so a destroyed texture's id is not
    /// handed out again.
    /// </summary>
    public override void DestroyMyTexture(int texturePtr) => Record("DestroyMyTexture", texturePtr);
    public override void SelectSpaceFilter() => Record("SelectSpaceFilter");
    public override void CreateNewPost() => Record("CreateNewPost");
    public override string? RequestInterestsData() { Record("RequestInterestsData"); return InterestsJson; }
    public override string? RequestMySpacesData() { Record("RequestMySpacesData"); return MySpacesJson; }
    /// <summary>
    /// This answer is fixed, with no property behind it, unlike the two data requests above.
    /// </summary>
    public override string? GetPredefinedLogos() { Record("GetPredefinedLogos"); return ""; }
    /// <summary>
    /// The position calls, here, in SendBlockPosition and in SendPostPosition, answer false, so a
    /// test cannot use this bridge to follow a caller's path for true.
    /// </summary>
    public override bool SendMySpacePosition(float x, float y) { Record("SendMySpacePosition", x, y); return false; }
    public override bool SendBlockPosition(float x, float y, float size) { Record("SendBlockPosition", x, y, size); return false; }
    public override void OpenTutorialVideo() => Record("OpenTutorialVideo");
    /// <summary>
    /// A null text is still recorded as one argument. Its declared type is string, so the compiler
    /// wraps it in a one-element array and does not take it for the params array itself.
    /// </summary>
    public override void WriteLog(string? text) => Record("WriteLog", text);
    /// <summary>
    /// The long interestId is at index 2, after the int spacesLimit. GetMorePosts below also has it
    /// at index 2, but there index 1 is a long spaceId.
    /// </summary>
    public override void GetTrendings(string? marker, int spacesLimit, long interestId, int x, int y, int radius, int postsLimit) => Record("GetTrendings", marker, spacesLimit, interestId, x, y, radius, postsLimit);
    public override void ShowPost(long postId, long interestId, long spaceId) => Record("ShowPost", postId, interestId, spaceId);
    public override void ShowPostPopup(string? json) => Record("ShowPostPopup", json);
    public override void GetMorePosts(string? postsMarker, long spaceId, long interestId, int x, int y, int radius, int postsLimit) => Record("GetMorePosts", postsMarker, spaceId, interestId, x, y, radius, postsLimit);
    public override void GetMyTopSpace(long interestId) => Record("GetMyTopSpace", interestId);
    public override void GetRelatedSpacesList(long spaceId, string? serverMarker, int pageSize, int seed) => Record("GetRelatedSpacesList", spaceId, serverMarker, pageSize, seed);
    public override void CreateSpaceInGW(long x, long y) => Record("CreateSpaceInGW", x, y);
    public override void CreateSpaceInGWAtRandomLocation() => Record("CreateSpaceInGWAtRandomLocation");
    public override void OnInterestLoaded(long id) => Record("OnInterestLoaded", id);
    public override bool SendPostPosition(float x, float y, float size) { Record("SendPostPosition", x, y, size); return false; }
    public override void SendInterestId(long interestId) => Record("SendInterestId", interestId);
    public override void GetPostsList(long spaceId, long startWith, string? marker, int postsPerPage, int direction) => Record("GetPostsList", spaceId, startWith, marker, postsPerPage, direction);
    public override void GetSpaceInfo(long spaceId) => Record("GetSpaceInfo", spaceId);
    public override void FollowSpace(long spaceId) => Record("FollowSpace", spaceId);
    public override void FavoritePost(long PostID) => Record("FavoritePost", PostID);
    public override void UnFavoritePost(long PostID) => Record("UnFavoritePost", PostID);
    public override void LikePost(long postID, int likesCount) => Record("LikePost", postID, likesCount);
    public override void DisLikePost(long postID, int disLikesCount) => Record("DisLikePost", postID, disLikesCount);
    public override void CommentOnPost(long postId) => Record("CommentOnPost", postId);
    public override void SharePost(long postId) => Record("SharePost", postId);
    public override void Search(string? query) => Record("Search", query);
    /// <summary>
    /// Three types are mixed here: postId is a long, x and y are floats, and width and height are
    /// ints. An expected array has to spell them as 1L, 2f, 2f, 3, 3.
    /// </summary>
    public override void PlayVideo(long postId, float x, float y, int width, int height) => Record("PlayVideo", postId, x, y, width, height);
    public override void UnfollowSpace(long spaceId, string? name) => Record("UnfollowSpace", spaceId, name);
    /// <summary>
    /// The facade's StopVideo ends up here, so a search of the list must use the bridge's name.
    /// </summary>
    public override void CloseVideo() => Record("CloseVideo");
    public override void GoToAddressedSpace(string? spaceAddress, long interestID) => Record("GoToAddressedSpace", spaceAddress, interestID);
    public override void GetCountryIcon() => Record("GetCountryIcon");
    public override void GetTopSpaces(long interestId, string? currentMarker, int pageSize) => Record("GetTopSpaces", interestId, currentMarker, pageSize);
    public override void GetMarks(long interestId) => Record("GetMarks", interestId);
    public override void ReplayIntroVideo() => Record("ReplayIntroVideo");
    public override void SetNewPostBtnVisibility(bool visible) => Record("SetNewPostBtnVisibility", visible);
    /// <summary>
    /// The interest comes last here, at index 2, whereas GetTopSpaces records it first, at index 0.
    /// </summary>
    public override void GetLeaderboard(string? marker, int pageSize, long interestId) => Record("GetLeaderboard", marker, pageSize, interestId);
    /// <summary>
    /// The flag is stored as an int, while SetNewPostBtnVisibility stores a bool, so 1 and true are
    /// not interchangeable in an expected array.
    /// </summary>
    public override void LockBackBtn(int flag) => Record("LockBackBtn", flag);
    public override void OpenURL(string? url) => Record("OpenURL", url);
    public override void GetLowSocialScaleFilter() => Record("GetLowSocialScaleFilter");

    // Host calls also come from connection threads in the websocket tests.
    private void Record(string name, params object?[] args)
    {
        // The names are string literals passed by each override, so renaming an operation does not
        // change what is recorded; the literal and the tests that search for it must be changed
        // together.
        lock (Calls) Calls.Add((name, args));
    }

    public int CountOf(string name)
    {
        // Count walks the list within the lock, so the number is exact for that moment, though a
        // running connection may add to it right afterwards. Names are matched with case, as in
        // CallsOf.
        lock (Calls) return Calls.Count(c => c.Name == name);
    }
}
