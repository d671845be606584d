using System.Security.Cryptography;
using System.Text;

namespace Brimvale.SampleServer;

/// <summary>Checks an "Authorization" value of the form "bearer &lt;token&gt;" without leaking the token through timing.</summary>
public sealed class BearerTokenCheck
{
    private const string Scheme = "bearer ";

    // Comparing digests keeps the time independent of the token's length as well as its content.
    private readonly byte[] expected;

    public BearerTokenCheck(string token) => expected = Digest(token);

    public bool IsAuthorized(string? authorization)
    {
        if (authorization is null || !authorization.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase)) return false;
        return CryptographicOperations.FixedTimeEquals(Digest(authorization[Scheme.Length..]), expected);
    }

    private static byte[] Digest(string text) => SHA256.HashData(Encoding.UTF8.GetBytes(text));
}
