/*
 * Runs a Kestrel application on loopback and routes each request by its path to a websocket
 * session, one of two web pages, or an image or video response. The constructor validates the
 * options and builds the world and the dispatcher; StartAsync must finish before any address
 * property can be read. HandleAsync receives the requests: AcceptSocketAsync registers a
 * SocketSession for as long as its loop runs, and WriteImageAsync hands video paths on to
 * WriteVideoAsync. Requests run concurrently, so the session table, the picture log and the
 * accepted count are thread-safe.
 */
using System.Net;
using Brimvale.SampleServer.Images;
using Brimvale.SampleServer.Protocol;
using Brimvale.SampleServer.World;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Brimvale.SampleServer;

/// <summary>
/// The sample server on loopback: the two websocket endpoints, the probe page and generated images.
/// </summary>
public sealed class SampleServerHost : IAsyncDisposable, IDisposable
{
    private readonly SampleServerOptions options;
    private readonly BearerTokenCheck tokenCheck;
    private readonly RequestDispatcher dispatcher;
    private readonly Action<string> log;
    private readonly CancellationTokenSource stopping = new();
    /// <summary>
    /// Used as a set: the byte value means nothing. Its keys can be enumerated while other requests
    /// add and remove sessions.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentDictionary<SocketSession, byte> sessions = new();
    private WebApplication? app;
    private int accepted;
    private Uri? baseAddress;

    public SampleServerHost(SampleServerOptions options)
    {
        // Validation comes first, so a bad token, port or probe marker throws before anything is
        // built from the options.
        options.Validate();
        this.options = options;
        log = options.Log ?? (_ => { });
        tokenCheck = new BearerTokenCheck(options.Token);
        World = new SampleWorld(options.Seed);
        dispatcher = new RequestDispatcher(World, log);
    }

    public SampleWorld World { get; }

    public SampleServerFaults Faults { get; } = new();

    /// <summary>Open websocket connections.</summary>
    public int ConnectionCount => sessions.Count;

    /// <summary>Websockets accepted since the start, closed ones too.</summary>
    public int AcceptedConnections => Volatile.Read(ref accepted);

    /// <summary>The picture paths (below the image base) asked for since the start, in order.</summary>
    public IReadOnlyCollection<string> PicturesAsked => picturesAsked;

    /// <summary>
    /// Filled before the path is checked, so it also holds invalid paths, videos and HEAD requests.
    /// </summary>
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> picturesAsked = new();

    /// <summary>Closes every open websocket with the given close code.</summary>
    public Task CloseConnectionsAsync(int code) => Task.WhenAll(sessions.Keys.Select(s => s.CloseAsync(code)));

    /// <summary>Ends every open websocket without a close frame, as a lost network would.</summary>
    public void DropConnections()
    {
        foreach (var session in sessions.Keys) session.Drop();
    }

    /// <summary>http://127.0.0.1:PORT/ once started.</summary>
    public Uri BaseAddress => baseAddress ?? throw new InvalidOperationException("the server is not started");

    public Uri ProbeUrl => new(BaseAddress, SampleServerPaths.Probe);

    /// <summary>The image base address; ends with a slash, as the module appends paths to it.</summary>
    public Uri ImagesUrl => new(BaseAddress, SampleServerPaths.Images);

    /// <summary>The web page the interests scene opens, for a desktop without the real one.</summary>
    public Uri FiveLawsUrl => new(BaseAddress, SampleServerPaths.FiveLaws);

    public Uri WebSocketUrl(WorldType worldType) =>
        new UriBuilder(BaseAddress) { Scheme = "ws", Path = SampleServerPaths.Socket(worldType) }.Uri;

    public async Task<Uri> StartAsync(CancellationToken cancellationToken = default)
    {
        if (app is not null) throw new InvalidOperationException("the server is already started");
        // The empty builder brings no server of its own, so Kestrel and the websocket middleware
        // are added by hand below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.Logging.ClearProviders();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(IPAddress.Loopback, options.Port));
        var web = builder.Build();
        web.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        web.Run(HandleAsync);
        await web.StartAsync(cancellationToken);
        // Set only once the server has started, so a failed start still counts as not started.
        app = web;

        var addresses = web.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()
            ?? throw new InvalidOperationException("the server reports no address");
        // With port 0 the real port is known only after the start, so it is read back from the
        // server. There is one Listen call, hence one address.
        var address = addresses.Addresses.First();
        baseAddress = new Uri(address.TrimEnd('/') + "/");
        return baseAddress;
    }

    public async Task StopAsync(CancellationToken cancellationToken = default)
    {
        if (app is null) return;
        // Cancelled before the application stops: an open websocket is a request in progress until
        // its RunAsync returns, and a graceful stop waits for those.
        await stopping.CancelAsync();
        await app.StopAsync(cancellationToken);
        await app.DisposeAsync();
        // Makes a second StopAsync, or a DisposeAsync after it, return early.
        app = null;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        stopping.Dispose();
    }

    /// <summary>
    /// Blocks the calling thread until the asynchronous shutdown is done.
    /// </summary>
    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();

    private Task HandleAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "";
        // Socket paths are matched before the method check, so a plain POST to one gets 400 from
        // AcceptSocketAsync, not 405.
        if (IsSocketPath(path, WorldType.Normal) || IsSocketPath(path, WorldType.Gray)) return AcceptSocketAsync(context);
        if (!HttpMethods.IsGet(context.Request.Method) && !HttpMethods.IsHead(context.Request.Method))
            return Status(context, StatusCodes.Status405MethodNotAllowed);
        if (path == SampleServerPaths.Probe) return ProbePage.WriteAsync(context, options.ProbeMarker);
        if (path == SampleServerPaths.FiveLaws) return FiveLawsPage.WriteAsync(context);
        // Only the part after the prefix is passed on: "/images/a/b" becomes "a/b".
        if (path.StartsWith(SampleServerPaths.Images, StringComparison.Ordinal))
            return WriteImageAsync(context, path[SampleServerPaths.Images.Length..]);
        return Status(context, StatusCodes.Status404NotFound);
    }

    /// <summary>
    /// Both sides lose their trailing slashes, so "/ws/gw" and "/ws/gw/" both match; letter case
    /// must agree.
    /// </summary>
    private static bool IsSocketPath(string path, WorldType worldType) =>
        string.Equals(path.TrimEnd('/'), SampleServerPaths.Socket(worldType).TrimEnd('/'), StringComparison.Ordinal);

    private async Task AcceptSocketAsync(HttpContext context)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            await Status(context, StatusCodes.Status400BadRequest);
            return;
        }
        var authorization = context.Request.Headers.Authorization;
        // Exactly one Authorization header is accepted. A missing or repeated one is refused
        // before the upgrade, so the client sees an HTTP 401 and no websocket opens.
        if (authorization.Count != 1 || !tokenCheck.IsAuthorized(authorization[0]))
        {
            log($"refused a websocket without the right token from {context.Connection.RemoteIpAddress}");
            await Status(context, StatusCodes.Status401Unauthorized);
            return;
        }
        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        // Either a server stop or an aborted request ends the session. The request has to stay
        // inside RunAsync, because the websocket lives only as long as the request does.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stopping.Token, context.RequestAborted);
        var session = new SocketSession(socket, dispatcher, log, Faults);
        sessions[session] = 0;
        Interlocked.Increment(ref accepted);
        try
        {
            await session.RunAsync(linked.Token);
        }
        finally
        {
            // Runs however the session ends, so ConnectionCount drops even after an exception.
            sessions.TryRemove(session, out _);
        }
    }

    private async Task WriteImageAsync(HttpContext context, string imagePath)
    {
        picturesAsked.Enqueue(imagePath);
        if (!ImagePath.IsValid(imagePath))
        {
            await Status(context, StatusCodes.Status404NotFound);
            return;
        }
        if (SampleVideo.IsVideo(imagePath))
        {
            await WriteVideoAsync(context);
            return;
        }
        // The whole picture is built before any header goes out, because its length is declared.
        var png = Faults.OversizePictures?.Invoke(imagePath) == true
            ? PngEncoder.Blank(Faults.OversizePictureSide, Faults.OversizePictureSide)
            : ImageRenderer.Render(imagePath);
        context.Response.ContentType = "image/png";
        context.Response.ContentLength = png.Length;
        context.Response.Headers.CacheControl = "public, max-age=3600";
        // HEAD gets the same headers as GET, but no body and no wait at the gates.
        if (!HttpMethods.IsGet(context.Request.Method)) return;
        // Both gates are fetched before the first wait, so PictureBodyGateOf is asked on arrival,
        // not after PictureBodyGate opens. A pending gate first flushes the headers, letting the
        // client see status and length while the body is held; a completed one costs no extra
        // flush.
        foreach (var gate in new[] { Faults.PictureBodyGate, Faults.PictureBodyGateOf?.Invoke(imagePath) })
        {
            if (gate is null || gate.IsCompleted) continue;
            await context.Response.StartAsync(context.RequestAborted);
            await context.Response.Body.FlushAsync(context.RequestAborted);
            await gate.WaitAsync(context.RequestAborted);
        }
        await context.Response.Body.WriteAsync(png);
    }

    private async Task WriteVideoAsync(HttpContext context)
    {
        var video = Faults.VideoBody ?? SampleVideo.Bytes;
        // An empty video, whether from the faults or the sample, is answered as not found.
        if (video.Length == 0)
        {
            await Status(context, StatusCodes.Status404NotFound);
            return;
        }
        context.Response.ContentType = "video/mp4";
        // Without a declared length, HTTP/1.1 sends the body in chunked encoding.
        if (!Faults.VideoLengthUndeclared) context.Response.ContentLength = video.Length;
        context.Response.Headers.CacheControl = "public, max-age=3600";
        if (!HttpMethods.IsGet(context.Request.Method)) return;
        await context.Response.StartAsync(context.RequestAborted);
        await context.Response.Body.FlushAsync(context.RequestAborted);
        await Faults.VideoBodyGate.WaitAsync(context.RequestAborted);
        // Without trickling, one chunk covers the whole video and the loop runs once. With 1000
        // bytes at a time, a video of 2500 goes out as 1000, 1000 and 500, with a pause before the
        // second and third.
        int chunk = Faults.VideoTrickleBytes > 0 ? Faults.VideoTrickleBytes : video.Length;
        for (int at = 0; at < video.Length; at += chunk)
        {
            if (at > 0) await Task.Delay(50, context.RequestAborted);
            await context.Response.Body.WriteAsync(video.AsMemory(at, Math.Min(chunk, video.Length - at)), context.RequestAborted);
            // Each piece is flushed, otherwise small ones could gather in the output buffer and
            // the pauses would not show.
            await context.Response.Body.FlushAsync(context.RequestAborted);
        }
    }

    /// <summary>
    /// Sets the code and writes no body; the completed task lets callers return or await it like
    /// the other handlers.
    /// </summary>
    private static Task Status(HttpContext context, int status)
    {
        context.Response.StatusCode = status;
        return Task.CompletedTask;
    }
}
