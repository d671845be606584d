using BenchmarkDotNet.Running;
using Brimvale.Bench;

if (args is ["entries", var count]) return await SceneEntrySoak.Run(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));

// "start": one direct windowed start into the spaces world; prints how many spaces it shows after ten seconds.
if (args is ["start", ..])
{
    using var world = new SpacesWorldWindow(settle: false);
    world.Step(600);
    Console.WriteLine($"spaces shown: {world.SpacesShown()}");
    return 0;
}

// "capped [rounds] [seconds]": the start view at the frame cap, module and bare replay taking turns; frames per second.
if (args is ["capped", ..])
    return CappedFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5,
        args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);

// "breakdown [rounds] [seconds] [buy|gray]": the start view's (buy mode's, the gray world's first cluster layer's)
// uncapped frame with one kind of drawing off at a time.
if (args is ["breakdown", _, _, "gray"])
    return FrameBreakdown.RunGray(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture), double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture));
if (args is ["breakdown", ..])
    return FrameBreakdown.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3,
        args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2, args is [_, _, _, "buy"]);

// "scenes [rounds] [seconds] [folder|-] [scene...]": each world scene's (or the named ones') uncapped frame beside the
// empty and one-quad fill frames; scenes: spaces-start, buy-mode, gallery, globe, gray-world, gray-clusters.
if (args is ["scenes", ..])
    return SceneFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 3,
        args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 2,
        args.Length > 3 && args[3] != "-" ? args[3] : null, args.Length > 4 ? args[4..] : null);

// "dense [seconds] [count...]": the start view with more and more spaces, each with its own picture; draws and frame times.
if (args is ["dense", ..])
    return DenseWorld.Run(args.Length > 2 ? args[2..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : [250, 500, 750, 1000, 1500, 2000],
        args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 2);

// "flight [rounds] [motion]": frame times and allocations while the spaces world's camera moves; motions: drag, fling,
// flight, whole-world, buy-pan, buy-out.
if (args is ["flight", ..])
    return FlightFrames.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1, args.Length > 2 ? args[2] : null);

// "compare before after": the PNGs of the same names in two folders, by PSNR and channel differences.
if (args is ["compare", var before, var after]) return PictureCompare.Run(before, after);

// "pictures [seconds]": the spaces world in a window while every picture is 8192 x 8192; peak memory.
if (args is ["pictures", ..])
    return MediaRuns.Pictures(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20);

// "slowvideo": a video opened from a server that stalls, then trickles; the longest frame meanwhile.
if (args is ["slowvideo", ..]) return await MediaRuns.SlowVideo();

// "bigvideo": an 8K video opened from the server; its decoded size and the time each frame takes on the frame loop.
if (args is ["bigvideo", ..]) return await MediaRuns.BigVideo();

// "longsound": a 10-minute clip opened from the server; the size of the sound file it writes.
if (args is ["longsound", ..]) return await MediaRuns.LongSound();

BenchmarkSwitcher.FromAssembly(typeof(SpacesVersusBareBench).Assembly).Run(args);
return 0;
