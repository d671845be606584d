using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Brimvale.Bench.SpacesFrameBench).Assembly).Run(args);
