using System.Net;

namespace Brimvale;

/// <summary>Where the token may go: a wss:// address, or ws:// on this machine only.</summary>
public static class ConnectionAddress
{
    public static bool MaySendToken(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme == "wss") return true;
        return uri.Scheme == "ws" && IsLoopback(uri);
    }

    private static bool IsLoopback(Uri uri)
    {
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.DnsSafeHost, out var address) && IPAddress.IsLoopback(address);
    }
}
