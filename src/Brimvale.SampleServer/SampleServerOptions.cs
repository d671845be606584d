namespace Brimvale.SampleServer;

public sealed class SampleServerOptions
{
    public const string DefaultProbeMarker = "brimvale-sample-server";
    public const int MaxProbeMarkerLength = 64;

    /// <summary>The server listens on loopback only.</summary>
    public string Host => "127.0.0.1";

    /// <summary>0 picks a free port.</summary>
    public int Port { get; init; }

    /// <summary>Clients must send "Authorization: bearer &lt;Token&gt;" to open a websocket.</summary>
    public required string Token { get; init; }

    public long Seed { get; init; } = 1;

    /// <summary>Text the probe page starts with; printable ASCII, at most 64 characters.</summary>
    public string ProbeMarker { get; init; } = DefaultProbeMarker;

    /// <summary>Where the server's own notes go; none by default.</summary>
    public Action<string>? Log { get; init; }

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Token)) throw new ArgumentException("a token is required", nameof(Token));
        if (Port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(Port), Port, "not a port number");
        if (ProbeMarker.Length is 0 or > MaxProbeMarkerLength || ProbeMarker.Any(c => c is < ' ' or > '~'))
            throw new ArgumentException($"the probe marker must be 1 to {MaxProbeMarkerLength} printable ASCII characters", nameof(ProbeMarker));
    }
}
