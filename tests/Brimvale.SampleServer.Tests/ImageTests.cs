/*
 * Tests the image code without a server: which paths ImagePath accepts, whether PngEncoder writes
 * a well-formed file, and whether ImageRenderer gives the same bytes for the same path. ReadChunks
 * takes an encoded file apart and checks signature and checksums on the way, so the encoder test
 * can inflate the pixel data and compare it with its input.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Brimvale.SampleServer.Images;

namespace Brimvale.SampleServer.Tests;

public sealed class ImageTests
{
    [Theory]
    [InlineData("posts/42/7.jpg", true)]
    [InlineData("gw/posts/42/thumbs/7.jpg", true)]
    [InlineData("3/3000005/logos/17.jpg", true)]
    [InlineData("../secret.png", false)]
    [InlineData("posts/42/../7.jpg", false)]
    [InlineData("posts/42/./7.jpg", false)]
    [InlineData("predefined_logos/4.png/../../x.png", false)]
    [InlineData("Posts/42/7.jpg", false)]
    [InlineData("posts/4\u0664/7.jpg", false)]
    [InlineData("posts/42/7.jpg\n", false)]
    [InlineData("posts\\42\\7.jpg", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_image_address_shapes_are_accepted(string? path, bool valid) => Assert.Equal(valid, ImagePath.IsValid(path));

    /// <summary>
    /// Crc32 returns the value before the final inversion, so callers apply ~ themselves; CBF43926
    /// is the well-known CRC-32 result for these nine digits.
    /// </summary>
    [Fact]
    public void Crc_matches_the_standard_check_value() =>
        Assert.Equal(0xCBF43926u, ~PngEncoder.Crc32(Encoding.ASCII.GetBytes("123456789")));

    [Fact]
    public void Encoded_png_has_valid_chunks_and_decodes_to_the_given_pixels()
    {
        // Six RGB pixels in two rows of three, so each row takes nine bytes.
        byte[] pixels = [255, 0, 0, 0, 255, 0, 0, 0, 255, 10, 20, 30, 40, 50, 60, 70, 80, 90];

        var png = PngEncoder.Encode(3, 2, pixels);

        var chunks = ReadChunks(png);
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var header = chunks[0].Data;
        // IHDR holds width and height as big-endian integers, then bit depth 8 and colour type 2,
        // which is RGB without alpha.
        Assert.Equal((3, 2, 8, 2), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(4)), header[8], header[9]));
        using var inflated = new MemoryStream();
        using (var zlib = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress)) zlib.CopyTo(inflated);
        // PNG puts a filter byte before each row, here 0 for none, which makes 2 × (1 + 9) = 20
        // bytes.
        Assert.Equal([0, .. pixels[..9], 0, .. pixels[9..]], inflated.ToArray());
    }

    [Fact]
    public void Rendered_images_differ_by_path_and_are_stable()
    {
        var a = ImageRenderer.Render("predefined_logos/1.png");

        Assert.Equal(a, ImageRenderer.Render("predefined_logos/1.png"));
        Assert.NotEqual(a, ImageRenderer.Render("predefined_logos/2.png"));
    }

    private static List<(string Type, byte[] Data)> ReadChunks(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        var chunks = new List<(string, byte[])>();
        for (var at = 8; at < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var typeAndData = png.AsSpan(at + 4, 4 + length);
            // The checksum covers the chunk's type and data but not its length field.
            Assert.Equal(~PngEncoder.Crc32(typeAndData), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(at + 8 + length)));
            chunks.Add((Encoding.ASCII.GetString(typeAndData[..4]), typeAndData[4..].ToArray()));
            // Length, type and checksum take 4 bytes each, so the empty IEND chunk still moves the
            // position by 12.
            at += 12 + length;
        }
        return chunks;
    }
}
