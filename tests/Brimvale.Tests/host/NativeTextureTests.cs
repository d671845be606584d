/*
 * Checks how native textures travel from a request by address and id to a bound texture, and how
 * they are let go. The first class works against the recorded bridge: it reads the calls that
 * reach the host and plays the host's report back by hand. The desktop tests instead run the real
 * bridge against an in-process sample server, stepping the host until downloads that finish on
 * other threads are bound. A recording graphics device, put in place before a picture is asked
 * for, shows which textures gained mipmaps and which were freed. The pointer table kept by the
 * bridge under each entity's id is the state most of these tests read back.
 */
using Brimvale.Platform;
using Brimvale.SampleServer;

namespace Brimvale.Tests;

public sealed class NativeTextureTests : AppTest
{
    [Fact]
    public void Empty_address_files_nothing_and_a_path_hash_picks_the_five_argument_load()
    {
        // An empty address must leave no callback filed and reach no host call: only the two later
        // requests appear, with 4 and 5 arguments. The last of them shows the order sent: address,
        // size as a number (large goes out as 4), texture id, index as a long, then the path hash.
        var ilu = ImageLoadingUtil.GetInstance();
        ilu.FetchNativeTexture("", ImageSize.small, -1, 0, () => { });
        Assert.False(ilu.IsFiled(-1));
        ilu.FetchNativeTexture("http://i/1.png", ImageSize.medium, -1, 4, () => { });
        ilu.FetchNativeTexture("http://i/2.png", ImageSize.large, -2, 5, "hash", () => { });
        Assert.Equal(new[] { 4, 5 }, Bridge.CallsOf("LoadImageFromOS").Select(a => a.Length));
        Assert.Equal(new object?[] { "http://i/2.png", 4, -2, 5L, "hash" }, Bridge.CallsOf("LoadImageFromOS").Last());
    }

    [Fact]
    public void A_callback_filed_again_while_the_first_runs_stays_for_the_next_report()
    {
        // The callback has to leave the list before it runs. If it were removed afterwards, the
        // removal would also take Second, which the first callback files under the same id. Of the
        // three reports, the first runs "first", the second runs "second" and the third finds
        // nothing.
        var ilu = ImageLoadingUtil.GetInstance();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        ilu.AddToListOfIcons(-1, () =>
        {
            calls.Add("first");
            ilu.AddToListOfIcons(-1, Second);
        });

        ilu.OnNativeTextureCreated(-1);
        Assert.True(ilu.IsFiled(-1));
        ilu.OnNativeTextureCreated(-1);
        ilu.OnNativeTextureCreated(-1);

        Assert.Equal(new[] { "first", "second" }, calls);
        Assert.False(ilu.IsFiled(-1));
    }

    [Fact]
    public void Entities_take_falling_ids_and_disposal_unfiles_and_destroys_at_the_host()
    {
        // The ids count down from -1, so the exact pair (-1, -2) holds only while no entity was
        // made earlier in the same count. Only the first entity asks for a picture, yet both
        // disposals reach the host: letting go does not depend on having loaded.
        var first = new NativeTextureEntity(64);
        var second = new NativeTextureEntity(64);
        Assert.Equal((-1, -2), ((int)first.myTexturePtr, (int)second.myTexturePtr));

        first.LoadNativeTexture("http://i/1.png", ImageSize.small, 3);
        Assert.True(ImageLoadingUtil.GetInstance().IsFiled(-1));
        first.Dispose();
        second.Dispose();

        Assert.False(ImageLoadingUtil.GetInstance().IsFiled(-1));
        Assert.Equal(new[] { -1, -2 }, Bridge.CallsOf("DestroyMyTexture").Select(a => (int)a[0]!));
    }

    [Fact]
    public void The_form_with_an_untyped_completion_is_refused_and_asks_nothing()
    {
        var ilu = ImageLoadingUtil.GetInstance();
        // Passing a plain object selects the overload with the untyped completion, where a lambda
        // would select the Action one. The refusal has to come before anything is filed or sent,
        // or id -1 would keep an entry that no report ever clears.
        Assert.Throws<NotImplementedException>(() => ilu.FetchNativeTexture("http://i/1.png", ImageSize.small, -1, 1, new object()));
        Assert.False(ilu.IsFiled(-1));
        Assert.Empty(Bridge.CallsOf("LoadImageFromOS"));
    }
}

/// <summary>The headless device, noting the textures it was asked to give mipmaps and those it freed.</summary>
internal sealed class MipMapRecorder : IGraphicsDevice
{
    /// <summary>
    /// Does the real work for decoding, creating, releasing and pointers, so bound textures behave
    /// as on the plain headless device while this wrapper only takes notes.
    /// </summary>
    private readonly HeadlessGraphics inner = new();
    public List<Texture> MipMapped { get; } = new();
    public List<Texture> Released { get; } = new();
    public DecodedImage? Decode(byte[] encoded) => inner.Decode(encoded);
    public object? CreateTexture(DecodedImage image) => inner.CreateTexture(image);
    public object? CreateRenderTexture(int width, int height) => inner.CreateRenderTexture(width, height);
    public void Release(Texture texture)
    {
        // Noted before it is passed on, so a release is on record even if the inner device throws.
        Released.Add(texture);
        inner.Release(texture);
    }
    public nint NativePointer(Texture texture) => inner.NativePointer(texture);
    /// <summary>
    /// Only noted and not passed to the inner device; a test can therefore tell that mipmaps were
    /// asked for, not what they hold.
    /// </summary>
    public void GenerateMipMaps(Texture texture) => MipMapped.Add(texture);
}

/// <summary>The desktop bridge against the sample server: a picture fetched, bound to its entity, released.</summary>
public sealed class DesktopPictureTests : AppTest
{
    /// <summary>
    /// Without the recording bridge, as these tests install a desktop bridge of their own and judge
    /// it by the pointer table, the device and the log.
    /// </summary>
    public DesktopPictureTests() : base(recordBridge: false) { }

    /// <summary>The desktop bridge fetching from the server's images, or from the given image base.</summary>
    private void StartOnDesktop(SampleServerHost server, string? imagesUrl = null)
    {
        // The order matters: the bridge is built from the current settings, and the scene starts
        // only once the bridge is in place. The server must be started before this is called,
        // since its addresses are read here. The bridge's text reader answers null for each name,
        // because only pictures matter to these tests.
        ConnectionSettings.Current = new ConnectionSettings(server.BaseAddress.AbsoluteUri, "test-token", imagesUrl ?? server.ImagesUrl.AbsoluteUri);
        BridgesHandler.Install(new WindowsBridge(ConnectionSettings.Current, _ => null));
        StartIn(Constants.SCENE_SPLASH);
        Host.Step(2);
    }

    // Downloads and decodes finish on other threads.
    private void StepUntil(Func<bool> condition) => Host.StepUntil(condition, TimeSpan.FromSeconds(20));

    [Fact]
    public async Task A_picture_from_the_sample_server_is_bound_and_released()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        StartOnDesktop(server);
        var device = new MipMapRecorder();
        // Replaces the device after the scene has started but before the picture is asked for, so
        // this picture's creation, mipmaps and release all pass through the recorder.
        RenderRegistry.Of(Host.Engine).Device = device;

        var entity = new NativeTextureEntity(128);
        Texture? ready = null;
        // Subscribed before the load, and the captured texture doubles as the signal to stop
        // stepping.
        entity.OnTextureReady += t => ready = t;
        entity.LoadNativeTexture(server.ImagesUrl + "predefined_logos/3.png", ImageSize.small, 1);
        StepUntil(() => ready is not null);

        Assert.NotNull(ready);
        int id = (int)entity.myTexturePtr;
        // The table's entry under the entity's id and the texture handed to the event must be the
        // same native picture; zero is what the table answers when it holds nothing for an id.
        Assert.NotEqual(0, WindowsBridge.GetTexturePointerById(id));
        Assert.Equal(WindowsBridge.GetTexturePointerById(id), ready!.NativePointer);
        Assert.Equal((128, 128), (ready.Width, ready.Height));
        Assert.Equal(new[] { ready }, device.MipMapped);
        Assert.Empty(Host.LogSink.Messages(LogLevel.Error));

        // Disposal has to undo three things: the table entry, the texture itself and the callback
        // filed under the id.
        entity.Dispose();
        Assert.Equal(0, WindowsBridge.GetTexturePointerById(id));
        Assert.True(ready.IsReleased);
        Assert.False(ImageLoadingUtil.GetInstance().IsFiled(id));
    }

    [Fact]
    public async Task Pictures_fetched_one_after_another_bind_each_its_own_and_leave_their_download_off_the_main_thread()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        StartOnDesktop(server);
        // Asks for one picture and steps until its own event fires, so the downloads follow each
        // other and none overlap. The variable is local to each call, which keeps one entity's
        // texture from ending another's wait.
        Texture? Fetch(NativeTextureEntity entity, int logo)
        {
            Texture? ready = null;
            entity.OnTextureReady += t => ready = t;
            entity.LoadNativeTexture(server.ImagesUrl + $"predefined_logos/{logo}.png", ImageSize.small, 1);
            StepUntil(() => ready is not null);
            return ready;
        }
        // The first opens the connection.
        using var first = new NativeTextureEntity(64);
        Assert.NotNull(Fetch(first, 1));

        var entities = Enumerable.Range(0, 12).Select(_ => new NativeTextureEntity(64)).ToList();
        // The counter covers the calling thread alone, so the measured stretch must hold no await
        // that could resume elsewhere. Twelve pictures, logos 2 to 13, are fetched in it; a limit
        // of 2000 bytes each means less than 24,000 in total, the stepping and this test's own
        // closures included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var shown = entities.Select((e, i) => Fetch(e, 2 + i)).ToList();
        long perPicture = (GC.GetAllocatedBytesForCurrentThread() - before) / entities.Count;

        // Each binds a texture of its own to its own slot.
        Assert.All(shown, Assert.NotNull);
        Assert.Equal(entities.Count, shown.Distinct().Count());
        Assert.All(entities.Zip(shown), p => Assert.Equal(WindowsBridge.GetTexturePointerById((int)p.First.myTexturePtr), p.Second!.NativePointer));
        // The main thread files, uploads and binds; the request, the bytes and the decoded pixels are made where the
        // download runs, and no routine or closure waits for them.
        Assert.True(perPicture < 2000, $"{perPicture} B on the main thread for each picture");
        foreach (var e in entities) e.Dispose();
    }

    [Fact]
    public async Task A_picture_let_go_and_asked_for_again_under_the_same_id_binds_again()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        StartOnDesktop(server);
        // As a pooled space does with its logo: the same slot, let go when it leaves the view, asked again on its return.
        using var entity = new NativeTextureEntity(64);
        // Counts binds instead of keeping a flag, since the second wait has to tell a new bind
        // from the first one.
        int id = (int)entity.myTexturePtr, bound = 0;
        entity.OnTextureReady += _ => bound++;
        string logo = server.ImagesUrl + "predefined_logos/3.png";
        entity.LoadNativeTexture(logo, ImageSize.small, 1);
        StepUntil(() => bound == 1);
        // Let go through the bridge and not by disposing the entity, which keeps its id and its
        // subscription for the next request. The same address is then asked for again, so anything
        // still remembered about the finished fetch would show as a wait that never reaches 2.
        BridgesHandler.Instance.DestroyMyTexture(id);
        Assert.Equal(0, WindowsBridge.GetTexturePointerById(id));

        entity.LoadNativeTexture(logo, ImageSize.small, 1);
        StepUntil(() => bound == 2);

        Assert.Equal(2, bound);
        Assert.NotEqual(0, WindowsBridge.GetTexturePointerById(id));
    }

    [Fact]
    public async Task A_picture_whose_id_is_let_go_before_it_comes_is_freed_and_never_filed()
    {
        // Holds the picture's body back until the test completes it, which makes the order
        // certain: asked for, let go, and only then delivered.
        var body = new TaskCompletionSource();
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        server.Faults.PictureBodyGate = body.Task;
        await server.StartAsync();
        StartOnDesktop(server);
        var device = new MipMapRecorder();
        RenderRegistry.Of(Host.Engine).Device = device;

        var entity = new NativeTextureEntity(64);
        int id = (int)entity.myTexturePtr;
        entity.LoadNativeTexture(server.ImagesUrl + "predefined_logos/3.png", ImageSize.small, 1);
        // Two steps let the request get under way before the entity is disposed.
        Host.Step(2);
        entity.Dispose();
        body.SetResult();
        // No ready event can be waited for here, so the release of the late texture is the sign
        // that the download ran to its end.
        StepUntil(() => device.Released.Count > 0);

        // Nothing is left to show it: the host keeps no picture for an id it was told to let go.
        Assert.Single(device.Released);
        Assert.Equal(0, WindowsBridge.GetTexturePointerById(id));
        // A count of zero covers the whole table, so the late picture was not filed under some
        // other id either.
        Assert.Equal(0, WindowsBridgeUtility.Count);
    }

    [Fact]
    public async Task A_picture_asked_for_twice_before_it_comes_is_fetched_once_and_binds()
    {
        var body = new TaskCompletionSource();
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        server.Faults.PictureBodyGate = body.Task;
        await server.StartAsync();
        StartOnDesktop(server);

        using var entity = new NativeTextureEntity(64);
        int bound = 0;
        entity.OnTextureReady += _ => bound++;
        entity.LoadNativeTexture(server.ImagesUrl + "predefined_logos/3.png", ImageSize.small, 1);
        // The first request is under way with its body held, so the second one, with the same id
        // and address, meets a fetch that has not finished.
        Host.Step(2);
        entity.LoadNativeTexture(server.ImagesUrl + "predefined_logos/3.png", ImageSize.small, 1);
        body.SetResult();
        StepUntil(() => bound > 0);
        // Ten further steps after the first bind give a second request time to show itself in the
        // server's list, which must still hold the path once.
        Host.Step(10);

        Assert.Equal(["predefined_logos/3.png"], server.PicturesAsked);
        Assert.NotEqual(0, WindowsBridge.GetTexturePointerById((int)entity.myTexturePtr));
    }

    [Fact]
    public async Task The_pictures_a_scene_asked_for_are_freed_when_the_next_scene_comes()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        StartOnDesktop(server);
        var device = new MipMapRecorder();
        RenderRegistry.Of(Host.Engine).Device = device;
        // The entity is deliberately not disposed: the scene change alone has to empty the table
        // and free the texture.
        var entity = new NativeTextureEntity(64);
        bool ready = false;
        entity.OnTextureReady += _ => ready = true;
        entity.LoadNativeTexture(server.ImagesUrl + "predefined_logos/3.png", ImageSize.small, 1);
        StepUntil(() => ready);
        int id = (int)entity.myTexturePtr;
        Assert.NotEqual(0, WindowsBridge.GetTexturePointerById(id));

        Host.Engine.Scenes.LoadScene(Constants.SCENE_INTERESTS);
        Host.Step(2);

        Assert.Equal(0, WindowsBridge.GetTexturePointerById(id));
        Assert.Equal(0, WindowsBridgeUtility.Count);
        // Searched for by name, which carries the id (for id -1 it is "host picture -1"), so other
        // textures freed along with the scene do not disturb the check.
        Assert.Contains(device.Released, t => t.Name == "host picture " + id);
    }

    [Fact]
    public async Task A_slot_given_one_picture_after_another_binds_each_in_turn_and_makes_little_for_each_bind()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        StartOnDesktop(server);
        // As a pooled space shows one space's logo after another's in its one slot.
        using var slot = new NativeTextureEntity(64);
        Texture? ready = null;
        slot.OnTextureReady += t => ready = t;
        var addresses = Enumerable.Range(1, 4).Select(logo => server.ImagesUrl + $"predefined_logos/{logo}.png").ToArray();
        // Clears the last texture before asking, or the wait would end at once on the previous
        // picture. The index wraps around the four addresses, so neighbouring calls differ and
        // each address returns every fourth call.
        Texture Show(int i)
        {
            ready = null;
            slot.LoadNativeTexture(addresses[i % addresses.Length], ImageSize.small, 1);
            StepUntil(() => ready is not null);
            return ready!;
        }
        // Eight unmeasured rounds show each address twice, so costs that arise only on first use
        // stay out of the count below.
        for (int i = 0; i < 8; i++) Show(i);

        const int binds = 24;
        var shown = new List<(nint Shown, nint Filed)>();
        // Covers 24 binds, six rounds of the four addresses, so the limit of 430 bytes each allows
        // less than 10,320 in total. The growth of the list of pointers falls inside the stretch
        // and counts towards it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < binds; i++)
        {
            var texture = Show(i);
            // Both pointers are read right after the bind, because the next picture replaces the
            // slot's entry.
            shown.Add((texture.NativePointer, WindowsBridge.GetTexturePointerById((int)slot.myTexturePtr)));
        }
        long perBind = (GC.GetAllocatedBytesForCurrentThread() - before) / binds;

        // Each bind shows the picture just filed for the slot, a new one each time.
        Assert.All(shown, s => Assert.Equal(s.Filed, s.Shown));
        Assert.Equal(binds, shown.Select(s => s.Shown).Distinct().Count());
        // The picture and its wrapper are new; the slot's texts and its list of the pictures it showed before are not.
        Assert.True(perBind < 430, $"{perBind} B on the main thread for each bind");
    }

    [Fact]
    public async Task A_picture_over_the_pixel_limit_is_refused_before_decoding_and_the_others_bind()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        // Only logo 3 is served oversized, so its neighbours show that one refusal does not stop
        // the others.
        server.Faults.OversizePictures = path => path == "predefined_logos/3.png";
        await server.StartAsync();
        StartOnDesktop(server);

        // ToArray runs the loads now, once each; left lazy, the query would make new entities at
        // each pass. Subscribing after the loads still catches the events, because binding waits
        // for the main thread and no step has run yet.
        var entities = new[] { 2, 3, 4 }.Select(logo =>
        {
            var entity = new NativeTextureEntity(128);
            entity.LoadNativeTexture(server.ImagesUrl + $"predefined_logos/{logo}.png", ImageSize.small, 1);
            return entity;
        }).ToArray();
        int bound = 0;
        foreach (var entity in entities) entity.OnTextureReady += _ => bound++;
        // The binds and the warning may come in either order, so both are awaited. The ten extra
        // steps would let a wrong third bind appear.
        StepUntil(() => bound >= 2 && Host.LogSink.Messages(LogLevel.Warning).Any());
        Host.Step(10);

        Assert.Equal([true, false, true], entities.Select(e => WindowsBridge.GetTexturePointerById((int)e.myTexturePtr) != 0));
        Assert.Equal(2, bound);
        var warning = Assert.Single(Host.LogSink.Messages(LogLevel.Warning));
        Assert.Contains("predefined_logos/3.png is 8192 x 8192 pixels, over the 4096 x 4096 limit", warning, StringComparison.Ordinal);
        Assert.Empty(Host.LogSink.Messages(LogLevel.Error));
    }

    [Fact]
    public async Task A_picture_whose_body_stalls_is_given_up_at_the_deadline_logged_and_never_binds()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        // Nobody keeps the source of this task, so it never completes and only the deadline can
        // end the download.
        server.Faults.PictureBodyGate = new TaskCompletionSource().Task;
        await server.StartAsync();
        StartOnDesktop(server);
        // Shortened before the load so that the test need not sit out the usual deadline; the 300
        // milliseconds come back in the message as 0.3 s.
        WindowsBridgeUtility.PictureDeadline = TimeSpan.FromMilliseconds(300);

        var entity = new NativeTextureEntity(64);
        bool ready = false;
        entity.OnTextureReady += _ => ready = true;
        entity.LoadNativeTexture(server.ImagesUrl + "predefined_logos/3.png", ImageSize.small, 1);
        StepUntil(() => Host.LogSink.Messages(LogLevel.Error).Any());

        Assert.False(ready);
        var error = Assert.Single(Host.LogSink.Messages(LogLevel.Error));
        Assert.Contains("predefined_logos/3.png failed : no whole picture came within 0.3 s", error, StringComparison.Ordinal);
        Assert.Equal(0, WindowsBridge.GetTexturePointerById((int)entity.myTexturePtr));
    }

    [Fact]
    public async Task A_failed_download_is_logged_and_never_binds()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Token = "test-token" });
        await server.StartAsync();
        // The placeholder of an image base the server does not serve answers 404.
        StartOnDesktop(server, server.BaseAddress + "nothing/");

        var entity = new NativeTextureEntity(64);
        bool ready = false;
        entity.OnTextureReady += _ => ready = true;
        entity.LoadNativeTexture("http://elsewhere.example/1.png", ImageSize.small, 1);
        StepUntil(() => Host.LogSink.Messages(LogLevel.Error).Any());

        Assert.False(ready);
        Assert.Contains(Host.LogSink.Messages(LogLevel.Error), m => m.Contains("/nothing/predefined_logos/0.png", StringComparison.Ordinal));
        Assert.Equal(0, WindowsBridge.GetTexturePointerById((int)entity.myTexturePtr));
    }
}
