using System.Numerics;
using Brimvale.SampleServer.World;
using Brimvale.Tests.Net;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests.Perf;

/// <summary>The spaces world's user counter, as the world's builder makes it, asking the sample server as the view travels.</summary>
public sealed class UsersAskTests : Brimvale.Tests.spaces.SpacesWorldServerTest
{
    private readonly List<CountingConnection> connections = new();

    public UsersAskTests() : base("users-ask-token-51e8", "users-ask-marker", seed: 6)
    {
        CountingConnection.CountEvery(connections);
    }

    private List<JObject> UsersAsks()
    {
        lock (connections) return connections.SelectMany(c => c.SentTexts("get_users_in_block")).Select(t => JObject.Parse(t)).ToList();
    }

    private int UsersIn(JObject ask)
    {
        var area = WorldRect.AroundCenter((double)ask["x"]!, (double)ask["y"]!, (double)ask["r"]!);
        return ServedWorld.Interest((long)ask["interest"]!)!.SpacesIn(area).Select(s => s.OwnerUserId).Distinct().Count();
    }

    [Fact]
    public void Each_hop_of_the_view_asks_for_its_own_block_in_the_ask_s_own_text_and_an_ask_makes_no_more_than_that_text()
    {
        EnterSpaces(1);
        var counter = Engine.FindObjectOfType<UsersDataLoader>()!;
        int before = UsersAsks().Count;
        foreach (float x in new[] { 60f, 120f, 180f })
        {
            BaseCamera.baseMove.SetPosition(new Vector2(x, 0));
            Settle();
            ReplyFrames(30);
            var asks = UsersAsks();
            Assert.True(asks.Count > before, $"no users ask after the hop to {x}");
            before = asks.Count;
            var last = asks[^1];
            var view = BaseCamera.CameraRect;
            Assert.Equal(["req_cmd", "x", "y", "z", "r", "interest"], last.Properties().Select(p => p.Name));
            Assert.Equal(((int)view.center.X, (int)view.center.Y, 0, (int)view.width / 2, 1),
                ((int)last["x"]!, (int)last["y"]!, (int)last["z"]!, (int)last["r"]!, (int)last["interest"]!));
            // The count shown is the answer to this hop's own ask.
            Assert.Equal(UsersIn(last), counter.UsersCount);
        }
        // Sent as the request's indented text, as ever.
        lock (connections)
            Assert.All(connections.SelectMany(c => c.SentTexts("get_users_in_block")), t => Assert.Equal(JObject.Parse(t).ToString(Formatting.Indented), t));

        // An ask makes its text and nothing else: no request object, no text of it made twice, no callback of its own.
        int length = UsersAsks()[^1].ToString(Formatting.Indented).Length;
        counter.RequestUsersData();
        long made = GC.GetAllocatedBytesForCurrentThread();
        const int asksMade = 20;
        for (int i = 0; i < asksMade; i++) counter.RequestUsersData();
        made = (GC.GetAllocatedBytesForCurrentThread() - made) / asksMade;
        Assert.True(made < 2 * length + 100, $"{made} B for an ask of {length} characters");
    }
}
