namespace Brimvale;

/// <summary>An HTTP body copied into a stream as it arrives, ended once it passes a byte limit.</summary>
public static class CappedDownload
{
    /// <exception cref="InvalidDataException">The body is over the limit (by its declared length or by what came).</exception>
    public static async Task CopyAsync(HttpClient http, Uri address, Stream destination, long limit, CancellationToken cancel = default)
    {
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > limit)
            throw new InvalidDataException($"its body of {response.Content.Headers.ContentLength} bytes is over the {limit} byte limit");
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // The copy's buffer is borrowed: a picture is fetched for every space that comes into view.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            long total = 0;
            int read;
            while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > limit) throw new InvalidDataException($"its body is over the {limit} byte limit");
                await destination.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            }
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }
}
