using Raylib_cs;

namespace Brimvale.Platform.Raylib;

/// <summary>
/// Clears the target inside the scissor, colour and depth. The stencil is cleared with the depth, though nothing draws
/// with it: a software rasterizer keeps the two in one word and clears depth alone by rewriting every word under a
/// mask, several times slower than a plain fill (raylib's own clear leaves the stencil).
/// </summary>
internal sealed unsafe class GlClear
{
    private const uint DepthBufferBit = 0x100, StencilBufferBit = 0x400, ColorBufferBit = 0x4000;

    /// <summary>
    /// The near sliver of the depth range a view drawn over another keeps its depth in: in front of all the other
    /// drew but at its near plane, so the screen's depth needs no second clear.
    /// </summary>
    private const double OverSliver = 1.0 / 1024;

    private nint slot;
    private nint rangeSlot;
    private bool resolved;

    public void Clear(Raylib_cs.Color color)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        Send(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Clears depth (and stencil) alone, for a view whose colour is all painted over.</summary>
    public void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        Send(DepthBufferBit | StencilBufferBit);
    }

    /// <summary>
    /// Depth for a view drawn over the one before it (or back to the whole range): where GL's range cannot be set, the
    /// depth is cleared instead.
    /// </summary>
    public void DrawOver(bool over)
    {
        Resolve();
        Rlgl.DrawRenderBatchActive();
        var range = rangeSlot == 0 ? null : *(delegate* unmanaged<double, double, void>*)rangeSlot;
        if (range != null) range(0, over ? OverSliver : 1);
        else if (over) Send(DepthBufferBit | StencilBufferBit);
    }

    private void Resolve()
    {
        if (resolved) return;
        resolved = true;
        slot = GlFlush.Slot("glad_glClear");
        rangeSlot = GlFlush.Slot("glad_glDepthRange");
    }

    private void Send(uint buffers)
    {
        Resolve();
        var clear = slot == 0 ? null : *(delegate* unmanaged<uint, void>*)slot;
        if (clear == null)
        {
            if ((buffers & ColorBufferBit) != 0) Rlgl.ClearScreenBuffers();
            return;
        }
        Rlgl.EnableDepthMask();
        clear(buffers);
    }
}
