namespace Brimvale.Platform.Raylib;

/// <summary>
/// A debug count of the fragments a frame writes (the GL's samples-passed query over the whole frame, texture passes
/// included): divided by the screen's pixels, how many layers each pixel is filled with on average. Reading the count
/// waits for the rasterizer, so it is taken only while asked for.
/// </summary>
internal sealed unsafe class FragmentCounter
{
    private const uint SamplesPassed = 0x8914;
    private const uint QueryResult = 0x8866;

    private delegate* unmanaged<int, uint*, void> gen;
    private delegate* unmanaged<uint, uint, void> begin;
    private delegate* unmanaged<uint, void> end;
    private delegate* unmanaged<uint, uint, ulong*, void> result;
    private bool resolved;
    private uint query;
    private bool running;

    /// <summary>Fragments of the last frame counted; -1 where the driver cannot count.</summary>
    public long Last { get; private set; } = -1;

    public void Begin()
    {
        if (!resolved) Resolve();
        if (gen == null || begin == null || end == null || result == null) return;
        if (query == 0)
        {
            uint id;
            gen(1, &id);
            query = id;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        begin(SamplesPassed, query);
        running = true;
    }

    public void End()
    {
        if (!running) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        end(SamplesPassed);
        running = false;
        ulong count;
        result(query, QueryResult, &count);
        Last = (long)count;
    }

    private void Resolve()
    {
        resolved = true;
        gen = (delegate* unmanaged<int, uint*, void>)Load("glad_glGenQueries");
        begin = (delegate* unmanaged<uint, uint, void>)Load("glad_glBeginQuery");
        end = (delegate* unmanaged<uint, void>)Load("glad_glEndQuery");
        result = (delegate* unmanaged<uint, uint, ulong*, void>)Load("glad_glGetQueryObjectui64v");

        static nint Load(string name)
        {
            nint slot = GlFlush.Slot(name);
            return slot == 0 ? 0 : *(nint*)slot;
        }
    }
}
