using System.Diagnostics;

namespace Brimvale.Render.Tests;

/// <summary>
/// Starts a private Xvfb on a display number the server picks itself. Choosing a free number from the lock files
/// races with every other run starting at the same time: two runs take one number and one draws on the other's server.
/// </summary>
public static class XvfbServer
{
    public static Process? Start(string path, out int display, int timeoutMs = 10_000)
    {
        display = -1;
        var p = Process.Start(new ProcessStartInfo(path, "-displayfd 1 -screen 0 1024x768x24 -nolisten tcp -terminate")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        });
        if (p is null) return null;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        // The server writes its number once it accepts connections.
        var line = p.StandardOutput.ReadLineAsync();
        if (line.Wait(timeoutMs) && int.TryParse(line.Result?.Trim(), out display) && !p.HasExited) return p;
        Stop(p);
        display = -1;
        return null;
    }

    public static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit(2000);
            }
        }
        finally
        {
            p.Dispose();
        }
    }
}
