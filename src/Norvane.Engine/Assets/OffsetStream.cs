/*
 * Keeps no position of its own: reads and seeks go straight to the inner stream, with the offset
 * added on the way in and subtracted on the way out, so moving either stream moves both.
 */
namespace Norvane.Engine.Assets;

/// <summary>A read-only, seekable view of a stream from a byte offset to its end, so a zip after a header reads as a whole zip.</summary>
internal sealed class OffsetStream : Stream
{
    private readonly Stream inner;
    private readonly long offset;
    private readonly bool leaveOpen;

    public OffsetStream(Stream inner, long offset, bool leaveOpen)
    {
        this.inner = inner;
        this.offset = offset;
        this.leaveOpen = leaveOpen;
        // Puts the view at its position 0; the inner stream must be seekable.
        inner.Position = offset;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => inner.Length - offset;

    public override long Position
    {
        get => inner.Position - offset;
        set => inner.Position = offset + value;
    }

    public override int Read(byte[] buffer, int index, int count) => inner.Read(buffer, index, count);

    public override int Read(Span<byte> buffer) => inner.Read(buffer);

    /// <summary>
    /// Only Begin needs the offset added, since the current position and the end are the same point
    /// in both streams. With offset 12 and 112 inner bytes, Seek(-22, End) lands on inner 90 and
    /// returns 78.
    /// </summary>
    public override long Seek(long position, SeekOrigin origin) => origin switch
    {
        SeekOrigin.Begin => inner.Seek(offset + position, SeekOrigin.Begin) - offset,
        _ => inner.Seek(position, origin) - offset,
    };

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int index, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing && !leaveOpen)
        {
            inner.Dispose();
        }
        base.Dispose(disposing);
    }
}
