using System.Runtime.InteropServices;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// A debug count of the draw calls a frame sends to GL: while counting, raylib's loader entries for the draw calls
/// point at counting stand-ins that pass each call on; afterwards they point where they did.
/// </summary>
internal static unsafe class DrawCounter
{
    private static readonly string[] Names = ["glad_glDrawElements", "glad_glDrawArrays", "glad_glDrawElementsInstanced", "glad_glDrawArraysInstanced"];
    /// <summary>
    /// Addresses of the loader's pointer variables, not of the GL functions themselves; 0 marks an
    /// entry that is not there.
    /// </summary>
    private static readonly nint[] Slots = new nint[Names.Length];
    private static readonly nint[] Originals = new nint[Names.Length];
    private static bool resolved;
    private static int count;
    private static bool counting;

    /// <summary>Draw calls of the last counted frame; -1 where the loader's entries are not there.</summary>
    public static int Last { get; private set; } = -1;

    public static void Begin()
    {
        if (!resolved) Resolve();
        if (counting || Slots[0] == 0) return;
        // Sends the draws queued so far, so that they are not counted.
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        count = 0;
        for (int i = 0; i < Slots.Length; i++) Originals[i] = Slots[i] == 0 ? 0 : *(nint*)Slots[i];
        Set(0, (nint)(delegate* unmanaged<uint, int, uint, void*, void>)&Elements);
        Set(1, (nint)(delegate* unmanaged<uint, int, int, void>)&Arrays);
        Set(2, (nint)(delegate* unmanaged<uint, int, uint, void*, int, void>)&ElementsInstanced);
        Set(3, (nint)(delegate* unmanaged<uint, int, int, int, void>)&ArraysInstanced);
        counting = true;
    }

    public static void End()
    {
        if (!counting) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        for (int i = 0; i < Slots.Length; i++)
            if (Slots[i] != 0) *(nint*)Slots[i] = Originals[i];
        counting = false;
        Last = count;
    }

    private static void Set(int i, nint to)
    {
        if (Slots[i] != 0 && Originals[i] != 0) *(nint*)Slots[i] = to;
    }

    private static void Resolve()
    {
        resolved = true;
        for (int i = 0; i < Names.Length; i++) Slots[i] = GlFlush.Slot(Names[i]);
    }

    /// <summary>
    /// Native code calls this through a C pointer, so its parameters must match the GL function's
    /// and the casts here and in Begin.
    /// </summary>
    [UnmanagedCallersOnly]
    private static void Elements(uint mode, int n, uint type, void* indices)
    {
        count++;
        ((delegate* unmanaged<uint, int, uint, void*, void>)Originals[0])(mode, n, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void Arrays(uint mode, int first, int n)
    {
        count++;
        ((delegate* unmanaged<uint, int, int, void>)Originals[1])(mode, first, n);
    }

    [UnmanagedCallersOnly]
    private static void ElementsInstanced(uint mode, int n, uint type, void* indices, int instances)
    {
        count++;
        ((delegate* unmanaged<uint, int, uint, void*, int, void>)Originals[2])(mode, n, type, indices, instances);
    }

    [UnmanagedCallersOnly]
    private static void ArraysInstanced(uint mode, int first, int n, int instances)
    {
        count++;
        ((delegate* unmanaged<uint, int, int, int, void>)Originals[3])(mode, first, n, instances);
    }
}
