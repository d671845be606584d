using System.Runtime.InteropServices;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Asks the GL driver to take the frame's commands on a thread of its own. A software rasterizer otherwise spends
/// this thread's time between the module's draws on its own share of each draw (vertex work, state, binning), time
/// the frame then waits out; handed over, that runs beside the module's drawing. Drivers read it when the context is
/// made and those that do not know it ignore it; a value already in the environment is kept.
/// </summary>
internal static partial class DriverThread
{
    public const string Variable = "mesa_glthread";

    public static void Request()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The native side reads the process environment, which the managed setter does not change.
        setenv(Variable, "true", 0);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
