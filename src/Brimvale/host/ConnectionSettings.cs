using System.Globalization;

namespace Brimvale;

/// <summary>
/// Where the module finds its server: the websocket base, the token, the image base and the probe. Read from the
/// environment (BRIMVALE_SERVER_URL, BRIMVALE_TOKEN, BRIMVALE_IMAGES_URL, BRIMVALE_PROBE_URL, BRIMVALE_PROBE_MARKER);
/// the desktop program fills them for its embedded server when no server address is set.
/// </summary>
public sealed class ConnectionSettings
{
    public const string ServerUrlVariable = "BRIMVALE_SERVER_URL";
    public const string TokenVariable = "BRIMVALE_TOKEN";
    public const string ImagesUrlVariable = "BRIMVALE_IMAGES_URL";
    public const string ProbeUrlVariable = "BRIMVALE_PROBE_URL";
    public const string ProbeMarkerVariable = "BRIMVALE_PROBE_MARKER";

    public const string NormalWorldSocketPath = "ws/spaces_async/";
    public const string GrayWorldSocketPath = "ws/gw/";
    public const string GrayImagesSuffix = "gw/";
    public const string ProbePath = "probe";

    // A picture every image base serves; logos of unknown shape fall back to it.
    private const string PlaceholderImagePath = "predefined_logos/0.png";

    private static ConnectionSettings? current;

    /// <param name="serverUrl">http(s) or ws(s) base of the server; the socket paths are appended to it.</param>
    /// <param name="fiveLawsUrl">the development server's five-laws page, for a desktop without a configured one.</param>
    public ConnectionSettings(string serverUrl, string token, string imagesUrl, string? probeUrl = null, string? probeMarker = null, string? fiveLawsUrl = null)
    {
        FiveLawsUrl = fiveLawsUrl ?? "";
        ServerUrl = WithSlash(serverUrl);
        Token = token;
        ImagesUrl = WithSlash(imagesUrl);
        // The server's own probe page unless another is named, so a named server is contacted without one.
        ProbeUrl = string.IsNullOrEmpty(probeUrl) ? DefaultProbeUrl(ServerUrl) : probeUrl;
        ProbeMarker = probeMarker ?? "";
    }

    /// <summary>The settings in force; empty ones (no server) until set or read from the environment.</summary>
    public static ConnectionSettings Current
    {
        get => current ??= FromEnvironment(Environment.GetEnvironmentVariable);
        set => current = value;
    }

    public string ServerUrl { get; }
    public string Token { get; }
    public string ImagesUrl { get; }
    public string ProbeUrl { get; }
    public string ProbeMarker { get; }
    public string FiveLawsUrl { get; }

    public bool HasServer => ServerUrl.Length > 0;

    public string GrayImagesUrl => ImagesUrl + GrayImagesSuffix;

    public string PlaceholderImageUrl => ImagesUrl.Length == 0 ? "" : ImagesUrl + PlaceholderImagePath;

    public string WebSocketUrl(Constants.WorldType worldType)
    {
        if (!HasServer) return "";
        var socketBase = ServerUrl.StartsWith("https://", StringComparison.OrdinalIgnoreCase) ? "wss://" + ServerUrl[8..]
            : ServerUrl.StartsWith("http://", StringComparison.OrdinalIgnoreCase) ? "ws://" + ServerUrl[7..]
            : ServerUrl;
        return socketBase + (worldType == Constants.WorldType.grey ? GrayWorldSocketPath : NormalWorldSocketPath);
    }

    /// <summary>The probe page of a server: its http(s) base and "probe".</summary>
    public static string DefaultProbeUrl(string serverUrl)
    {
        var server = WithSlash(serverUrl);
        if (server.Length == 0) return "";
        if (server.StartsWith("wss://", StringComparison.OrdinalIgnoreCase)) server = "https://" + server[6..];
        else if (server.StartsWith("ws://", StringComparison.OrdinalIgnoreCase)) server = "http://" + server[5..];
        return server + ProbePath;
    }

    public static ConnectionSettings FromEnvironment(Func<string, string?> read)
    {
        string Get(string name) => read(name)?.Trim() ?? "";
        var server = Get(ServerUrlVariable);
        var images = Get(ImagesUrlVariable);
        if (images.Length == 0 && server.Length > 0) images = WithSlash(server) + "images/";
        return new ConnectionSettings(server, Get(TokenVariable), images, Get(ProbeUrlVariable), Get(ProbeMarkerVariable));
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "server {0}, images {1}, probe {2}", ServerUrl, ImagesUrl, ProbeUrl);

    internal static void ResetStatics() => current = null;

    private static string WithSlash(string url) => url.Length == 0 || url.EndsWith('/') ? url : url + "/";
}
