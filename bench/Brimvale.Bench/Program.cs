using BenchmarkDotNet.Running;
using Brimvale.Bench;

// "start": one direct windowed start into the spaces world; prints how many spaces it shows after ten seconds.
if (args is ["start", ..])
{
    using var world = new SpacesWorldWindow(settle: false);
    world.Step(600);
    Console.WriteLine($"spaces shown: {world.SpacesShown()}");
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(SpacesVersusBareBench).Assembly).Run(args);
