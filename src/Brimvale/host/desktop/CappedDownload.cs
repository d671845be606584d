namespace Brimvale;

/// <summary>An HTTP body copied into a stream as it arrives, ended once it passes a byte limit.</summary>
public static class CappedDownload
{
    /// <exception cref="InvalidDataException">The body is over the limit (by its declared length or by what came).</exception>
    /// <exception cref="TimeoutException">With a stall time: nothing more of the body came for that long.</exception>
    public static async Task CopyAsync(HttpClient http, Uri address, Stream destination, long limit, CancellationToken cancel = default,
        TimeSpan? stall = null)
    {
        using var response = await http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        if (response.Content.Headers.ContentLength > limit)
            throw new InvalidDataException($"its body of {response.Content.Headers.ContentLength} bytes is over the {limit} byte limit");
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        // Each read gets the stall time anew: a slow body goes on, one that stops is given up.
        using var idle = stall is null ? null : CancellationTokenSource.CreateLinkedTokenSource(cancel);
        var reading = idle?.Token ?? cancel;
        // The copy's buffer is borrowed: a picture is fetched for every space that comes into view.
        var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(81920);
        try
        {
            long total = 0;
            while (true)
            {
                if (stall is { } most) idle!.CancelAfter(most);
                int read = await body.ReadAsync(buffer, reading).ConfigureAwait(false);
                if (read == 0) break;
                total += read;
                if (total > limit) throw new InvalidDataException($"its body is over the {limit} byte limit");
                await destination.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (idle is { IsCancellationRequested: true } && !cancel.IsCancellationRequested)
        {
            throw new TimeoutException($"nothing more of its body came for {stall!.Value.TotalSeconds:0.#} s");
        }
        finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
    }
}
