using System.Globalization;
using Brimvale.Platform;

namespace Brimvale.Bench;

/// <summary>
/// The spaces world's start view holding more and more spaces, each with a picture of its own: mesh draws, main
/// thread and wall time per frame at each count. Drawing small pictures from one atlas keeps the draws flat as the
/// world fills.
/// </summary>
internal static class DenseWorld
{
    public static int Run(int[] counts, double seconds)
    {
        var (host, window) = OfflineWindow.OpenSpacesWorld();
        var engine = host.Engine;
        engine.Time.TargetFrameRate = 100_000;
        var manager = engine.FindObjectOfType<SpacesGridLoader>()!.GetSpacesManager()!;
        var random = new Random(5);
        int added = 0;
        foreach (int count in counts)
        {
            var spaces = new List<SpaceEntity>();
            for (; added < count; added++)
            {
                spaces.Add(new SpaceEntity
                {
                    spaceID = 10_000 + added, uniqueId = 10_000 + added, interestId = 1, flags = 128,
                    sizeFactor = 0.3f + 0.7f * random.NextSingle(), x = random.Next(-110, 110), y = random.Next(-60, 60),
                    z = -150 - random.Next(0, 12), logoId = -2,
                });
            }
            manager.AddSpaces(spaces, true);
            // Once seen, a space shows its colour until its logo comes; the logo here is a picture of its own.
            var seen = System.Diagnostics.Stopwatch.StartNew();
            while (seen.Elapsed.TotalSeconds < 0.5) window.RunFrame(engine);
            foreach (var space in spaces)
                manager.GetSpaceObject(space.spaceID)?.ChangeTexture(Picture(engine, space.spaceID), Color.white);
            for (int i = 0; i < 30; i++) window.RunFrame(engine);
            var times = new SceneFrames.Times();
            SceneFrames.Turn(() => window.RunFrame(engine), seconds, times);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{engine.FindObjectsOfType<SpaceObject>().Count,5} spaces  {window.MeshDraws,4} mesh draws  main thread {times.MainThreadPerFrame,6:F2} ms/frame  wall median {times.WallMedian,6:F2} ms  CPU {times.CpuPerFrame,6:F2} ms/frame"));
        }
        if (Environment.GetEnvironmentVariable("DENSE_SHOT") is { } shot) window.RunFrame(engine, capture: true)!.SavePng(shot);
        window.Close(engine);
        host.Dispose();
        return 0;
    }

    // Two colours split at a height that differs from space to space.
    private static Texture2D Picture(Engine engine, long id)
    {
        const int side = 64;
        var pixels = new byte[side * side * 4];
        var top = new Color(id % 7 / 6f, id / 7 % 7 / 6f, id / 49 % 7 / 6f);
        int split = 8 + (int)(id % 48);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                var c = y < split ? top : Color.white;
                int i = (y * side + x) * 4;
                (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)(c.r * 255), (byte)(c.g * 255), (byte)(c.b * 255), 255);
            }
        return Texture2D.FromPixels(engine, side, side, pixels)!;
    }
}
