/*
 * Setup starts endlessly alternating tweens on one host, and the benchmark steps that host a frame
 * at a time.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>One engine frame with 1,000 running tweens (half plain values, half transform positions).</summary>
[MemoryDiagnoser]
public class TweenBench
{
    private HeadlessHost host = null!;
    private float[] values = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        values = new float[1000];
        for (int i = 0; i < values.Length; i++)
        {
            // Each lambda needs its own copy: a for loop's variable is shared, so captured i would
            // be 1000 later, past the array's end.
            int k = i;
            if (i % 2 == 0) Tweens.To(() => values[k], v => values[k] = v, 1f, 5f).SetLoops(-1, LoopType.Yoyo);
            else new SceneObject($"o{i}").Transform.TweenPosition(new Vector3(i, 1, 0), 5f).SetLoops(-1, LoopType.Yoyo);
        }
        host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
