using BenchmarkDotNet.Attributes;
using Brimvale.Platform;
using Newtonsoft.Json.Linq;

namespace Brimvale.Bench;

/// <summary>
/// A 200-record spaces reply from the socket thread's text to records handed over on the main thread, against
/// reading the same records straight from the "response" text.
/// </summary>
[MemoryDiagnoser]
public class ReplyPathBenchmarks
{
    private HeadlessHost host = null!;
    private BenchConnection connection = null!;
    private SpaceWebSocketCache cache = null!;
    private string reply = "";
    private string responseText = "";
    /// <summary>
    /// Grows by one per invocation and goes into both the request and the reply, which must agree.
    /// </summary>
    private int y;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        BridgesHandler.Install(new BenchBridge());
        // Must be assigned before the singleton is first read below: the factory stores the
        // connection in the field, and Open needs it there.
        WebsocketHelper.Services = new WebsocketServices
        {
            CreateConnection = (url, _) => connection = new BenchConnection(url),
            Runtime = new InlineRuntime(),
            Probe = new MarkerProbe(),
            ProbeSettings = () => new ProbeSettings("https://probe.bench/", MarkerProbe.Marker),
        };
        _ = WebsocketHelper.Instatnce;
        connection.Open();
        cache = new SpaceWebSocketCache();
        var records = new JArray(Enumerable.Range(0, 200).Select(i => new JObject
        {
            ["id"] = 1000 + i, ["space_id"] = 1000 + i, ["interest_id"] = 3, ["space_name"] = "Space " + i,
            ["x"] = i * 37, ["y"] = i * 11, ["z"] = 0, ["x_disp"] = 0.25, ["y_disp"] = 0.5, ["z_disp"] = 0,
            ["logo_id"] = -1, ["logo_last_changed"] = "1700000000", ["logo_image_type"] = "png", ["type"] = 1,
            ["flags"] = 129, ["coolness"] = 4, ["color"] = "#33AA77", ["size_factor"] = 1.5,
            ["last_post_info"] = new JObject { ["id"] = 55, ["attachment"] = new JObject { ["id"] = 9, ["type"] = 1, ["ext"] = "jpg" } },
        }));
        responseText = records.ToString(Newtonsoft.Json.Formatting.None);
        // The bare Y is a placeholder, not valid JSON. Records hold digits after "y":, so
        // replacing "y":Y touches the request alone.
        reply = "{\"command\":\"get_spaces_no_exclude\",\"request\":{\"req_cmd\":\"get_spaces_no_exclude\",\"x\":0,\"y\":Y}," +
                "\"response\":" + responseText + "}";
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        cache.Dispose();
        WebsocketHelper.Instatnce.Deintialize();
        host.Dispose();
    }

    [Benchmark]
    public int SocketTextToMainThreadRecords()
    {
        // A fresh key each time, so the reply is matched and parsed rather than answered from the store.
        y++;
        int count = 0;
        // A null list gives -1, and a callback that has not run by the return leaves 0; 200 means
        // every record arrived.
        cache.Request(new JObject { ["req_cmd"] = "get_spaces_no_exclude", ["x"] = 0, ["y"] = y }, (list, _) => count = list?.Count ?? -1);
        connection.Receive(reply.Replace("\"y\":Y", "\"y\":" + y, StringComparison.Ordinal));
        host.Step();
        return count;
    }

    [Benchmark(Baseline = true)]
    public int PlainDeserialisation() => JsonHelper.getJsonArrayList<SpaceWebSocketEntity>(responseText).Count;

    /// <summary>
    /// Send discards its text, so replies come only through Receive, which raises OnMessage on the
    /// caller's thread. The events with empty accessors drop their handlers and are never raised.
    /// </summary>
    private sealed class BenchConnection(string url) : IWebSocketConnection
    {
        public string Url { get; } = url;
        public event Action? OnOpen;
        public event Action<string>? OnMessage;
        public event Action<string>? OnError { add { } remove { } }
        public event Action<int>? OnClose;
        public event Action<string, string>? OnSendFailed { add { } remove { } }
        public void UpdateToken(string token) { }
        public void ConnectAsync() { }
        public void Send(string text) { }
        public void Close() => OnClose?.Invoke(WebSocketCloseCodes.ManualClose);
        public void Dispose() { }
        public void Open() => OnOpen?.Invoke();
        public void Receive(string text) => OnMessage?.Invoke(text);
    }

    /// <summary>
    /// Runs the action before returning and never waits, keeping thread start-up and sleeps out of
    /// the timings.
    /// </summary>
    private sealed class InlineRuntime : IConnectionRuntime
    {
        public DateTime UtcNow => DateTime.UtcNow;
        public void RunOnNewThread(Action action) => action();
        public void Sleep(int milliseconds, CancellationToken cancel) { }
    }

    /// <summary>
    /// Answers every address with the same marker that ProbeSettings is given.
    /// </summary>
    private sealed class MarkerProbe : IReachabilityProbe
    {
        public const string Marker = "bench-marker";
        public string GetHtmlFromUri(string? url) => Marker;
    }
}
