using System.Collections;
using System.Net;
using System.Numerics;
using Brimvale.Platform;
using Brimvale.Tests.Net;
using Newtonsoft.Json.Linq;

namespace Brimvale.Tests;

/// <summary>The development check components, unused helpers and routine waits, each doing what it is for.</summary>
public sealed class DevelopmentChecksTests : NetTest
{
    [Fact]
    public void Logger_tester_logs_three_times_a_second_apart_and_prints_nothing()
    {
        var tester = new SceneObject(Engine, "tester").AddComponent<BrimvaleLoggerTester>();
        Host.LogSink.Clear();
        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Host.StepSeconds(i == 0 ? 0.1f : 1f);
            seen.Add(tester.Logged);
        }
        Assert.Equal([1, 2, 3, 3], seen);
        Assert.Empty(Host.LogSink.Lines);
    }

    [Theory]
    [InlineData(90f, -10f, 20f)]
    [InlineData(60f, -230f, 265.581f)]
    public void Visible_height_is_what_the_camera_sees_on_the_plane(float fov, float z, float height)
    {
        EnterWorld(Constants.SCENE_SPACES);
        var camera = BaseCamera.MainCamera;
        camera.FieldOfView = fov;
        camera.Transform.Position = new Vector3(3, 4, z);
        Assert.Equal(height, Utils.getVisibleScreenHeight(), 2);
    }

    [Fact]
    public void Tile_test_fills_its_square_black_and_clears_all_outside_the_active_area()
    {
        var grid = new SceneObject(Engine, "Grid");
        grid.AddComponent<GridLayout>().CellSize = new Vector3(10, 10, 0);
        var map = new SceneObject(Engine, "Map", grid.Transform).AddComponent<Tilemap>();
        var test = map.SceneObject.AddComponent<TileMapEraseTest>();
        test.tilemap = map;
        Host.Step();

        Press("Space");
        Assert.Equal((new Vector3Int(-20, -21, 0), new Vector3Int(40, 41, 1)), map.CellBounds);
        Assert.Equal(Color.black, map.GetColor(new Vector3Int(-20, -21, 0)));
        Assert.Equal(TileFlags.None, map.GetTile(new Vector3Int(0, 0, 0))!.Flags);

        Press("C");
        // Cell centres inside (-100, -100, 165, 133): x -95..55, y -95..25.
        Assert.Equal((new Vector3Int(-10, -10, 0), new Vector3Int(16, 13, 1)), map.CellBounds);
        Assert.True(map.HasTile(new Vector3Int(5, 2, 0)));
        Assert.False(map.HasTile(new Vector3Int(6, 2, 0)));
    }

    private void Press(string key)
    {
        Engine.Input.KeyDown(key);
        Host.Step();
        Engine.Input.KeyUp(key);
        Host.Step();
    }

    private sealed class Recorder : HttpMessageHandler
    {
        public readonly List<(HttpMethod Method, string Url, string Body, string? Type, string? Build, bool? Chunked)> Seen = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            string body = request.Content is null ? "" : await request.Content.ReadAsStringAsync(cancel);
            lock (Seen)
            {
                Seen.Add((request.Method, request.RequestUri!.ToString(), body, request.Content?.Headers.ContentType?.ToString(),
                    request.Headers.TryGetValues("BUILDNO", out var b) ? b.Single() : null, request.Headers.TransferEncodingChunked));
            }
            return new HttpResponseMessage(HttpStatusCode.OK);
        }
    }

    [Fact]
    public void Http_test_posts_the_configured_login_and_gets_the_configured_page()
    {
        var recorder = new Recorder();
        var test = new SceneObject(Engine, "http").AddComponent<HttpPostTest>();
        test.Http = new HttpMessageInvoker(recorder);
        (test.authenticationUrl, test.userName, test.password, test.getUrl) = ("https://auth.test/login", "ana", "123456", "https://auth.test/page");
        Assert.True(StepUntilWorkersDone(() => { lock (recorder.Seen) return recorder.Seen.Count == 2; }));

        var post = recorder.Seen.Single(s => s.Method == HttpMethod.Post);
        Assert.Equal("https://auth.test/login", post.Url);
        Assert.Equal(new JObject { ["username"] = "ana", ["password"] = "123456" }, JObject.Parse(post.Body));
        Assert.Equal(("application/json; charset=utf-8", "2_1.0", (bool?)false), (post.Type, post.Build, post.Chunked));
        var get = recorder.Seen.Single(s => s.Method == HttpMethod.Get);
        Assert.Equal(("https://auth.test/page", "application/json; charset=utf-8"), (get.Url, get.Type));
    }

    private sealed class Unreachable : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromException<HttpResponseMessage>(new HttpRequestException("Connection refused"));
    }

    [Theory]
    [InlineData("http://bob:S3CRET-pw@127.0.0.1:1/login?api_key=K3Y-abc", "POST http://127.0.0.1:1/login failed : Connection refused")]
    [InlineData("login?api_key=K3Y-abc", "the authentication address is not an absolute http(s) address")]
    public void Http_test_logs_one_line_without_credentials_or_query_when_the_login_fails(string address, string line)
    {
        var test = new SceneObject(Engine, "http").AddComponent<HttpPostTest>();
        test.Http = new HttpMessageInvoker(new Unreachable());
        (test.authenticationUrl, test.userName, test.password) = (address, "bob", "S3CRET-pw");
        Assert.True(StepUntilWorkersDone(() => Host.LogSink.Lines.Any(l => l.Message.StartsWith("HttpPostTest", StringComparison.Ordinal))));
        Host.Step(2);

        var logged = Assert.Single(Host.LogSink.Lines, l => l.Message.Contains("HttpPostTest", StringComparison.Ordinal));
        Assert.Equal("HttpPostTest : " + line, logged.Message);
        Assert.DoesNotContain(Host.LogSink.Lines, l => l.Message.Contains("S3CRET", StringComparison.Ordinal) || l.Message.Contains("K3Y", StringComparison.Ordinal));
    }

    [Fact]
    public void Http_test_without_credentials_sends_no_login()
    {
        var recorder = new Recorder();
        var test = new SceneObject(Engine, "http").AddComponent<HttpPostTest>();
        test.Http = new HttpMessageInvoker(recorder);
        test.authenticationUrl = "https://auth.test/login";
        Host.Step(3);
        Assert.Empty(recorder.Seen);
        Assert.Contains(Host.LogSink.Lines, l => l.Message.Contains("no authentication address or credentials"));
    }

    [Fact]
    public void Websocket_test_asks_for_its_area_and_reads_the_spaces_replies()
    {
        OpenClient();
        var test = new SceneObject(Engine, "ws test").AddComponent<WebSocketTest>();
        Host.Step();
        var sent = JObject.Parse(Connection.Sent.Single(s => s.Contains("21899624")));
        Assert.Equal(["req_cmd", "x", "y", "z", "r", "zoom", "limit"], sent.Properties().Select(p => p.Name));
        Assert.Equal((50, 1, 200), ((int)sent["r"]!, (int)sent["zoom"]!, (int)sent["limit"]!));
        Assert.Equal(["req_cmd", "x", "y", "z", "r", "interest", "limit"], WebSocketTest.RequestByInterest(4).Properties().Select(p => p.Name));

        Connection.Receive(Reply("get_spaces_no_exclude", sent.ToString(), "[{\"id\":3},{\"id\":4}]"));
        Assert.Equal(2, test.Entities.Count);
        Connection.Receive(Reply("get_spaces_no_exclude", sent.ToString(), "{\"id\":1}"));
        Assert.Equal(2, test.Entities.Count);
    }

    [Fact]
    public void Gray_point_request_is_sent_but_no_reply_is_matched_to_it()
    {
        OpenClient();
        var source = GrayWebSocketEntityDataSource.Instance;
        var got = new List<List<GreyWebSocketEntity>>();
        source.SendMsg(2, 30, 10, -20, 40, new JObject { ["only"] = true }, got.Add);
        Host.Step(2);
        var sent = JObject.Parse(Connection.Sent.Single(s => s.Contains("get_spaces_no_exclude")));
        Assert.Equal(new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 10, ["y"] = -20, ["z"] = 0, ["r"] = 40, ["zoom"] = 2, ["limit"] = 30 }, sent);

        Connection.Receive(Reply("get_spaces_no_exclude", sent.ToString(), "[{\"id\":3}]"));
        Host.Step(2);
        Assert.Empty(got);
    }

    [Fact]
    public void Routine_waits_read_a_file_and_make_a_texture_then_end_at_once()
    {
        var path = Path.Combine(Path.GetTempPath(), $"brimvale-wait-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(path, [1, 2, 3]);
        var png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAIAAAADCAYAAAC56t6BAAAAEUlEQVR4nGP4z8DwHwYYkDkAm+8K9v6dnzUAAAAASUVORK5CYII=");
        byte[]? read = null;
        var textures = new List<Texture2D>();
        long frameDone = -1;
        IEnumerator Body()
        {
            yield return new ReadFileYield(b => read = b, path);
            yield return new LoadTextureFromByteArrayYield(textures.Add, png);
            yield return new LoadTextureFromByteArrayYield(textures.Add, [9, 9, 9]);
            frameDone = Engine.Time.FrameCount;
        }
        var holder = new SceneObject(Engine, "routines").AddComponent<RoutineHolder>();
        long started = Engine.Time.FrameCount;
        holder.StartCoroutine(Body());
        Host.Step(2);
        File.Delete(path);

        Assert.Equal([1, 2, 3], read);
        Assert.Equal([(2, 3), (8, 8)], textures.Select(t => (t.Width, t.Height)));
        Assert.Equal(started, frameDone);
    }

    private sealed class RoutineHolder : Component;

    [Fact]
    public void An_unreadable_blocks_reply_delivers_an_empty_list()
    {
        OpenClient();
        var got = new List<List<BlockData>>();
        HeatMapBlocksWebsocketDataSource.Instance.OnResponseRecieved += got.Add;
        Connection.Receive("{\"command\":\"get_blocks\",\"request\":{}}");
        Connection.Receive(Reply("get_blocks", "{}", "[{\"id\":1,\"interest\":2,\"block_x\":3,\"block_y\":4,\"populated_count\":1,\"capacity\":2,\"population_ratio\":0.5}]"));
        Host.Step(2);
        Assert.Equal([0, 1], got.Select(l => l.Count));
    }
}
