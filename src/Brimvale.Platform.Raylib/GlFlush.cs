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

    private void Resolve()
    {
        resolved = true;
        slot = Slot("glad_glFlush");
    }

    /// <summary>
    /// Where raylib's GL loader keeps an entry point: an exported variable, filled in when the window opened; 0 when
    /// there is none.
    /// </summary>
    internal static nint Slot(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Rlgl).Assembly, null, out var library) && NativeLibrary.TryGetExport(library, name, out var export)
            ? export : 0;
}

