/*
 * Requests the plain HTTP addresses of the shared sample server: the probe, the five laws page and
 * the images. Image paths of a known shape must give a PNG that depends on the path, and others a
 * 404. The path rules themselves are tested more closely, without a server, in ImageTests.
 */
using System.Net;

namespace Brimvale.SampleServer.Tests;

[Collection(ServerCollection.Name)]
public sealed class HttpEndpointTests(ServerFixture server)
{
    private static readonly HttpClient Http = new();

    [Fact]
    public async Task Probe_answers_200_with_the_marker_in_its_first_80_characters()
    {
        using var response = await Http.GetAsync(server.Host.ProbeUrl);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The slice is capped at the body's length, as a body under 80 characters would otherwise
        // throw instead of failing the assertion.
        Assert.Contains(ServerFixture.Marker, body[..Math.Min(80, body.Length)], StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_five_laws_page_answers_with_a_web_page()
    {
        using var response = await Http.GetAsync(server.Host.FiveLawsUrl);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<h1>The five laws</h1>", body, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("posts/42/7.jpg", 160)]
    [InlineData("posts/42/thumbs/7.jpg", 160)]
    [InlineData("spaces/1000001/logos/1700000000123.png", 64)]
    [InlineData("3/3000005/logos/17.jpg", 64)]
    [InlineData("predefined_logos/4.png", 64)]
    [InlineData("gw/predefined_logos/4.png", 64)]
    [InlineData("interests/new/exploration/15.png", 64)]
    public async Task Image_addresses_give_a_png_drawn_from_the_path(string path, int width)
    {
        var png = await Http.GetByteArrayAsync(new Uri(server.Host.ImagesUrl, path));
        // Puts a 1 before the extension, so posts/42/7.jpg becomes posts/42/71.jpg: still a valid
        // shape, but another path that must give other bytes.
        var other = await Http.GetByteArrayAsync(new Uri(server.Host.ImagesUrl, path.Insert(path.LastIndexOf('.'), "1")));

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47 }, png[..4]);
        // The width starts at byte 16 of a PNG: 8 bytes of signature, then 4 of chunk length and 4
        // for the type IHDR.
        Assert.Equal(width, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.NotEqual(png, other);
    }

    /// <summary>
    /// Covers escaped dots, escaped slashes, letters where a number belongs, and an escaped
    /// Arabic-Indic digit four in place of an ASCII one.
    /// </summary>
    [Theory]
    [InlineData("%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("posts/..%2f..%2fetc/passwd")]
    [InlineData("posts/abc/7.jpg")]
    [InlineData("predefined_logos/%D9%A4.png")]
    public async Task Other_image_paths_are_not_found(string path)
    {
        using var response = await Http.GetAsync(server.Host.ImagesUrl + path);

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }
}
