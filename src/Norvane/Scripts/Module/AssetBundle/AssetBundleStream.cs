using System.Buffers;
using System.Runtime.InteropServices;

namespace Norvane.Asset;

/// <summary>A file stream over a masked bundle file: the first <see cref="MaskCount"/> bytes of the file are stored combined with a mask, which reads undo and writes apply.</summary>
/// <remarks>
/// The mask is keyed to the position in the file, not to the caller's buffer, so a file reads back the same whatever
/// sizes and offsets its reader asks for. Every read and write goes through the array overloads here, which alone
/// touch the file, so no path of the base stream can skip the mask or apply it twice.
/// </remarks>
public sealed class AssetBundleStream : FileStream
{
    /// <summary>How many bytes at the start of a file are masked.</summary>
    public const int MaskCount = 128;

    private static readonly byte[] MaskTable = MakeMaskTable();

    private readonly byte[] single = new byte[1];

    public AssetBundleStream(string path, FileMode mode, FileAccess access, FileShare share, int bufferSize, bool useAsync)
        : base(path, mode, access, share, bufferSize, useAsync)
    {
    }

    public AssetBundleStream(string path, FileMode mode)
        : base(path, mode)
    {
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        var start = Position;
        var read = base.Read(buffer, offset, count);
        Apply(buffer.AsSpan(offset, read), start);
        return read;
    }

    public override int Read(Span<byte> buffer)
    {
        var rented = ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            var read = Read(rented, 0, buffer.Length);
            rented.AsSpan(0, read).CopyTo(buffer);
            return read;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override int ReadByte() => Read(single, 0, 1) == 1 ? single[0] : -1;

    public override async Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (!IsAsync)
        {
            return Read(buffer, offset, count);
        }
        var start = Position;
        var read = await base.ReadAsync(buffer, offset, count, cancellationToken).ConfigureAwait(false);
        Apply(buffer.AsSpan(offset, read), start);
        return read;
    }

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (MemoryMarshal.TryGetArray<byte>(buffer, out var segment))
        {
            return await ReadAsync(segment.Array!, segment.Offset, segment.Count, cancellationToken).ConfigureAwait(false);
        }
        var rented = ArrayPool<byte>.Shared.Rent(buffer.Length);
        try
        {
            var read = await ReadAsync(rented, 0, buffer.Length, cancellationToken).ConfigureAwait(false);
            rented.AsMemory(0, read).CopyTo(buffer);
            return read;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public override void CopyTo(Stream destination, int bufferSize)
    {
        var buffer = new byte[bufferSize];
        int read;
        while ((read = Read(buffer, 0, buffer.Length)) > 0)
        {
            destination.Write(buffer, 0, read);
        }
    }

    public override void Write(byte[] buffer, int offset, int count)
    {
        if (Position >= MaskCount)
        {
            base.Write(buffer, offset, count);
            return;
        }
        // The caller's bytes stay as they are: only the copy written is masked.
        var masked = Masked(buffer.AsSpan(offset, count));
        base.Write(masked, 0, masked.Length);
    }

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        var copy = buffer.ToArray();
        Write(copy, 0, copy.Length);
    }

    public override void WriteByte(byte value)
    {
        single[0] = value;
        Write(single, 0, 1);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken)
    {
        cancellationToken.ThrowIfCancellationRequested();
        if (!IsAsync)
        {
            Write(buffer, offset, count);
            return Task.CompletedTask;
        }
        if (Position >= MaskCount)
        {
            return base.WriteAsync(buffer, offset, count, cancellationToken);
        }
        var masked = Masked(buffer.AsSpan(offset, count));
        return base.WriteAsync(masked, 0, masked.Length, cancellationToken);
    }

    public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        var segment = MemoryMarshal.TryGetArray(buffer, out var array) ? array : new ArraySegment<byte>(buffer.ToArray());
        return new ValueTask(WriteAsync(segment.Array!, segment.Offset, segment.Count, cancellationToken));
    }

    private byte[] Masked(ReadOnlySpan<byte> bytes)
    {
        var masked = bytes.ToArray();
        Apply(masked, Position);
        return masked;
    }

    private static void Apply(Span<byte> bytes, long filePosition)
    {
        for (var i = 0; i < bytes.Length && filePosition + i < MaskCount; i++)
        {
            bytes[i] ^= MaskTable[filePosition + i];
        }
    }

    // Any table works that matches the masked files; this one is fixed by a small xorshift from a fixed seed.
    private static byte[] MakeMaskTable()
    {
        var table = new byte[MaskCount];
        var state = 0x9E3779B9u;
        for (var i = 0; i < table.Length; i++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            table[i] = (byte)(state >> 24);
        }
        return table;
    }
}
