namespace Brimvale.Bench;

/// <summary>A host that answers a token and an address and, like the iOS host, ignores everything else.</summary>
internal sealed class BenchBridge : IOSBridge
{
    public override string? GetWebSocketPath() => "wss://server.bench/ws/spaces_async/";
    public override string? GetToken() => "bench-token";
}
