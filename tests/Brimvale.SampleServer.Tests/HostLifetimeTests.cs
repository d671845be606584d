/*
 * Covers shutting the sample server down in two ways: inside the test process through StopAsync,
 * and as a separate dotnet process that receives SIGTERM. The first expects the open connection to
 * fail and the port to take no new ones, the second an exit code of 0 within 20 seconds. Both
 * start a server of their own, because stopping the shared one would break the other tests.
 */
using System.Net.WebSockets;

namespace Brimvale.SampleServer.Tests;

public sealed class HostLifetimeTests
{
    [Fact]
    public async Task Stopping_ends_open_connections_and_frees_the_port()
    {
        var host = new SampleServerHost(new SampleServerOptions { Token = "t" });
        var address = await host.StartAsync();
        Assert.Equal("127.0.0.1", address.Host);
        Assert.NotEqual(0, address.Port);
        Assert.Equal($"ws://127.0.0.1:{address.Port}/ws/gw/", host.WebSocketUrl(WorldType.Gray).ToString());
        var client = await SocketClient.ConnectAsync(host.WebSocketUrl(WorldType.Normal), "bearer t");

        await host.StopAsync();

        await Assert.ThrowsAnyAsync<Exception>(client.ReceiveAsync);
        // The port comes from the address StartAsync returned, so this tries the very endpoint
        // that was listening before the stop.
        await Assert.ThrowsAnyAsync<WebSocketException>(() => SocketClient.ConnectAsync(new Uri($"ws://127.0.0.1:{address.Port}/ws/gw/"), "bearer t"));
        await client.DisposeAsync();
        await host.DisposeAsync();
    }
}

public sealed class StandaloneServerTests
{
    [Fact]
    public void The_standalone_server_stops_cleanly_on_sigterm()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet", [typeof(SampleServerHost).Assembly.Location, "--port", "0"])
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.Environment["BRIMVALE_TOKEN"] = "sigterm-token";
        using var server = System.Diagnostics.Process.Start(start)!;
        try
        {
            string? line;
            // Reads on until the server prints the line containing "stops.", so the signal is sent
            // only to a server that has got that far; null means its output ended first.
            do line = server.StandardOutput.ReadLine();
            while (line is not null && !line.Contains("stops.", StringComparison.Ordinal));
            Assert.NotNull(line);

            // Signal 15 is SIGTERM, and kill returns 0 once the signal could be sent.
            Assert.Equal(0, kill(server.Id, 15));
            Assert.True(server.WaitForExit(20_000), "still running 20 s after SIGTERM");
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            // Reached with a live process only when a check above failed; it keeps the server from
            // outliving the test.
            if (!server.HasExited) server.Kill();
        }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);
}
