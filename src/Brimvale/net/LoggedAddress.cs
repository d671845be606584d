namespace Brimvale;

/// <summary>An address as the log may show it.</summary>
public static class LoggedAddress
{
    /// <summary>Scheme, host, port and path: never the user and password an address may carry, nor its query.</summary>
    public static string Of(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Of(uri) : "(not an address)";

    public static string Of(Uri? uri) =>
        uri is { IsAbsoluteUri: true } ? uri.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped) : "(not an address)";
}
