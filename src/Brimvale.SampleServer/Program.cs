using System.Globalization;
using Brimvale.SampleServer;

// Usage: Brimvale.SampleServer [--port N] [--seed N] [--marker TEXT]
// The token is read from BRIMVALE_TOKEN only, so that it does not show in process lists.
var token = Environment.GetEnvironmentVariable("BRIMVALE_TOKEN");
if (string.IsNullOrWhiteSpace(token))
{
    Console.Error.WriteLine("Set BRIMVALE_TOKEN to the token the module will send.");
    return 2;
}

string? Arg(string name, string? environment = null)
{
    var i = Array.IndexOf(args, name);
    if (i >= 0 && i + 1 < args.Length) return args[i + 1];
    return environment is null ? null : Environment.GetEnvironmentVariable(environment);
}

int port;
long seed;
try
{
    port = int.Parse(Arg("--port", "BRIMVALE_SAMPLE_PORT") ?? "0", CultureInfo.InvariantCulture);
    seed = long.Parse(Arg("--seed", "BRIMVALE_SAMPLE_SEED") ?? "1", CultureInfo.InvariantCulture);
}
catch (FormatException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var options = new SampleServerOptions
{
    Port = port,
    Token = token,
    Seed = seed,
    ProbeMarker = Arg("--marker") ?? SampleServerOptions.DefaultProbeMarker,
    Log = message => Console.WriteLine($"{DateTime.Now:HH:mm:ss} {message}"),
};

await using var host = new SampleServerHost(options);
await host.StartAsync();
Console.WriteLine($"Normal world websocket: {host.WebSocketUrl(WorldType.Normal)}");
Console.WriteLine($"Gray world websocket:   {host.WebSocketUrl(WorldType.Gray)}");
Console.WriteLine($"Probe page:             {host.ProbeUrl} (marker \"{options.ProbeMarker}\")");
Console.WriteLine($"Images base address:    {host.ImagesUrl}");
Console.WriteLine($"Seed {seed}: {host.World.Interests.Count} interests, {host.World.AllSpaces.Count()} spaces. Ctrl+C stops.");

var stop = new TaskCompletionSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.TrySetResult(); };
// A service manager stops with SIGTERM; it ends the run as Ctrl+C does, so the host stops cleanly.
using var terminate = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, signal =>
{
    signal.Cancel = true;
    stop.TrySetResult();
});
await stop.Task;
await host.StopAsync();
return 0;
