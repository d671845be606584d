/*
 * Puts costly pictures, video and sound through the program's own classes and prints what they
 * took in memory, time or file size. Pictures steps a whole windowed world, while the other three
 * start a sample server in this process and open a video from it, SlowVideo through a player and
 * its frame loop, BigVideo and LongSound straight from the source. The int each run returns serves
 * as the exit code: 0 when it finished, 1 through Fail when a clip did not open. The memory guard
 * in Pictures ends the process with 2.
 */
using System.Diagnostics;
using Brimvale.Platform;
using Brimvale.SampleServer;
using Brimvale.SampleServer.Images;

namespace Brimvale.Bench;

/// <summary>
/// Long runs, not benchmarks, for what hostile media costs: the memory of a world whose pictures are all huge, and
/// the longest frame while a video comes from a slow server, the frame time of a very large video and the sound file
/// of a long one.
/// Run with: dotnet run -c Release --project bench/Brimvale.Bench -- pictures 20 (or slowvideo, bigvideo, longsound),
/// under Xvfb.
/// </summary>
internal static class MediaRuns
{
    /// <summary>The run stops here rather than take the machine's memory.</summary>
    private const long MemoryCeiling = 4L << 30;

    /// <summary>
    /// The clock starts before the world is built, so opening the window counts towards the
    /// seconds.
    /// </summary>
    public static int Pictures(double seconds)
    {
        using var process = Process.GetCurrentProcess();
        var watch = Stopwatch.StartNew();
        // Checks every 20 ms on a pool thread, so it also sees memory grow inside a long step. It
        // starts before the world does, to cover the opening as well.
        using var guard = new Timer(_ =>
        {
            // Process keeps the figures it has read; without Refresh the working set would stay at
            // its first value.
            process.Refresh();
            if (process.WorkingSet64 < MemoryCeiling) return;
            Console.WriteLine($"memory passed {MemoryCeiling >> 20} MB after {watch.Elapsed.TotalSeconds:0.0} s; stopped");
            Environment.Exit(2);
        }, null, 0, 20);
        // The fault is handed to the constructor, so it holds from the first picture asked for.
        using var world = new SpacesWorldWindow(settle: false, faults: f => f.OversizePictures = _ => true);
        int frames = 0;
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            world.Step(1);
            frames++;
        }
        process.Refresh();
        int textures = RenderRegistry.Of(world.Engine).LiveTextures.Count;
        Console.WriteLine($"{frames} frames in {watch.Elapsed.TotalSeconds:0.0} s, {world.SpacesShown()} spaces, {textures} live textures, " +
            $"peak working set {process.PeakWorkingSet64 >> 20} MB");
        return 0;
    }

    public static async Task<int> SlowVideo()
    {
        await using var server = new SampleServerHost(new SampleServerOptions { Port = 0, Token = "t" });
        await server.StartAsync();
        server.Faults.VideoTrickleBytes = 2048;
        using var host = new HeadlessHost();
        var engine = host.Engine;
        // The factory is static and outlives this run's player, hence the ResetStatics at the end.
        VideoPlayer.SourceFactory = (url, cancel) => Brimvale.Desktop.OpenCvVideoSource.Open(url, new MediaLimits(), cancel);
        var player = new SceneObject(engine, "Video").AddComponent<VideoPlayer>();
        player.Url = server.ImagesUrl + "posts/12/962.mp4";
        // Thirty paced frames, at least half a second, keep the engine's first frames out of the
        // measurement.
        for (int i = 0; i < 30; i++) Frame(engine);

        // The three seconds run from here, not from the player's first request.
        server.Faults.VideoBodyGate = Task.Delay(3000);
        var watch = Stopwatch.StartNew();
        double longest = 0;
        int frames = 0;
        bool playing = false;
        // Ends at the first uploaded frame or after 12 seconds. On timeout the assignment is
        // skipped and playing keeps its last value, false.
        while (watch.Elapsed.TotalSeconds < 12 && !(playing = player.IsPlaying && player.FramesUploaded > 0))
        {
            // The play call is part of the frame that makes it, as a post's focus would.
            long start = Stopwatch.GetTimestamp();
            if (frames++ == 0) player.Play();
            // Frame leaves its sleep out of the result, so a 40 ms Play and a 5 ms frame count as
            // 45 ms.
            double frame = Stopwatch.GetElapsedTime(start).TotalSeconds + Frame(engine);
            longest = Math.Max(longest, frame);
        }
        Console.WriteLine($"{(playing ? "playing" : "not playing")} after {watch.Elapsed.TotalSeconds:0.00} s and {frames} frames; " +
            $"longest frame {longest * 1000:0.0} ms");
        player.Stop();
        VideoPlayer.ResetStatics();
        return 0;
    }

    public static async Task<int> BigVideo()
    {
        var clip = SampleVideo.Clip(7680, 4320, 3, (200, 40, 80), framesPerSecond: 10);
        await using var server = await ServingClip(clip);
        var open = Stopwatch.StartNew();
        // The cast is needed for DecodedSize, and it gives null as well when Open returned none.
        using var source = Brimvale.Desktop.OpenCvVideoSource.Open(server.ImagesUrl + "posts/12/962.mp4", new MediaLimits()) as Brimvale.Desktop.OpenCvVideoSource;
        if (source is null) return Fail("the 8K clip did not open");
        double opened = open.Elapsed.TotalSeconds;
        // Four bytes a pixel at the size shown, which may differ from the decoded one; 1280x720
        // would take 3,686,400 bytes.
        var rgba = new byte[source.Width * source.Height * 4];
        double total = 0, longest = 0;
        int frames = 0;
        // Reads by index until ReadFrame returns false; that last call is neither counted nor
        // timed.
        for (; ; frames++)
        {
            long start = Stopwatch.GetTimestamp();
            if (!source.ReadFrame(frames, rgba)) break;
            double took = Stopwatch.GetElapsedTime(start).TotalSeconds;
            total += took;
            longest = Math.Max(longest, took);
        }
        // Math.Max keeps a clip without a readable frame from dividing by zero; it prints 0.0 ms.
        Console.WriteLine($"8K clip of {clip.Length >> 10} KB opened in {opened:0.00} s off the frame loop, decoded at {source.DecodedSize.Width}x{source.DecodedSize.Height}, " +
            $"shown at {source.Width}x{source.Height}; {frames} frames, {total / Math.Max(frames, 1) * 1000:0.0} ms a frame on average, longest {longest * 1000:0.0} ms");
        return 0;
    }

    public static async Task<int> LongSound()
    {
        var clip = SampleVideo.Clip(64, 36, 600, (0, 0, 255));
        await using var server = await ServingClip(clip);
        using var source = Brimvale.Desktop.OpenCvVideoSource.Open(server.ImagesUrl + "posts/12/962.mp4", new MediaLimits());
        if (source is null) return Fail("the 10-minute clip did not open");
        // A source without a sound file counts as 0 bytes.
        long bytes = source.SoundFile is { } wav ? new FileInfo(wav).Length : 0;
        Console.WriteLine($"10-minute clip of {clip.Length >> 10} KB: sound file {bytes / 1e6:0.0} MB (limit {new MediaLimits().MaxSoundBytes >> 20} MB)");
        return 0;
    }

    /// <summary>
    /// The caller owns the started server and must dispose of it. The clip is set before any video
    /// is asked for.
    /// </summary>
    private static async Task<SampleServerHost> ServingClip(byte[] clip)
    {
        var server = new SampleServerHost(new SampleServerOptions { Port = 0, Token = "t" });
        await server.StartAsync();
        server.Faults.VideoBody = clip;
        return server;
    }

    private static int Fail(string why)
    {
        Console.WriteLine(why);
        return 1;
    }

    /// <summary>One frame at the pace the program keeps; the seconds it took.</summary>
    private static double Frame(Engine engine)
    {
        // The engine is told 1/60 s whatever the frame really took. A 5 ms frame then sleeps about
        // 11.7 ms, a 40 ms one not at all.
        long start = Stopwatch.GetTimestamp();
        engine.Frame(1f / 60f);
        double took = Stopwatch.GetElapsedTime(start).TotalSeconds;
        if (took < 1.0 / 60) Thread.Sleep(TimeSpan.FromSeconds(1.0 / 60 - took));
        return took;
    }
}
