using System.Text;

namespace Brimvale;

public interface IReachabilityProbe
{
    /// <summary>The first characters of the page, or empty on any failure.</summary>
    string GetHtmlFromUri(string? url);
}

/// <summary>A plain GET of the probe page: status 200 to 298, at most 80 characters, 2 s in all.</summary>
public sealed class HttpReachabilityProbe : IReachabilityProbe
{
    public const int MaxChars = 80;
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(2);

    private static readonly HttpClient Client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    public string GetHtmlFromUri(string? url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https")) return "";
        try
        {
            using var timeout = new CancellationTokenSource(Timeout);
            using var response = Client.Send(new HttpRequestMessage(HttpMethod.Get, uri), HttpCompletionOption.ResponseHeadersRead, timeout.Token);
            int status = (int)response.StatusCode;
            if (status < 200 || status > 298) return "";
            using var stream = response.Content.ReadAsStream(timeout.Token);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            var buffer = new char[MaxChars];
            int filled = 0;
            // One read may return less than the page holds; read on until 80 characters or the end.
            while (filled < MaxChars)
            {
                var read = reader.ReadAsync(buffer.AsMemory(filled), timeout.Token).AsTask().GetAwaiter().GetResult();
                if (read == 0) break;
                filled += read;
            }
            return new string(buffer, 0, filled);
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException)
        {
            return "";
        }
    }
}
