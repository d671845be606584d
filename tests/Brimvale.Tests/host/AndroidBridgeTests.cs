/*
 * Checks how AndroidBridge turns its operations into static Java calls. RecordingJava takes the
 * place of the Java side: it notes calls and thread events and returns fixed answers, and a test
 * installs it through JavaInterop.Current before using a bridge. Operations holds the expected
 * call of each operation, one theory runs the rows, and another test compares the number of rows
 * with the abstract methods of BaseOSBridge. The remaining tests cover attaching worker threads,
 * passing results back, texture ids and a call with no Java machine.
 */
using Brimvale.Platform;

namespace Brimvale.Tests;

/// <summary>
/// JavaInterop.Current is static, so a test that counts calls installs a new recorder first;
/// entries from earlier use would break the Assert.Single checks.
/// </summary>
public sealed class AndroidBridgeTests : AppTest
{
    private sealed class RecordingJava : IJavaInterop
    {
        /// <summary>
        /// Kind names the interop method used, and so the return type asked of Java. It tells a
        /// void call from a bool call of the same Java method.
        /// </summary>
        public List<(string Kind, string Class, string Method, object?[] Args)> Calls { get; } = new();

        public void CallStatic(string className, string method, object?[] args) => Calls.Add(("void", className, method, args));
        /// <summary>
        /// The fixed results "answer", true and 77 differ from null, false and 0, so a bridge that
        /// dropped the result would show.
        /// </summary>
        public string? CallStaticString(string className, string method, object?[] args) { Calls.Add(("string", className, method, args)); return "answer"; }
        public bool CallStaticBool(string className, string method, object?[] args) { Calls.Add(("bool", className, method, args)); return true; }
        public int CallStaticInt(string className, string method, object?[] args) { Calls.Add(("int", className, method, args)); return 77; }
        /// <summary>
        /// Filled from the worker thread, hence the lock on the list around each Add.
        /// </summary>
        public List<(string What, int Thread)> Threads { get; } = new();
        public ManualResetEventSlim Detached { get; } = new();
        public void AttachCurrentThread() { lock (Threads) Threads.Add(("attach", Environment.CurrentManagedThreadId)); }
        public void DetachCurrentThread()
        {
            lock (Threads) Threads.Add(("detach", Environment.CurrentManagedThreadId));
            // Set after the detach entry is in the list, so a test that has waited for it finds
            // the whole sequence there.
            Detached.Set();
        }
    }

    /// <summary>
    /// The true case makes the worker's action throw, and the same three thread entries are
    /// expected: detaching must not depend on the action ending normally.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_worker_thread_calls_the_host_between_attaching_and_detaching_itself(bool throws)
    {
        var java = new RecordingJava();
        JavaInterop.Current = java;
        int worker = 0;
        ThreadingHelper.RunOnSeperateThread(() =>
        {
            worker = Environment.CurrentManagedThreadId;
            // The recorder notes no thread for an ordinary call, so the next line adds the "call"
            // entry by hand from the same thread.
            new AndroidBridge().WriteLog("from a worker");
            lock (java.Threads) java.Threads.Add(("call", Environment.CurrentManagedThreadId));
            // Thrown after the call is recorded, so both cases can share the assertions below.
            if (throws) throw new InvalidOperationException("worker fault");
        });

        // Ten seconds is only an upper limit: the wait ends as soon as the worker detaches, and a
        // worker that never does fails the test instead of hanging it.
        Assert.True(java.Detached.Wait(TimeSpan.FromSeconds(10)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, worker);
        // The whole list is compared, so a second attach, a different order or an entry from
        // another thread fails as well.
        Assert.Equal(new[] { ("attach", worker), ("call", worker), ("detach", worker) }, java.Threads);
        Assert.Equal("_WriteLog", Assert.Single(java.Calls).Method);
    }

    /// <summary>
    /// uniqueId is above 2,147,483,647, so cutting it to 32 bits would change it, and it differs
    /// from spaceID, so passing the wrong id would show in the OpenSpaceProfile row.
    /// </summary>
    private static readonly SpaceEntity Space = new() { uniqueId = 9_000_000_001, isInteresting = true, spaceID = 5 };

    /// <summary>
    /// A row holds a label, the call, the Java method, the kind and the arguments. The literal
    /// types count, since the theory compares types: 1L stands for a long, 1 for an int, 1f for a
    /// float. The enum value grey is expected as the int 1. LoadImageFromOS4 and LoadImageFromOS5
    /// label two overloads that share _LoadImage and differ in the number of arguments.
    /// </summary>
    public static TheoryData<string, Action<AndroidBridge>, string, string, object?[]> Operations => new()
    {
        { "ModuleLoaded", b => b.ModuleLoaded(), "_ModuleLoaded", "void", [] },
        { "GetWebSocketPath", b => b.GetWebSocketPath(), "_GetWebSocketPath", "string", [] },
        { "GetPhotosPath", b => b.GetPhotosPath(), "_GetPhotosPath", "string", [] },
        { "changeWorldType", b => b.changeWorldType(Constants.WorldType.grey), "_ChangeWorldType", "void", [1] },
        { "enteredInterest", b => b.enteredInterest(5_000_000_000), "_InterestEntered", "void", [5_000_000_000L] },
        { "OpenSpaceProfile", b => b.OpenSpaceProfile(Space), "_OpenSpaceProfile", "void", [9_000_000_001L, true] },
        { "editMySpace", b => b.editMySpace(1, 2), "_EditMySpace", "void", [1L, 2L] },
        { "buySpace", b => b.buySpace(1, 2, 3, 4, 5), "_BuySpace", "void", [1L, 2L, 3L, 4L, 5L] },
        { "SetSpacesExplorationMode", b => b.SetSpacesExplorationMode(2), "_SetSpacesExplorationMode", "void", [2] },
        { "OpenVrIntro", b => b.OpenVrIntro(), "_OpenVrIntro", "void", [] },
        { "OpenGreyWorldIntro", b => b.OpenGreyWorldIntro(), "_OpenGreyWorld", "void", [] },
        { "GetToken", b => b.GetToken(), "_GetToken", "string", [] },
        { "RefreshToken", b => b.RefreshToken(), "_RefreshToken", "void", [] },
        { "ShowLiveUsers", b => b.ShowLiveUsers("1,2", 3, 2), "_showLiveUsers", "void", ["1,2", 3L, 2] },
        { "LoadImageFromOS4", b => b.LoadImageFromOS("u", 1, -1, 9), "_LoadImage", "void", ["u", 1, -1, 9L] },
        { "LoadImageFromOS5", b => b.LoadImageFromOS("u", 1, -1, 9, "h"), "_LoadImage", "void", ["u", 1, -1, 9L, "h"] },
        { "OpenHeatMapDialog", b => b.OpenHeatMapDialog(1, 2), "_OpenHeatMapDialog", "void", [1L, 2L] },
        { "ClaimSpace", b => b.ClaimSpace(3), "_ClaimSpace", "void", [3L] },
        { "DestroyMyTexture", b => b.DestroyMyTexture(-4), "_DestroyMyTexture", "void", [-4] },
        { "SelectSpaceFilter", b => b.SelectSpaceFilter(), "_SelectSpaceFilter", "void", [] },
        { "CreateNewPost", b => b.CreateNewPost(), "_CreateNewPost", "void", [] },
        { "RequestInterestsData", b => b.RequestInterestsData(), "_GetInterestBounds", "string", [] },
        { "RequestMySpacesData", b => b.RequestMySpacesData(), "_GetAllMySpacs", "string", [] },
        { "GetPredefinedLogos", b => b.GetPredefinedLogos(), "_GetPredefinedLogos", "string", [] },
        { "SendMySpacePosition", b => b.SendMySpacePosition(1.5f, 2.5f), "_SendMySpacePosition", "bool", [1.5f, 2.5f] },
        { "SendBlockPosition", b => b.SendBlockPosition(1, 2, 3), "_SetBlockPosition", "bool", [1f, 2f, 3f] },
        { "OpenTutorialVideo", b => b.OpenTutorialVideo(), "_OpenTutorialVideo", "void", [] },
        { "WriteLog", b => b.WriteLog("line"), "_WriteLog", "void", ["line"] },
        { "GetTrendings", b => b.GetTrendings("m", 1, -1, 2, 3, 4, 5), "_GetTrendingPostsInLocation", "void", ["m", 1, -1L, 2, 3, 4, 5] },
        { "ShowPost", b => b.ShowPost(1, 2, 3), "_ShowPost", "void", [1L, 2L, 3L] },
        { "ShowPostPopup", b => b.ShowPostPopup("{}"), "_ShowPostPopup", "void", ["{}"] },
        { "GetMorePosts", b => b.GetMorePosts("m", 1, 2, 3, 4, 5, 6), "_GetMorePosts", "void", ["m", 1L, 2L, 3, 4, 5, 6] },
        { "GetMyTopSpace", b => b.GetMyTopSpace(7), "_GetMyTopSpaceRank", "void", [7L] },
        { "GetRelatedSpacesList", b => b.GetRelatedSpacesList(1, null, 10, 3), "_GetRelatedSpacesList", "void", [1L, null, 10, 3] },
        { "CreateSpaceInGW", b => b.CreateSpaceInGW(1, 2), "_CreateSpaceInGW", "void", [1L, 2L] },
        { "CreateSpaceInGWAtRandomLocation", b => b.CreateSpaceInGWAtRandomLocation(), "_CreateSpaceInGWAtRandomLocation", "void", [] },
        { "OnInterestLoaded", b => b.OnInterestLoaded(8), "_OnInterestLoaded", "void", [8L] },
        { "SendPostPosition", b => b.SendPostPosition(1, 2, 3), "_SetMediaPostPosition", "bool", [1f, 2f, 3f] },
        { "SendInterestId", b => b.SendInterestId(-1), "_SetInterestId", "void", [-1L] },
        { "GetPostsList", b => b.GetPostsList(1, 2, null, 10, -1), "_GetPostsList", "void", [1L, 2L, null, 10, -1] },
        { "GetSpaceInfo", b => b.GetSpaceInfo(4), "_GetSpaceInfo", "void", [4L] },
        { "FollowSpace", b => b.FollowSpace(4), "_FollowSpace", "void", [4L] },
        { "FavoritePost", b => b.FavoritePost(4), "_FavoritePost", "void", [4L] },
        { "UnFavoritePost", b => b.UnFavoritePost(4), "_UnFavoritePost", "void", [4L] },
        { "LikePost", b => b.LikePost(4, 2), "_LikePost", "void", [4L, 2] },
        { "DisLikePost", b => b.DisLikePost(4, 2), "_DisLikePost", "void", [4L, 2] },
        { "CommentOnPost", b => b.CommentOnPost(4), "_CommentOnPost", "void", [4L] },
        { "SharePost", b => b.SharePost(4), "_SharePost", "void", [4L] },
        { "Search", b => b.Search("q"), "_GoToSearch", "void", ["q"] },
        { "PlayVideo", b => b.PlayVideo(4, 1, 2, 3, 4), "_PlayVideo", "void", [4L, 1f, 2f, 3, 4] },
        { "UnfollowSpace", b => b.UnfollowSpace(4, "n"), "_UnFollowSpace", "void", [4L, "n"] },
        { "CloseVideo", b => b.CloseVideo(), "_StopVideo", "void", [] },
        { "GoToAddressedSpace", b => b.GoToAddressedSpace("AB 1", 3), "_GoToAddressedSpace", "void", ["AB 1", 3L] },
        { "GetCountryIcon", b => b.GetCountryIcon(), "_GetCountryIcon", "void", [] },
        { "GetTopSpaces", b => b.GetTopSpaces(3, "m", 10), "_GetTopSpaces", "void", [3L, "m", 10] },
        { "GetMarks", b => b.GetMarks(3), "_GetMarks", "void", [3L] },
        { "ReplayIntroVideo", b => b.ReplayIntroVideo(), "_ReplayIntroVideo", "void", [] },
        { "SetNewPostBtnVisibility", b => b.SetNewPostBtnVisibility(true), "_SetNewPostBtnVisibility", "void", [true] },
        { "GetLeaderboard", b => b.GetLeaderboard("m", 25, 3), "_GetSpacesRank", "void", ["m", 25, 3L] },
        { "LockBackBtn", b => b.LockBackBtn(1), "_LockBackBtn", "void", [1] },
        { "OpenURL", b => b.OpenURL("https://x.example/"), "_OpenUrl", "void", ["https://x.example/"] },
        { "GetLowSocialScaleFilter", b => b.GetLowSocialScaleFilter(), "_GetLowSocialScaleFilter", "void", [] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_is_one_static_call_with_boxed_arguments(string operation, Action<AndroidBridge> call, string method, string kind, object?[] args)
    {
        var java = new RecordingJava();
        JavaInterop.Current = java;
        call(new AndroidBridge());

        // Single also fails on an extra call, so an operation may not make a second Java call on
        // the side.
        var (gotKind, gotClass, gotMethod, gotArgs) = Assert.Single(java.Calls);
        Assert.Equal(AndroidBridge.HelperClassPath, gotClass);
        Assert.StartsWith("brimvaleapp.", gotClass);
        Assert.Equal((method, kind), (gotMethod, gotKind));
        // Checked before the loop, which runs over the expected arguments: a shorter actual list
        // would throw there, and a longer one would pass unnoticed.
        Assert.True(args.Length == gotArgs.Length, operation + " passes " + gotArgs.Length + " arguments");
        for (int i = 0; i < args.Length; i++)
        {
            // An int 4 in place of a long 4 fails here. A null has no type, so an expected null,
            // as in GetRelatedSpacesList, matches only a null.
            Assert.Equal(args[i]?.GetType(), gotArgs[i]?.GetType());
            Assert.Equal(args[i], gotArgs[i]);
        }
    }

    [Fact]
    public void Operations_table_covers_the_whole_contract()
    {
        // Reflection counts each abstract overload as a method of its own, so each needs a row. A
        // new abstract method on BaseOSBridge fails this test until a row is added.
        int contract = typeof(BaseOSBridge).GetMethods().Count(m => m.IsAbstract);
        // GetExternalTexturePtr is no host call; it is counted below.
        Assert.Equal(contract - 1, Operations.Count());
    }

    [Fact]
    public void Results_pass_through_and_texture_ids_count_down_without_host_calls()
    {
        var java = new RecordingJava();
        JavaInterop.Current = java;
        var bridge = new AndroidBridge();
        Assert.Equal("answer", bridge.GetToken());
        Assert.True(bridge.SendPostPosition(0, 0, 0));
        // A static method, unlike the operations in the table; the recorder's 77 comes back as a
        // pointer and is cast to int for the comparison.
        Assert.Equal(77, (int)AndroidBridge.GetGLTexturePointerById(-1));
        Assert.Equal(("int", "_GetGLTexturePointerById"), (java.Calls[^1].Kind, java.Calls[^1].Method));
        // Taken after the calls above, so the last assertion measures only the texture id
        // requests.
        int before = java.Calls.Count;
        // The third id comes from a new bridge and still continues at -3, so the counter is shared
        // between instances. Starting at -1 requires that no id has been drawn from the counter
        // before this line.
        Assert.Equal(new[] { -1, -2, -3 }, new[] { (int)bridge.GetExternalTexturePtr(), (int)bridge.GetExternalTexturePtr(), (int)new AndroidBridge().GetExternalTexturePtr() });
        Assert.Equal(before, java.Calls.Count);
    }

    /// <summary>
    /// No recorder is installed here, and the exception must reach the caller of GetToken instead
    /// of turning into a null token.
    /// </summary>
    [Fact]
    public void Without_a_java_machine_a_call_fails_to_the_caller()
    {
        Assert.Throws<PlatformNotSupportedException>(() => new AndroidBridge().GetToken());
    }
}
