/*
 * Answers what the program asks of its host without a phone. The constructor loads sample texts
 * into fields; some requests return them directly, others deliver them to a scene receiver through
 * the delegate that Answer makes, run at once or after a delay by WindowsBridgeUtility. Answer
 * notes the asking scene, so it has to be called when the request comes in, not when the delay
 * ends. Picture requests take an id from GetExternalTexturePtr, and PictureAddress swaps any
 * address outside the configured bases for the placeholder. Many other calls just log a line or do
 * nothing.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Brimvale.Platform;

namespace Brimvale;

/// <summary>
/// Stands in for the host on the desktop: data come from development texts, later answers reach the current scene's
/// receiver through the dispatcher, notices become log lines and pictures are fetched from the image server.
/// </summary>
public sealed class WindowsBridge : BaseOSBridge
{
    public const string ResourceFolder = "host/";

    private const long GrayInterestId = 99;

    /// <summary>
    /// The next texture id to hand out; it is static, so ids go on counting down across bridge
    /// instances until ResetStatics.
    /// </summary>
    private static int imageIdentifier = -1;

    private readonly ConnectionSettings settings;
    private readonly Action<Uri> openUrl;

    /// <summary>
    /// Each text is null when loadText finds none, and that null is then what the caller or
    /// receiver gets.
    /// </summary>
    public string? interestJson;
    public string? spacesJson;
    public string? preDefinedLogosString;
    public string? posts;
    public string? morePosts;
    public string? marks;
    public string? relatedspaces;
    public string? topSpaces;
    public string? postList;
    public string? leaderboardSpaces;
    public string? myTopSpace;

    public WindowsBridge() : this(ConnectionSettings.Current, name => Engine.Current.Resources.LoadText(name)) { }

    /// <summary>
    /// loadText is given names with the folder in front, such as "host/interests". Passing openUrl
    /// replaces the launch of a system program, while OpenURL still checks the address first.
    /// </summary>
    public WindowsBridge(ConnectionSettings settings, Func<string, string?> loadText, Action<Uri>? openUrl = null)
    {
        this.settings = settings;
        this.openUrl = openUrl ?? OpenWithDefaultHandler;
        interestJson = loadText(ResourceFolder + "interests");
        spacesJson = loadText(ResourceFolder + "my_spaces");
        preDefinedLogosString = loadText(ResourceFolder + "predefined_logos");
        posts = loadText(ResourceFolder + "trending_posts");
        morePosts = loadText(ResourceFolder + "more_posts");
        marks = loadText(ResourceFolder + "marks");
        relatedspaces = loadText(ResourceFolder + "related_spaces");
        topSpaces = loadText(ResourceFolder + "top_spaces");
        postList = loadText(ResourceFolder + "posts_list");
        leaderboardSpaces = loadText(ResourceFolder + "leaderboard");
        myTopSpace = loadText(ResourceFolder + "my_top_space");
    }

    /// <summary>The names of the development texts, in the order of the fields they fill.</summary>
    public static readonly string[] ResourceNames =
    [
        "interests", "my_spaces", "predefined_logos", "trending_posts", "more_posts", "marks",
        "related_spaces", "top_spaces", "posts_list", "leaderboard", "my_top_space",
    ];

    public static nint GetTexturePointerById(int id) => WindowsBridgeUtility.GetTexturePointerById(id);

    public override void ModuleLoaded() { }
    public override string? GetWebSocketPath() => settings.WebSocketUrl(AppManager.worldType);
    /// <summary>
    /// Every world other than civilized uses the gray base. UnderImageBase also joins relative
    /// picture paths to this value, so changing it changes where those pictures are fetched.
    /// </summary>
    public override string? GetPhotosPath() => AppManager.worldType == Constants.WorldType.civilized ? settings.ImagesUrl : settings.GrayImagesUrl;
    public override void changeWorldType(Constants.WorldType worldtype) { }
    public override void enteredInterest(long interestID) { }
    public override void OpenSpaceProfile(SpaceEntity space) => NotShown("profile of space " + Dec(space.uniqueId));
    public override void editMySpace(long spaceID, long interestID) { }
    public override void buySpace(long spaceID, long interestID, long x, long y, long z) { }
    public override void SetSpacesExplorationMode(int enumValue) { }
    public override void OpenVrIntro() => NotShown("VR intro");
    public override void OpenGreyWorldIntro() => NotShown("gray world intro");
    public override string? GetToken() => settings.Token;
    public override void RefreshToken() { }
    public override void ShowLiveUsers(string? userIds, long intresetID, int count) { }

    public override nint GetExternalTexturePtr()
    {
        // Returns the present value and steps down by one: the first call gives -1 and leaves -2
        // for the next.
        int id = imageIdentifier;
        imageIdentifier = id - 1;
        return id;
    }

    public override void LoadImageFromOS(string? ImageUrl, int size, int texturePtr, long thumbVer) =>
        LoadImageFromOS(ImageUrl, size, texturePtr, thumbVer, null);

    public override void LoadImageFromOS(string? imageUrl, int size, int texturePtr, long thumbVer, string? pathHash)
    {
        var address = PictureAddress(imageUrl);
        // A refused address has already become the placeholder, so an empty result means that the
        // placeholder setting itself is empty.
        if (address.Length == 0)
        {
            Log.Warning($"No image address configured; texture {texturePtr} stays empty");
            return;
        }
        WindowsBridgeUtility.LoadRandomHttpImage(address, texturePtr);
    }

    public override void OpenHeatMapDialog(long id, long interestID) => Log.Info("Dialog Is Open");
    public override void ClaimSpace(long interestID) { }
    public override void DestroyMyTexture(int texturePtr) => WindowsBridgeUtility.RemoveTexture(texturePtr);
    public override void SelectSpaceFilter() => NotShown("space filter");
    public override void CreateNewPost() => NotShown("new-post screen");
    public override string? RequestInterestsData() => interestJson;
    public override string? RequestMySpacesData() => AppManager.worldType == Constants.WorldType.civilized ? spacesJson : GrayMySpaces;
    public override string? GetPredefinedLogos() => preDefinedLogosString;
    public override bool SendMySpacePosition(float x, float y) => false;
    public override bool SendBlockPosition(float x, float y, float size) => false;
    public override void OpenTutorialVideo() => NotShown("tutorial video");
    public override void WriteLog(string? text) { }

    /// <summary>
    /// The paging and place arguments are not used; the same sample page answers every request.
    /// Answer runs now and notes the scene, but the lambda reads the posts field when it fires, so
    /// a text swapped in during the delay is the one delivered.
    /// </summary>
    public override void GetTrendings(string? marker, int spacesLimit, long interestId, int x, int y, int radius, int postsLimit) =>
        WindowsBridgeUtility.DelayedStringResponse(2f, posts, Answer<SpacesOSReciever>("_ReceiveTrendingPostsInLocation", r => r._ReceiveTrendingPostsInLocation(posts)));

    public override void ShowPost(long postId, long interestId, long spaceId) => Log.Info("Showing post id : " + Dec(postId));
    public override void ShowPostPopup(string? json) { }

    public override void GetMorePosts(string? postsMarker, long spaceId, long interestId, int x, int y, int radius, int postsLimit) =>
        WindowsBridgeUtility.DelayedStringResponse(2f, morePosts, Answer<SpacesOSReciever>("_ReceiveMorePosts", r => r._ReceiveMorePosts(morePosts)));

    public override void GetMyTopSpace(long interestId) =>
        WindowsBridgeUtility.DelayedStringResponse(0.5f, myTopSpace, Answer<BaseOSReceiver>("_SetMyTopSpaceRank", r => r._SetMyTopSpaceRank(myTopSpace)));

    /// <summary>
    /// The trailing call runs the answer on the spot, so the receiver is called before this method
    /// returns.
    /// </summary>
    public override void GetRelatedSpacesList(long spaceId, string? serverMarker, int pageSize, int seed) =>
        Answer<SpacesOSReciever>("_SetRelatedSpacesList", r => r._SetRelatedSpacesList(relatedspaces))();

    public override void CreateSpaceInGW(long x, long y) => Log.Info("long press at point : x " + Dec(x) + " y " + Dec(y));
    public override void CreateSpaceInGWAtRandomLocation() => Log.Info("Random space is going to be granted");
    public override void OnInterestLoaded(long id) => Log.Info("interest loading complete");

    public override bool SendPostPosition(float x, float y, float size)
    {
        Log.Info("Post Position Sent");
        // Returning true comes first; the receiver's _UnFreezeSpaceScene follows after the delay,
        // if the same scene is still active.
        WindowsBridgeUtility.DelayedVoidResponse(5f, Answer<SpacesOSReciever>("_UnFreezeSpaceScene", r => r._UnFreezeSpaceScene("")));
        return true;
    }

    public override void SendInterestId(long interestId) { }

    public override void GetPostsList(long spaceId, long startWith, string? marker, int postsPerPage, int direction)
    {
        // The page is made before the delay and held in a local, so unlike the other delayed
        // answers it does not follow later changes to the postList field.
        var page = PostsListOf(spaceId);
        WindowsBridgeUtility.DelayedStringResponse(0.2f, page, Answer<SpacesOSReciever>("_SetPostsList", r => r._SetPostsList(page)));
    }

    /// <summary>The sample page answers for whichever space was asked, so every space's gallery shows it.</summary>
    private string? PostsListOf(long spaceId)
    {
        if (postList is null) return null;
        try
        {
            var page = Newtonsoft.Json.Linq.JObject.Parse(postList);
            // Sets or adds the id on a freshly parsed copy, leaving postList as it was: asked for
            // space 17, the page goes out with "spaceID":17.
            page["spaceID"] = spaceId;
            // A text that does not parse as a JSON object is sent unchanged, through the catch
            // below.
            return page.ToString(Newtonsoft.Json.Formatting.None);
        }
        catch (Newtonsoft.Json.JsonException) { return postList; }
    }

    public override void GetSpaceInfo(long spaceId)
    {
        var info = SpaceInfoOf(spaceId);
        Answer<SpacesOSReciever>("_SetSpaceInfo", r => r._SetSpaceInfo(info))();
    }

    /// <summary>The sample details told of the space asked for: its id, and its name and logo where the scene shows it.</summary>
    private string SpaceInfoOf(long spaceId)
    {
        // Inactive objects are searched too, so a space that is hidden at the moment still lends
        // its name and logo. Objects with no entity yet are passed over.
        var shown = Engine.Current.FindObjectsOfType<SpaceObject>(includeInactive: true)
            .Select(o => o.SpaceEntity).FirstOrDefault(e => e is not null && e.uniqueId == spaceId);
        // Parsed anew for each request, so one space's name or logo never carries over to the
        // next.
        var info = Newtonsoft.Json.Linq.JObject.Parse(SpaceInfo);
        var model = (Newtonsoft.Json.Linq.JObject)info["space_model"]!;
        model["space_id"] = spaceId;
        if (shown is not null)
        {
            model["space_name"] = shown.spacenName;
            // Without a logo address of its own the space keeps the sample picture.
            if (shown.getLogoURL() is { Length: > 0 } logo) model["image_url"] = logo;
        }
        return info.ToString(Newtonsoft.Json.Formatting.None);
    }

    public override void FollowSpace(long spaceId) { }
    public override void FavoritePost(long PostID) => Log.Info("Favorite Post : " + Dec(PostID));
    public override void UnFavoritePost(long PostID) => Log.Info("UnFavorite Post : " + Dec(PostID));
    public override void LikePost(long postID, int likesCount) => Log.Info("Like Post : " + Dec(postID) + " " + Dec(likesCount));
    public override void DisLikePost(long postID, int disLikesCount) => Log.Info("DisLike Post : " + Dec(postID) + " " + Dec(disLikesCount));
    public override void CommentOnPost(long postId) => Log.Info("Comment On Post : " + Dec(postId));
    public override void SharePost(long postId) => Log.Info("sharing post with : " + Dec(postId));
    public override void Search(string? query) => Log.Info("Searching for " + query);
    /// <summary>The host's player is stood in for by one in the window, fed from the configured image server.</summary>
    public override void PlayVideo(long postId, float x, float y, int width, int height) =>
        DesktopVideoOverlay.Ensure(Engine.Current).Play(postId, x, y, width, height, settings.ImagesUrl);
    public override void UnfollowSpace(long spaceId, string? name) => Log.Info("Unfollow + " + Dec(spaceId));
    /// <summary>
    /// Looks for an overlay rather than calling Ensure, so closing does not build one just to stop
    /// it.
    /// </summary>
    public override void CloseVideo() => Engine.Current.FindObjectOfType<DesktopVideoOverlay>()?.Stop();
    public override void GoToAddressedSpace(string? spaceAddress, long interestID) => Log.Info("GoToAddressedSpace = " + spaceAddress);
    public override void GetCountryIcon() => Log.Info("GetCountryIcon");

    public override void GetTopSpaces(long interestId, string? currentMarker, int pageSize) =>
        Answer<SpacesOSReciever>("_SetTopSpacesList", r => r._SetTopSpacesList(topSpaces))();

    public override void GetMarks(long interestId) => Answer<SpacesOSReciever>("_SetMarks", r => r._SetMarks(marks))();
    public override void ReplayIntroVideo() => NotShown("intro video");
    public override void SetNewPostBtnVisibility(bool visible) { }

    public override void GetLeaderboard(string? marker, int pageSize, long interestId) =>
        WindowsBridgeUtility.DelayedStringResponse(2f, leaderboardSpaces, Answer<BaseOSReceiver>("_SetSpacesRank", r => r._SetSpacesRank(leaderboardSpaces)));

    public override void LockBackBtn(int flag) => Log.Info("Lock " + Dec(flag));

    public override void OpenURL(string? url)
    {
        if (!WebAddress.TryParse(url, out var uri))
        {
            Log.Warning("OpenURL refused an address that is not http or https : " + url);
            return;
        }
        // Starting the system's opener can throw, for instance when that program is not installed;
        // the failure is logged and does not reach the caller.
        try { openUrl(uri); }
        catch (Exception e) { Log.Error($"OpenURL could not open {uri} : {e.Message}"); }
    }

    public override void GetLowSocialScaleFilter() =>
        Answer<SpacesOSReciever>("_SetLowSocialScaleFilter", r => r._SetLowSocialScaleFilter("220"))();

    /// <summary>The host's own screens have no stand-in here: a line says what the button asked for.</summary>
    private static void NotShown(string screen) => Log.Info("The host would open its " + screen + "; a desktop shows none");

    internal static void ResetStatics() => imageIdentifier = -1;

    /// <summary>
    /// Pictures come only from the configured image bases; any other address gets the placeholder picture. The
    /// configured texts name their pictures by paths under the current world's base, since its address is known only
    /// when the program runs.
    /// </summary>
    internal string PictureAddress(string? requested)
    {
        // Null cannot be a dictionary key, so it goes round the store and ends at the placeholder.
        if (requested is null) return WorkOutPictureAddress(requested);
        // A relative path is read under the current world's base (see GetPhotosPath).
        var world = AppManager.worldType;
        // The same relative path leads elsewhere in another world, so a change of world empties
        // the store. So does reaching 4096 entries: the next request clears them all, even if its
        // own address was among them, and the count never passes the limit.
        if (world != addressesOf || addressOf.Count >= MaxAddressesKept)
        {
            addressOf.Clear();
            addressesOf = world;
        }
        if (!addressOf.TryGetValue(requested, out var address)) addressOf[requested] = address = WorkOutPictureAddress(requested);
        return address;
    }

    // Addresses worked out, by the text asked for: a space's logo is asked for again each time it comes back into view.
    private readonly Dictionary<string, string> addressOf = new();
    /// <summary>
    /// The world the stored addresses belong to. Its starting value does no harm if it is wrong,
    /// since the store is still empty then.
    /// </summary>
    private Constants.WorldType addressesOf;
    private const int MaxAddressesKept = 4096;

    private string WorkOutPictureAddress(string? requested)
    {
        // A full web address is tried first, then a path under the current base. Both are checked
        // against the bases below after any joining, because a path can climb out: under a base
        // ending in /images/, "logos/7.png" becomes /images/logos/7.png, but "../7.png" becomes
        // /7.png.
        if (WebAddress.TryParse(requested, out var uri) || UnderImageBase(requested, out uri))
        {
            foreach (var rootUri in ImageRoots)
                if (rootUri.IsBaseOf(uri) && uri.Query.Length == 0)
                    return uri.AbsoluteUri;
        }
        return settings.PlaceholderImageUrl;
    }

    // The image bases read once: every picture of a space coming into view is checked against them.
    private Uri[]? imageRoots;

    /// <summary>
    /// A setting that is not an absolute address is left out; with neither usable, every picture
    /// becomes the placeholder.
    /// </summary>
    private Uri[] ImageRoots => imageRoots ??= new[] { settings.ImagesUrl, settings.GrayImagesUrl }
        .Select(root => Uri.TryCreate(root, UriKind.Absolute, out var made) ? made : null).OfType<Uri>().ToArray();

    private bool UnderImageBase(string? path, [NotNullWhen(true)] out Uri? uri)
    {
        // Requiring a relative path matters: joining an absolute address to the root would discard
        // the root. The base should end in a slash, as Uri drops whatever follows the last one
        // when it joins.
        uri = null;
        return !string.IsNullOrEmpty(path) && Uri.TryCreate(path, UriKind.Relative, out var relative)
            && Uri.TryCreate(GetPhotosPath(), UriKind.Absolute, out var root) && Uri.TryCreate(root, relative, out uri);
    }

    /// <summary>
    /// The receiver is looked up when the answer fires. An answer nobody waits for is dropped without a word: the
    /// asking scene has gone since, or it never had a receiver of that kind (the gray world's spaces store asks what
    /// the spaces world asks). Only a receiver missing from the scene that asked is a fault worth a warning.
    /// </summary>
    private static Action Answer<TReceiver>(string call, Action<TReceiver> deliver) where TReceiver : BaseOSReceiver
    {
        var engine = Engine.Current;
        // Scene and receiver are noted at request time. If the scene had no such receiver, or
        // another scene is active when the answer fires, it is dropped silently; if the receiver
        // was there and has since gone from the same scene, the warning below is logged.
        var asked = engine.Scenes.ActiveScene;
        bool awaited = BaseOSReceiver.InCurrentScene<TReceiver>(engine) is not null;
        return () =>
        {
            if (!awaited || engine.Scenes.ActiveScene != asked) return;
            var receiver = BaseOSReceiver.InCurrentScene<TReceiver>(engine);
            if (receiver is null)
            {
                engine.Log.Warning($"No {typeof(TReceiver).Name} in scene {engine.Scenes.ActiveScene.Name} for {call}; answer dropped");
                return;
            }
            // Keeps a receiver's failure from reaching whoever runs the answer, which for the
            // undelayed calls is the code that made the request.
            try { deliver(receiver); }
            catch (Exception e) { engine.Log.Error($"{call} failed : {e.Message}"); }
        };
    }

    private static string Dec(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Worked out on each read because it contains the configured image address. That address is
    /// joined straight to "predefined_logos/149.png", so it has to end in a slash.
    /// </summary>
    private string SpaceInfo =>
        "{\"is_verified\":true,\"user_blocked\":false,\"owner_blocked\":false,\"is_favorite\":true,\"followings_Count\":4," +
        "\"space_model\":{\"space_id\":500325119,\"space_name\":\"Harbour Lights\",\"image_url\":\"" + settings.ImagesUrl +
        "predefined_logos/149.png\",\"social_scale\":130,\"number_of_posts\":30," +
        "\"followers_Info\":{\"is_followed\":true,\"followers_count\":1}}}";

    /// <summary>
    /// The invariant culture keeps 0.5 from being written as 0,5 on some systems, which would break
    /// the JSON. Doubled braces give literal ones, and date fills both the creation and the
    /// logo-change field.
    /// </summary>
    private static string GraySpace(long id, long x, long y, double xDisp, double yDisp, double sizeFactor, long flags, long logoId, long date, string zip) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{{\"space\":{{\"id\":{id},\"space_id\":0,\"space_name\":\"dhhshss\",\"x\":{x},\"y\":{y},\"z\":0,\"x_disp\":{xDisp},\"y_disp\":{yDisp},\"z_disp\":0," +
            $"\"size_factor\":{sizeFactor:R},\"flags\":{flags},\"logo_id\":{logoId},\"logo_image_type\":\"png\",\"create_date\":{date},\"logo_last_changed\":{date},\"zip_code\":\"{zip}\"," +
            $"\"coolness\":0,\"social_scale\":0,\"purchase_price\":0,\"osFlags\":0,\"type\":0,\"description\":\"\",\"photoUrl\":\"\",\"is_sensitive\":false}},\"interestId\":{GrayInterestId}}}");

    private static readonly string GrayMySpaces = "[" +
        GraySpace(5559811, -50, -15, 0.5, 0.8, 0.882763299473597, 4, 166, 1575292406, "XSS998U999V") + "," +
        GraySpace(5559812, -75, 50, 0, 0, 0.23586387327229053, 0, 164, 1575295593, "XST9973AABS") + "]";

    private static void OpenWithDefaultHandler(Uri uri)
    {
        // With no shell in between, the address goes to the opener as a single argument, so
        // characters such as & are not read as commands.
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows()) start.FileName = "explorer.exe";
        else if (OperatingSystem.IsMacOS()) start.FileName = "open";
        else start.FileName = "xdg-open";
        start.ArgumentList.Add(uri.AbsoluteUri);
        // Disposing releases just the handle; the started program runs on.
        using var process = Process.Start(start);
    }
}
