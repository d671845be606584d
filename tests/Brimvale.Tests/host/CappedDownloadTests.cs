using System.Net;

namespace Brimvale.Tests;

/// <summary>The capped copy of an HTTP body, against a handler that answers at once (so the copy runs on this thread).</summary>
public sealed class CappedDownloadTests
{
    private sealed class AtOnce(byte[] body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(body) });
    }

    [Fact]
    public async Task Bodies_copied_one_after_another_come_whole_through_a_borrowed_buffer()
    {
        var body = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7)).ToArray();
        using var http = new HttpClient(new AtOnce(body));
        var address = new Uri("http://pictures.test/1.png");
        var copy = new MemoryStream(body.Length);
        await CappedDownload.CopyAsync(http, address, copy, body.Length);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++)
        {
            copy.SetLength(0);
            await CappedDownload.CopyAsync(http, address, copy, body.Length);
        }
        long perCopy = (GC.GetAllocatedBytesForCurrentThread() - before) / 10;

        Assert.Equal(body, copy.ToArray());
        // The request and its reply are made for each; the buffer the body passes through is not.
        Assert.True(perCopy < 16_000, $"{perCopy} B for each copy");
    }
}
