using System.Runtime.InteropServices;
using Raylib_cs;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Hands what is drawn so far to the driver. A software rasterizer starts on a scene only when it is flushed, so a
/// flush between passes lets its threads fill pixels while this thread goes on to the next pass instead of all of
/// it waiting for the swap. Where the loader's pointer is not there, it does nothing.
/// </summary>
internal sealed unsafe class GlFlush
{
    private nint slot;
    private bool resolved;

    /// <summary>Flushes sent since the window opened.</summary>
    public int Count { get; private set; }

    public void Flush()
    {
        if (!resolved) Resolve();
        if (slot == 0) return;
        var flush = *(delegate* unmanaged<void>*)slot;
        if (flush == null) return;
        Rlgl.DrawRenderBatchActive();
        flush();
        Count++;
    }

    // raylib's GL loader keeps each entry point in an exported variable, filled in when the window opened.
    private void Resolve()
    {
        resolved = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library)) return;
        if (NativeLibrary.TryGetExport(library, "glad_glFlush", out var export)) slot = export;
    }
}
