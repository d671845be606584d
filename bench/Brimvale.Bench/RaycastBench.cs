/*
 * Setup builds one headless scene, a wall of colliders 40 columns by 25 rows, and both benchmarks
 * only query it, so each invocation meets the same colliders.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>A ray cast against 1,000 colliders of mixed kinds, a few of which lie on the ray.</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        for (int i = 0; i < 1000; i++)
        {
            var o = new SceneObject($"c{i}");
            // Integer remainder and division pick column and row before scaling by 2: i = 410
            // gives column 10, row 10 and (20, 20, 14), straight ahead of the ray's origin.
            o.Transform.Position = new Vector3(i % 40 * 2f, i / 40 * 2f, 10 + i % 7);
            o.Transform.EulerAngles = new Vector3(0, i % 90, 0);
            switch (i % 3)
            {
                case 0: o.AddComponent<BoxCollider>(); break;
                case 1: o.AddComponent<SphereCollider>(); break;
                default: o.AddComponent<QuadCollider>(); break;
            }
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int RaycastAll() => Physics.RaycastAll(new Vector3(20, 20, -10), Vector3.UnitZ).Length;

    [Benchmark]
    public bool RaycastNearest() => Physics.Raycast(new Vector3(20, 20, -10), Vector3.UnitZ, out _);
}
