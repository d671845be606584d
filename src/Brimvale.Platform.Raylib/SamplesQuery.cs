namespace Brimvale.Platform.Raylib;

/// <summary>
/// The GL's samples-passed query: how many fragments the draws between <see cref="Begin"/> and <see cref="End"/>
/// wrote. Reading the count waits for the rasterizer. Only one runs at a time: this driver miscounts one inside another.
/// </summary>
internal sealed unsafe class SamplesQuery
{
    private const uint SamplesPassed = 0x8914;
    private const uint QueryResult = 0x8866;

    private delegate* unmanaged<int, uint*, void> gen;
    private delegate* unmanaged<int, uint*, void> delete;
    private delegate* unmanaged<uint, uint, void> begin;
    private delegate* unmanaged<uint, void> end;
    private delegate* unmanaged<uint, uint, ulong*, void> result;
    private bool resolved;
    private uint query;

    /// <summary>Whether the driver can count.</summary>
    public bool Available
    {
        get
        {
            if (!resolved) Resolve();
            return gen != null && begin != null && end != null && result != null;
        }
    }

    public void Begin()
    {
        if (!Available) return;
        if (query == 0)
        {
            uint id;
            gen(1, &id);
            query = id;
        }
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        begin(SamplesPassed, query);
    }

    /// <summary>The fragments written since <see cref="Begin"/>; -1 where the driver cannot count.</summary>
    public long End()
    {
        if (!Available) return -1;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        end(SamplesPassed);
        ulong count;
        result(query, QueryResult, &count);
        return (long)count;
    }

    public void Unload()
    {
        if (query != 0 && delete != null)
        {
            uint id = query;
            delete(1, &id);
        }
        query = 0;
    }

    private void Resolve()
    {
        resolved = true;
        gen = (delegate* unmanaged<int, uint*, void>)Load("glad_glGenQueries");
        delete = (delegate* unmanaged<int, uint*, void>)Load("glad_glDeleteQueries");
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
