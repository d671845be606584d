using BenchmarkDotNet.Running;

if (args is ["entries", var count]) return await Brimvale.Bench.SceneEntrySoak.Run(int.Parse(count, System.Globalization.CultureInfo.InvariantCulture));
BenchmarkSwitcher.FromAssembly(typeof(Brimvale.Bench.SceneEntrySoak).Assembly).Run(args);
return 0;

public partial class Program;
