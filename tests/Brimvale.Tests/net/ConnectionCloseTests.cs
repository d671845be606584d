/*
 * Checks which close code ClientWebSocketConnection reports when a connection ends in an unusual
 * way. Each test plays the server on a raw TCP listener, writing the handshake and frames by hand
 * or staying silent, while CloseOf connects the client and blocks until OnClose fires. Server work
 * runs in its own task, because CloseOf holds the test's thread; the tests that serve await that
 * task afterwards so that its failures surface.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Brimvale.Platform;

namespace Brimvale.Tests.Net;

/// <summary>The real connection against small servers on loopback that end the handshake or the socket in odd ways.</summary>
public sealed class ConnectionCloseTests : IDisposable
{
    /// <summary>
    /// A limit for a hung test only; it is far above the 300 ms open timeout used below.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    /// <summary>
    /// Port 0 lets the system choose a free port, which Port reads back once the listener has
    /// started.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Logger log = new(new MemoryLogSink());

    public ConnectionCloseTests() => listener.Start();

    private int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public void Dispose() => listener.Stop();

    /// <summary>Connects and waits for the close; returns its code and the errors before it.</summary>
    private static (int Code, List<string> Errors) CloseOf(ClientWebSocketConnection connection)
    {
        // The first close code wins, since TrySetResult ignores later ones. Continuations run
        // elsewhere, not on the connection's thread that raises the event.
        var closed = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var errors = new List<string>();
        // Errors can be raised on another thread than the one waiting here, so adding and copying
        // share a lock. Both handlers are attached before ConnectAsync, so an early failure is not
        // missed.
        connection.OnError += e => { lock (errors) errors.Add(e); };
        connection.OnClose += code => closed.TrySetResult(code);
        connection.ConnectAsync();
        Assert.True(closed.Task.Wait(Patience), "no close came");
        lock (errors) return (closed.Task.Result, errors.ToList());
    }

    /// <summary>Reads a client's upgrade request and accepts it.</summary>
    internal static async Task Handshake(Stream stream)
    {
        // Read one byte at a time up to the blank line, so no bytes after the headers are
        // swallowed. A client that hangs up ends the loop too.
        var request = new StringBuilder();
        var one = new byte[1];
        while (!request.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one) == 1) request.Append((char)one[0]);
        // "Sec-WebSocket-Key:" is 18 characters long, so the slice leaves the value.
        var key = request.ToString().Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
        // The WebSocket standard fixes this GUID and the SHA-1 and Base64 steps. A client refuses
        // the upgrade if the result does not match its key.
        var accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
    }

    // A text frame first, so the close is not the first thing after the handshake; then the close frame's payload.
    [Theory]
    [InlineData(new byte[0], 1005)]
    [InlineData(new byte[] { 0x03, 0xE8 }, 1000)]
    [InlineData(new byte[] { 0x0F, 0xA3 }, 4003)]
    public async Task A_server_close_reports_its_status_and_no_status_as_1005(byte[] payload, int expected)
    {
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            var stream = client.GetStream();
            await Handshake(stream);
            // 0x81 is a final text frame and 0x02 its length. Server frames are not masked, so the
            // text follows directly.
            await stream.WriteAsync(new byte[] { 0x81, 0x02, (byte)'h', (byte)'i' });
            // 0x88 is a close frame, and one length byte is enough for payloads up to 125 bytes.
            // The status is big-endian: 0x03 0xE8 is 1000 and 0x0F 0xA3 is 4003. An empty payload
            // carries no status, which the client must report as 1005.
            await stream.WriteAsync(new byte[] { 0x88, (byte)payload.Length }.Concat(payload).ToArray());
            // Stay until the client has answered the close.
            _ = await stream.ReadAsync(new byte[64]);
        });
        using var connection = new ClientWebSocketConnection($"ws://127.0.0.1:{Port}/ws/", log);
        var messages = new List<string>();
        connection.OnMessage += messages.Add;
        Assert.Equal(expected, CloseOf(connection).Code);
        Assert.Equal(["hi"], messages);
        await serving.WaitAsync(Patience);
    }

    [Fact]
    public async Task A_certificate_the_handshake_refuses_is_1015()
    {
        using var rsa = RSA.Create(2048);
        var request = new CertificateRequest("CN=brimvale-untrusted", rsa, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        // Valid from yesterday to tomorrow, so the refusal comes from missing trust and not from
        // the dates.
        using var made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exporting and loading again gives a certificate whose private key SslStream can use on
        // platforms that reject a purely in-memory key.
        using var certificate = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        var serving = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync();
            using var tls = new SslStream(client.GetStream());
            // The client's refusal can show up here as either exception. It is the expected
            // outcome, so it must not fail the serving task.
            try { await tls.AuthenticateAsServerAsync(certificate); }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException) { }
        });
        using var connection = new ClientWebSocketConnection($"wss://127.0.0.1:{Port}/ws/", log);
        Assert.Equal(WebSocketCloseCodes.TlsFailure, CloseOf(connection).Code);
        await serving.WaitAsync(Patience);
    }

    [Fact]
    public void A_server_that_takes_the_socket_and_never_answers_is_given_up_as_1006()
    {
        // No one accepts the socket, but the system completes the TCP connection from the
        // listener's backlog. The client thus connects, sends its upgrade request and gets no
        // answer until its 300 ms run out.
        using var connection = new ClientWebSocketConnection($"ws://127.0.0.1:{Port}/ws/", log, TimeSpan.FromMilliseconds(300));
        var (code, errors) = CloseOf(connection);
        Assert.Equal(WebSocketCloseCodes.Abnormal, code);
        Assert.Contains(errors, e => e.Contains("did not open", StringComparison.Ordinal));
    }
}
