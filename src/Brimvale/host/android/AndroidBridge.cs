/*
 * Forwards the app's host operations to static methods of a Java class. The overrides only pick a
 * method name and arguments, then go through Call, Text or Flag according to whether nothing, a
 * string or a bool comes back; these hand over to JavaInterop.Current. The class name is static
 * state, cached on first use, and so is the counter behind GetExternalTexturePtr, which is
 * answered here without a Java call. ResetStatics puts both back to their start.
 */
namespace Brimvale;

/// <summary>Each host operation is one static call, by name, on the host application's bridge class.</summary>
public sealed class AndroidBridge : BaseOSBridge
{
    public const string HelperClassPath = "brimvaleapp.module.BrimvaleBridge";

    /// <summary>
    /// Holds the class name once JavaClass has been read, and null before that. It is a copy, so a
    /// later change of androidHelperClassPath has no effect on calls until ResetStatics clears it.
    /// </summary>
    private static string? androidJavaClass;

    /// <summary>
    /// Writes a static property from an instance constructor, so creating another bridge sets the
    /// path for all of them. The cached name is left as it is.
    /// </summary>
    public AndroidBridge() => androidHelperClassPath = HelperClassPath;

    public static string androidHelperClassPath { get; private set; } = HelperClassPath;

    /// <summary>
    /// The next texture id, shared by all instances; it can be read from outside but is changed
    /// only by GetExternalTexturePtr and ResetStatics.
    /// </summary>
    public static int imageIdentifier { get; private set; } = -1;

    /// <summary>
    /// Read again on each call and not stored, so when JavaInterop.Current changes, the next
    /// operation already goes to the new one.
    /// </summary>
    private static IJavaInterop Java => JavaInterop.Current;

    /// <summary>
    /// The path is copied on the first read and the copy is returned from then on. Calls must go
    /// through this property and not the field, which may still be null.
    /// </summary>
    private static string JavaClass => androidJavaClass ??= androidHelperClassPath;

    /// <summary>
    /// Java answers with an int, which is widened to nint. It is a static method that needs no
    /// bridge instance, but it uses the same cached class name as the overrides.
    /// </summary>
    public static nint GetGLTexturePointerById(int id) => Java.CallStaticInt(JavaClass, "_GetGLTexturePointerById", [id]);

    /// <summary>
    /// The string that Java returns is dropped. Data goes over as the single element of the
    /// argument array, also when it is null.
    /// </summary>
    public static void callAndroid(string? data) => Java.CallStaticString(JavaClass, "testApp", [data]);

    public override void ModuleLoaded() => Call("_ModuleLoaded");
    /// <summary>
    /// The host's answer is passed on unchanged and may be null, which is why Attachment.BuildURL
    /// puts a fallback behind this call.
    /// </summary>
    public override string? GetWebSocketPath() => Text("_GetWebSocketPath");
    public override string? GetPhotosPath() => Text("_GetPhotosPath");
    /// <summary>
    /// The cast sends the enum's number, since without it a boxed .NET enum would go to the interop
    /// layer. Renumbering WorldType therefore changes what the host receives.
    /// </summary>
    public override void changeWorldType(Constants.WorldType worldtype) => Call("_ChangeWorldType", (int)worldtype);
    public override void enteredInterest(long interestID) => Call("_InterestEntered", interestID);
    /// <summary>
    /// Only these two values of the entity cross to the host. They are read here, so a null space
    /// throws before any Java call is made.
    /// </summary>
    public override void OpenSpaceProfile(SpaceEntity space) => Call("_OpenSpaceProfile", space.uniqueId, space.isInteresting);
    public override void editMySpace(long spaceID, long interestID) => Call("_EditMySpace", spaceID, interestID);
    public override void buySpace(long spaceID, long interestID, long x, long y, long z) => Call("_BuySpace", spaceID, interestID, x, y, z);
    public override void SetSpacesExplorationMode(int enumValue) => Call("_SetSpacesExplorationMode", enumValue);
    public override void OpenVrIntro() => Call("_OpenVrIntro");
    public override void OpenGreyWorldIntro() => Call("_OpenGreyWorld");
    public override string? GetToken() => Text("_GetToken");
    public override void RefreshToken() => Call("_RefreshToken");
    public override void ShowLiveUsers(string? userIds, long intresetID, int count) => Call("_showLiveUsers", userIds, intresetID, count);

    /// <summary>
    /// Gives out -1, then -2, -3 and so on, without asking the host. The negative number is an
    /// identifier to pass along, as LoadImageFromOS and DestroyMyTexture take an int texturePtr,
    /// and not a memory address.
    /// </summary>
    public override nint GetExternalTexturePtr()
    {
        int id = imageIdentifier;
        imageIdentifier = id - 1;
        return id;
    }

    public override void LoadImageFromOS(string? ImageUrl, int size, int texturePtr, long thumbVer) => Call("_LoadImage", ImageUrl, size, texturePtr, thumbVer);
    /// <summary>
    /// Both overloads call "_LoadImage", with four or five arguments, so the argument count is what
    /// tells them apart on the Java side. A null pathHash is still sent as the fifth argument.
    /// </summary>
    public override void LoadImageFromOS(string? imageUrl, int size, int texturePtr, long thumbVer, string? pathHash) => Call("_LoadImage", imageUrl, size, texturePtr, thumbVer, pathHash);
    public override void OpenHeatMapDialog(long id, long interestID) => Call("_OpenHeatMapDialog", id, interestID);
    public override void ClaimSpace(long interestID) => Call("_ClaimSpace", interestID);
    public override void DestroyMyTexture(int texturePtr) => Call("_DestroyMyTexture", texturePtr);
    public override void SelectSpaceFilter() => Call("_SelectSpaceFilter");
    public override void CreateNewPost() => Call("_CreateNewPost");
    public override string? RequestInterestsData() => Text("_GetInterestBounds");
    /// <summary>
    /// The host method is looked up by this exact text, so "_GetAllMySpacs" must stay as spelled
    /// here unless the Java class changes with it. The compiler does not check any of these names.
    /// </summary>
    public override string? RequestMySpacesData() => Text("_GetAllMySpacs");
    public override string? GetPredefinedLogos() => Text("_GetPredefinedLogos");
    /// <summary>
    /// Unlike in the other two bridges, the bool is the host's own answer, and it is returned
    /// unchanged.
    /// </summary>
    public override bool SendMySpacePosition(float x, float y) => Flag("_SendMySpacePosition", x, y);
    public override bool SendBlockPosition(float x, float y, float size) => Flag("_SetBlockPosition", x, y, size);
    public override void OpenTutorialVideo() => Call("_OpenTutorialVideo");
    public override void WriteLog(string? text) => Call("_WriteLog", text);
    /// <summary>
    /// Arguments are matched by position, so their order here is part of the contract with the
    /// host. Ids are boxed as long and the other numbers as int; changing a parameter's type
    /// changes what the interop layer is given.
    /// </summary>
    public override void GetTrendings(string? marker, int spacesLimit, long interestId, int x, int y, int radius, int postsLimit) => Call("_GetTrendingPostsInLocation", marker, spacesLimit, interestId, x, y, radius, postsLimit);
    public override void ShowPost(long postId, long interestId, long spaceId) => Call("_ShowPost", postId, interestId, spaceId);
    public override void ShowPostPopup(string? json) => Call("_ShowPostPopup", json);
    public override void GetMorePosts(string? postsMarker, long spaceId, long interestId, int x, int y, int radius, int postsLimit) => Call("_GetMorePosts", postsMarker, spaceId, interestId, x, y, radius, postsLimit);
    public override void GetMyTopSpace(long interestId) => Call("_GetMyTopSpaceRank", interestId);
    public override void GetRelatedSpacesList(long spaceId, string? serverMarker, int pageSize, int seed) => Call("_GetRelatedSpacesList", spaceId, serverMarker, pageSize, seed);
    public override void CreateSpaceInGW(long x, long y) => Call("_CreateSpaceInGW", x, y);
    public override void CreateSpaceInGWAtRandomLocation() => Call("_CreateSpaceInGWAtRandomLocation");
    public override void OnInterestLoaded(long id) => Call("_OnInterestLoaded", id);
    public override bool SendPostPosition(float x, float y, float size) => Flag("_SetMediaPostPosition", x, y, size);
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

    internal static void ResetStatics()
    {
        // The cached name must be cleared along with the path, otherwise JavaClass would go on
        // returning the old copy.
        androidJavaClass = null;
        androidHelperClassPath = HelperClassPath;
        imageIdentifier = -1;
    }

    /// <summary>
    /// The params array makes one object array of the arguments. A lone null string, as in
    /// OpenURL(null), becomes an array holding one null, and an operation without arguments passes
    /// an empty array, so the interop layer does not get a null array from these overrides.
    /// </summary>
    private static void Call(string method, params object?[] args) => Java.CallStatic(JavaClass, method, args);
    private static string? Text(string method, params object?[] args) => Java.CallStaticString(JavaClass, method, args);
    private static bool Flag(string method, params object?[] args) => Java.CallStaticBool(JavaClass, method, args);
}
