/*
 * Times one step of a headless engine holding a set number of scene objects, half of which work
 * each frame. A Spinner adds up time in Update and writes it to its transform in LateUpdate, while
 * an Idle overrides neither.
 */
using BenchmarkDotNet.Attributes;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>One engine frame with many live components; a steady frame should allocate nothing.</summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private HeadlessHost host = null!;

    [Params(1_000, 10_000)]
    public int Components { get; set; }

    private sealed class Spinner : Component
    {
        private float angle;
        protected override void Update() => angle += Time.DeltaTime;
        protected override void LateUpdate() => Transform.LocalEulerAngles = new System.Numerics.Vector3(0, angle, 0);
    }

    private sealed class Idle : Component;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < Components; i++)
        {
            var o = new SceneObject("o" + i);
            if (i % 2 == 0) o.AddComponent<Spinner>(); else o.AddComponent<Idle>();
        }
        // Runs three frames up front, so that start-up work done in them stays out of the
        // measurement.
        host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
