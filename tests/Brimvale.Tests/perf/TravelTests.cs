using System.Numerics;
using Brimvale.Platform;

namespace Brimvale.Tests.Perf;

/// <summary>The spaces world as its builder makes it, fed by the sample server, while the camera crosses the world.</summary>
public sealed class TravelTests : Brimvale.Tests.spaces.SpacesWorldServerTest
{
    public TravelTests() : base("travel-token-7d21", "travel-marker", seed: 5) { }

    private (int Objects, int Renderers, int Meshes, int Spaces) Live()
    {
        var registry = RenderRegistry.Of(Engine);
        return (Engine.AllObjects.Count(o => !InChest(o)), registry.Renderers.Count(r => !InChest(r.SceneObject)),
            registry.Renderers.Count(r => r is MeshRenderer), Grid.GetSpacesManager()!.SpacesNumber);
    }

    private static bool InChest(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<TokensAnimator>() is not null) return true;
        return false;
    }

    [Fact]
    public void Ten_flights_across_the_world_leave_as_many_live_objects_as_one()
    {
        EnterSpaces(1);
        Assert.True(Grid.GetSpacesManager()!.SpacesNumber > 50, "the start view did not fill");

        Fly();
        var afterOne = Live();
        int chests = Engine.FindObjectsOfType<TokensAnimator>().Count;
        for (int i = 1; i < 10; i++) Fly();
        // Chests stay where they were scattered until the scene ends; they are the only thing travel adds.
        Assert.True(Engine.FindObjectsOfType<TokensAnimator>().Count > chests);
        Assert.Equal(afterOne, Live());
    }

    [Fact]
    public void Spaces_that_leave_the_view_and_come_back_make_little_garbage_and_show_their_own_names()
    {
        EnterSpaces(1);
        // Every cell on the way asked for and answered once; from here on the flights are answered from the store.
        Fly();
        var manager = Grid.GetSpacesManager()!;
        int left = 0;
        manager.OnSpacesIdsRemoved += ids => left += ids.Count;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fly();
        Fly();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(left > 1000, $"only {left} spaces left the view");
        // What is left is their logos and posts asked for again, as they come back into view.
        Assert.True(made / left < 400, $"{made / left} B for each of {left} spaces that left");

        var shown = Engine.FindObjectsOfType<SpaceObject>().Where(s => s.SpaceEntity is not null && s.NameTextMesh is { IsVisible: true }).ToList();
        Assert.True(shown.Count > 50, $"only {shown.Count} names shown");
        Assert.All(shown, s => Assert.Equal(s.SpaceEntity!.spacenName, s.NameTextMesh!.text));
    }

    [Fact]
    public void Spaces_back_in_view_ask_again_for_each_its_own_logo_and_post_picture_and_make_little_for_each_ask()
    {
        EnterSpaces(1);
        // Every cell on the way asked for and answered once; from here on the flights are answered from the store.
        Fly();
        // A logo is asked for without a picture path; a post's picture with one.
        IEnumerable<object?[]> Logos() => Bridge.CallsOf("LoadImageFromOS").Where(c => c.Length == 4);
        int asked = Logos().Count();
        // The test's record of host calls is given its room ahead: its own growth is not the module's.
        lock (Bridge.Calls) Bridge.Calls.EnsureCapacity(Bridge.Calls.Count + 200_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Fly();
        Fly();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        var asks = Logos().Skip(asked).ToList();
        Assert.True(asks.Count > 500, $"only {asks.Count} logos asked for");
        // What is made is the asks themselves, the spaces' posts and the record of them; neither a wait before an ask, the
        // addresses asked for again nor the placing of an answer from the store makes any.
        Assert.True(made / asks.Count < 520, $"{made / asks.Count} B for each of {asks.Count} logos asked for");

        // The last ask for each texture slot names the logo of the space that shows it now.
        var lastAsk = new Dictionary<int, string?>();
        foreach (var call in Logos()) lastAsk[(int)call[2]!] = (string?)call[0];
        var shown = Engine.FindObjectsOfType<SpaceObject>().Where(s => s.SpaceEntity is { IsBrimvaleSpace: false } && s.IsVisibleOnScreen && lastAsk.ContainsKey(s.TextureSlot)).ToList();
        Assert.True(shown.Count > 50, $"only {shown.Count} spaces in view asked for their logos");
        Assert.All(shown, s => Assert.Equal(s.SpaceEntity!.getLogoURL(), lastAsk[s.TextureSlot]));

        // And for each post's texture, the picture of the post it shows now.
        var lastPostAsk = new Dictionary<int, string?>();
        foreach (var call in Bridge.CallsOf("LoadImageFromOS").Where(c => c.Length == 5)) lastPostAsk[(int)call[2]!] = (string?)call[0];
        var posts = Engine.FindObjectsOfType<QuadPost>().Where(p => p.Attachment is not null && lastPostAsk.ContainsKey((int)p.TexturePtr)).ToList();
        Assert.True(posts.Count > 20, $"only {posts.Count} posts asked for their pictures");
        Assert.All(posts, p => Assert.Equal(p.Attachment!.BuildURL(Bridge.PhotosPath, p.PostId.ToString(System.Globalization.CultureInfo.InvariantCulture)), lastPostAsk[(int)p.TexturePtr]));
    }

    [Fact]
    public void Spaces_in_view_ask_for_their_logos_at_their_own_addresses_and_each_address_is_the_only_text_made_for_it()
    {
        EnterSpaces(1);
        string Expected(SpaceEntity s) => s.logoId == -1
            ? $"{Constants.IMAGES_BASE_URL}spaces/{s.uniqueId}/logos/{s.thumbVer}.{ImageAddress.ImageType(s.imageType)}"
            : $"{Constants.IMAGES_BASE_URL}predefined_logos/{s.logoId}.{ImageAddress.ImageType(s.imageType)}";
        var lastAsk = new Dictionary<int, string?>();
        foreach (var call in Bridge.CallsOf("LoadImageFromOS").Where(c => c.Length == 4)) lastAsk[(int)call[2]!] = (string?)call[0];
        var shown = Engine.FindObjectsOfType<SpaceObject>().Where(s => s.SpaceEntity is { IsBrimvaleSpace: false } && s.IsVisibleOnScreen && lastAsk.ContainsKey(s.TextureSlot)).ToList();
        Assert.True(shown.Count > 50, $"only {shown.Count} spaces in view asked for their logos");
        Assert.All(shown, s => Assert.Equal(Expected(s.SpaceEntity!), lastAsk[s.TextureSlot]));

        // A record's address made anew (its picture's version changed) makes that text and nothing besides.
        var records = Grid.GetSpacesManager()!.GetAllSpaces().Where(r => r.logoId >= -1).ToList();
        long made = 0, written = 0;
        foreach (var record in records)
        {
            record.resetLogoURL();
            record.thumbVer++;
            long before = GC.GetAllocatedBytesForCurrentThread();
            var address = record.getLogoURL()!;
            made += GC.GetAllocatedBytesForCurrentThread() - before;
            written += 22 + 2 * address.Length;
            Assert.Equal(Expected(record), address);
        }
        Assert.True(made < written + 16 * records.Count, $"{made} B for {records.Count} addresses whose text takes {written} B");
    }

    [Fact]
    public void Spaces_glimpsed_for_less_than_a_tenth_of_a_second_ask_for_no_logo_and_those_that_stay_ask_once_each()
    {
        EnterSpaces(1);
        Fly();
        int Asks() => Bridge.CallsOf("LoadImageFromOS").Count(c => c.Length == 4);
        int InView() => Engine.FindObjectsOfType<SpaceObject>().Count(s => s.IsVisibleOnScreen);
        var cam = BaseCamera.MainCamera.Transform;
        var ahead = cam.Rotation;
        var behind = ahead * Rotations.AngleAxis(180f, Vector3.UnitY);
        cam.Rotation = behind;
        Host.StepSeconds(1f);
        int asked = Asks(), stayed = InView();

        // Three frames, 50 ms, looking back at them.
        cam.Rotation = ahead;
        Host.Step(3);
        int glimpsed = InView() - stayed;
        cam.Rotation = behind;
        Host.StepSeconds(1f);
        Assert.True(glimpsed > 50, $"only {glimpsed} spaces came into view");
        Assert.Equal(asked, Asks());

        cam.Rotation = ahead;
        Host.StepSeconds(1f);
        Assert.Equal(asked + glimpsed, Asks());
    }
}
