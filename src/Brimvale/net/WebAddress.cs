using System.Diagnostics.CodeAnalysis;

namespace Brimvale;

/// <summary>The addresses the module fetches from or opens: absolute http or https ones only.</summary>
public static class WebAddress
{
    public static bool TryParse(string? address, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(address, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
