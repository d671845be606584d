using Brimvale.Platform;

namespace Brimvale;

/// <summary>What the websocket client is built from; the desktop program and tests replace parts of it.</summary>
public sealed class WebsocketServices
{
    public Func<string, Logger, IWebSocketConnection> CreateConnection { get; init; } =
        (url, log) => new ClientWebSocketConnection(url, log);

    public IConnectionRuntime Runtime { get; init; } = new SystemConnectionRuntime();

    public IReachabilityProbe Probe { get; init; } = new HttpReachabilityProbe();

    public Func<ProbeSettings> ProbeSettings { get; init; } = Brimvale.ProbeSettings.FromConnectionSettings;

    /// <summary>Writes every reply to the log; off, as replies can be large and carry user data.</summary>
    public bool LogReplies { get; init; }
}
