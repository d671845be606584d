/*
 * Wraps a stream and passes every read and write to it unchanged, while a small state machine
 * follows the bytes read. All read overloads end in Seen, which skips the handshake reply and then
 * walks each frame's header, length, mask and payload. When a header is complete, HeaderRead and
 * PayloadStarts pick the next state and update ClosedWithoutStatus. The parse position lives in
 * fields, so a frame may be split over any number of reads, but the reads must come one after
 * another.
 */
namespace Brimvale;

/// <summary>
/// Watches what the server sends, below the framework's websocket, for a close frame that carries no status: the
/// framework reports such a close as a normal one (1000), which would be retried where no status must not be.
/// </summary>
internal sealed class CloseFrameWatch(Stream inner) : Stream
{
    private enum Part { Headers, Head0, Head1, Length, Mask, Payload }

    private const int CloseOpcode = 8;

    private Part part;
    /// <summary>
    /// The last four bytes read, newest in the low byte, so an empty line split between two reads
    /// is still found.
    /// </summary>
    private uint tail;
    private int opcode;
    private bool masked;
    private int lengthBytes;
    private int maskBytes;
    /// <summary>
    /// Payload bytes still to come; while the length is being read, the part of it read so far.
    /// </summary>
    private ulong remaining;

    /// <summary>True once the last close frame read had no status.</summary>
    public bool ClosedWithoutStatus { get; private set; }

    /// <summary>
    /// The bytes are parsed before the caller gets them, so the flag is already set when a close
    /// frame's last bytes are handed on. A read of 0 bytes changes no state.
    /// </summary>
    public override int Read(byte[] buffer, int offset, int count) => Seen(buffer.AsSpan(offset, inner.Read(buffer, offset, count)));

    public override int Read(Span<byte> buffer) => Seen(buffer[..inner.Read(buffer)]);

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        int n = await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false);
        return Seen(buffer.Span[..n]);
    }

    /// <summary>
    /// Goes through the Memory overload, so the bytes are parsed exactly once.
    /// </summary>
    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    private int Seen(ReadOnlySpan<byte> data)
    {
        for (int i = 0; i < data.Length; i++)
        {
            byte b = data[i];
            switch (part)
            {
                case Part.Headers:
                    // The handshake's reply ends with an empty line; frames follow.
                    tail = (tail << 8) | b;
                    if (tail == 0x0D0A0D0A) part = Part.Head0;
                    break;
                case Part.Head0:
                    opcode = b & 0x0F;
                    part = Part.Head1;
                    break;
                case Part.Head1:
                    masked = (b & 0x80) != 0;
                    int length = b & 0x7F;
                    // Must be cleared here because the Length state shifts its bytes into this
                    // value.
                    remaining = 0;
                    if (length < 126)
                    {
                        remaining = (ulong)length;
                        HeaderRead();
                    }
                    else
                    {
                        // 126 and 127 are markers, not lengths: the real length follows in 2 or 8
                        // bytes.
                        lengthBytes = length == 126 ? 2 : 8;
                        part = Part.Length;
                    }
                    break;
                case Part.Length:
                    // Highest byte first: 0x01 then 0x00 gives 256.
                    remaining = (remaining << 8) | b;
                    if (--lengthBytes == 0) HeaderRead();
                    break;
                case Part.Mask:
                    if (--maskBytes == 0) PayloadStarts();
                    break;
                case Part.Payload:
                    // Jumps over the payload in this buffer. With i = 4 and 3 bytes remaining, i
                    // becomes 6 and the loop's own step moves it to 7, the next frame's first
                    // byte. This state is entered only with remaining above 0, so skip is at least
                    // 1 and i never moves back.
                    ulong skip = Math.Min(remaining, (ulong)(data.Length - i));
                    remaining -= skip;
                    i += (int)skip - 1;
                    if (remaining == 0) part = Part.Head0;
                    break;
            }
        }
        return data.Length;
    }

    private void HeaderRead()
    {
        if (masked)
        {
            maskBytes = 4;
            part = Part.Mask;
        }
        else PayloadStarts();
    }

    private void PayloadStarts()
    {
        // A status would be in the payload, so an empty close frame has none; a later close frame
        // with a payload sets the flag back to false.
        if (opcode == CloseOpcode) ClosedWithoutStatus = remaining == 0;
        part = remaining == 0 ? Part.Head0 : Part.Payload;
    }

    public override void Write(byte[] buffer, int offset, int count) => inner.Write(buffer, offset, count);
    public override void Write(ReadOnlySpan<byte> buffer) => inner.Write(buffer);
    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) => inner.WriteAsync(buffer, cancellationToken);
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) => inner.WriteAsync(buffer, offset, count, cancellationToken);
    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);
    public override bool CanRead => inner.CanRead;
    public override bool CanWrite => inner.CanWrite;
    public override bool CanSeek => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }

    public override ValueTask DisposeAsync() => inner.DisposeAsync();
}
