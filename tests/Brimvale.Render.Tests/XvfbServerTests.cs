/*
 * Starts six X servers in parallel and checks that each one is running, on a display number of its
 * own and with a socket file for it; the finally block stops whichever servers did start.
 */
namespace Brimvale.Render.Tests;

public class XvfbServerTests
{
    [Fact]
    public void ServersStartedTogetherEachGetTheirOwnDisplay()
    {
        // On a machine without an Xvfb program the test ends here and counts as passed.
        if (Display.XvfbPath() is not { } path) return;
        var servers = new System.Diagnostics.Process?[6];
        var displays = new int[servers.Length];
        try
        {
            Parallel.For(0, servers.Length, i => servers[i] = XvfbServer.Start(path, out displays[i]));
            Assert.All(servers, s => Assert.False(s is null || s.HasExited));
            Assert.Equal(servers.Length, displays.Distinct().Count());
            Assert.All(displays, d => Assert.True(File.Exists($"/tmp/.X11-unix/X{d}")));
        }
        finally
        {
            foreach (var s in servers) if (s is not null) XvfbServer.Stop(s);
        }
    }
}
