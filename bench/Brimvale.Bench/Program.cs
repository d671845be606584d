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

BenchmarkSwitcher.FromAssembly(typeof(SpacesVersusBareBench).Assembly).Run(args);
return 0;
