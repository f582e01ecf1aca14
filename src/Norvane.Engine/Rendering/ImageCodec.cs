using System.Buffers.Binary;
using System.IO.Compression;
using StbImageSharp;

namespace Norvane.Engine.Rendering;

/// <summary>PNG encoding and decoding of 8-bit RGBA pixels (rows top to bottom), and their Base64 text form.</summary>
/// <remarks>Needs no window or device, so it runs on any thread and in the content tool.</remarks>
public static class ImageCodec
{
    /// <summary>Decodes a PNG to RGBA; false for bytes that are no whole, intact PNG.</summary>
    /// <remarks>
    /// The decoder is a port of C code over raw pointers: bytes it was never meant to read (a few bytes it takes for
    /// a header-less format, a damaged save's screenshot) can make it write out of bounds and bring the process
    /// down. Only a PNG whose every chunk is in bounds and passes its checksum reaches it.
    /// </remarks>
    public static bool TryDecode(ReadOnlySpan<byte> encoded, out int width, out int height, out byte[] rgba)
    {
        width = 0;
        height = 0;
        rgba = [];
        if (!IsIntactPng(encoded))
        {
            return false;
        }
        try
        {
            var image = ImageResult.FromMemory(encoded.ToArray(), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            if (image is null || image.Width <= 0 || image.Height <= 0)
            {
                return false;
            }
            (width, height, rgba) = (image.Width, image.Height, image.Data);
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NullReferenceException)
        {
            // The decoder reports bad data with whatever its port of the C code throws.
            return false;
        }
    }

    /// <summary>Encodes RGBA pixels as PNG; the same pixels always give the same bytes.</summary>
    /// <remarks>
    /// Every row takes the "sub" filter and the fastest deflate level: archive screenshots are encoded while the
    /// player waits, and trying every filter per row cost ten times as long for a file a sixth smaller. The rows are
    /// filtered and deflated in bands side by side (see <see cref="Deflate"/>).
    /// </remarks>
    public static byte[] EncodePng(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} RGBA pixels need {width * height * 4} bytes, not {rgba.Length}.");
        }
        var deflated = Deflate(width, height, rgba);

        using var png = new MemoryStream();
        png.Write(PngSignature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR"u8, header);
        WriteChunk(png, "IDAT"u8, deflated);
        WriteChunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    // One zlib stream of the filtered rows, made of bands of whole rows, each filtered and deflated by its own
    // compressor: every band but the last ends with a flush to a byte boundary instead of a final block, so the bands
    // join into one stream that any inflater reads, a band referring back only within itself; the bands' checksums
    // combine into the stream's. The band count is fixed, so the bytes do not depend on the machine; a small image is
    // one band.
    private static byte[] Deflate(int width, int height, byte[] rgba)
    {
        var stride = width * 4;
        var bands = Math.Clamp(height * (stride + 1) / MinBandBytes, 1, Math.Min(MaxBands, height));
        var rowsPerBand = (height + bands - 1) / bands;
        var parts = new (byte[] Deflated, uint Adler, int Length)[bands];
        Parallel.For(0, bands, band =>
        {
            var first = band * rowsPerBand;
            var rows = Math.Max(0, Math.Min(height, first + rowsPerBand) - first);
            var filtered = new byte[(stride + 1) * rows];
            for (var y = 0; y < rows; y++)
            {
                var row = rgba.AsSpan((first + y) * stride, stride);
                var output = filtered.AsSpan(y * (stride + 1), stride + 1);
                output[0] = 1;
                row[..4].CopyTo(output[1..]);
                for (var x = 4; x < stride; x++)
                {
                    output[x + 1] = (byte)(row[x] - row[x - 4]);
                }
            }
            using var deflated = new MemoryStream();
            byte[]? kept = null;
            using (var deflate = new DeflateStream(deflated, CompressionLevel.Fastest, leaveOpen: true))
            {
                deflate.Write(filtered);
                deflate.Flush();
                // What disposing adds after the flush is the final block, which only the last band keeps.
                if (band < bands - 1)
                {
                    kept = deflated.ToArray();
                }
            }
            parts[band] = (kept ?? deflated.ToArray(), Adler32(filtered), filtered.Length);
        });
        var stream = new byte[2 + parts.Sum(part => part.Deflated.Length) + 4];
        // The zlib header: deflate with a 32 KB window, the fastest level, and its check bits.
        stream[0] = 0x78;
        stream[1] = 0x01;
        var at = 2;
        var adler = 1u;
        foreach (var (deflated, bandAdler, length) in parts)
        {
            deflated.CopyTo(stream, at);
            at += deflated.Length;
            adler = CombineAdler32(adler, bandAdler, length);
        }
        BinaryPrimitives.WriteUInt32BigEndian(stream.AsSpan(at), adler);
        return stream;
    }

    // Below this a band costs more to start than it saves.
    private const int MinBandBytes = 64 * 1024;

    private const int MaxBands = 4;

    private const uint AdlerModulus = 65521;

    private static uint Adler32(ReadOnlySpan<byte> data)
    {
        // The most bytes summed before the sums must be reduced to stay within 32 bits.
        const int Run = 5552;
        uint a = 1, b = 0;
        while (!data.IsEmpty)
        {
            var run = data[..Math.Min(Run, data.Length)];
            foreach (var value in run)
            {
                a += value;
                b += a;
            }
            a %= AdlerModulus;
            b %= AdlerModulus;
            data = data[run.Length..];
        }
        return (b << 16) | a;
    }

    // The checksum of two runs of bytes one after the other, from the checksum of each and the second's length.
    private static uint CombineAdler32(uint first, uint second, int secondLength)
    {
        var remainder = (uint)(secondLength % AdlerModulus);
        var sum1 = first & 0xFFFF;
        var sum2 = remainder * sum1 % AdlerModulus;
        sum1 += (second & 0xFFFF) + AdlerModulus - 1;
        sum2 += (first >> 16) + (second >> 16) + AdlerModulus - remainder;
        sum1 = sum1 >= AdlerModulus ? sum1 - AdlerModulus : sum1;
        sum1 = sum1 >= AdlerModulus ? sum1 - AdlerModulus : sum1;
        sum2 = sum2 >= AdlerModulus << 1 ? sum2 - (AdlerModulus << 1) : sum2;
        sum2 = sum2 >= AdlerModulus ? sum2 - AdlerModulus : sum2;
        return (sum2 << 16) | sum1;
    }

    /// <summary>The size of an intact PNG (as <see cref="TryDecode"/> would check it) read from its header, without decoding it.</summary>
    internal static bool TryReadSize(ReadOnlySpan<byte> encoded, out int width, out int height)
    {
        if (!IsIntactPng(encoded))
        {
            (width, height) = (0, 0);
            return false;
        }
        // The header's data follows the signature and its chunk's length and type.
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(encoded[(PngSignature.Length + 8)..]);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(encoded[(PngSignature.Length + 12)..]);
        return true;
    }

    // The signature, an IHDR of a sane size first, every chunk within the bytes with a matching checksum, IEND last.
    private static bool IsIntactPng(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < PngSignature.Length || !bytes[..PngSignature.Length].SequenceEqual(PngSignature))
        {
            return false;
        }
        var at = PngSignature.Length;
        var first = true;
        while (at + 12 <= bytes.Length)
        {
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes[at..]);
            if (length > (uint)(bytes.Length - at - 12))
            {
                return false;
            }
            var type = bytes.Slice(at + 4, 4);
            var data = bytes.Slice(at + 8, (int)length);
            if (BinaryPrimitives.ReadUInt32BigEndian(bytes[(at + 8 + (int)length)..]) != ~Crc(Crc(0xFFFFFFFFu, type), data))
            {
                return false;
            }
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13)
                {
                    return false;
                }
                var width = BinaryPrimitives.ReadUInt32BigEndian(data);
                var height = BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (width is 0 or > MaxSide || height is 0 or > MaxSide)
                {
                    return false;
                }
                first = false;
            }
            if (type.SequenceEqual("IEND"u8))
            {
                return true;
            }
            at += 12 + (int)length;
        }
        return false;
    }

    // Larger than any texture the game makes or loads.
    private const uint MaxSide = 16384;

    private static ReadOnlySpan<byte> PngSignature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        output.Write(number);
        output.Write(type);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(number, ~Crc(Crc(0xFFFFFFFFu, type), data));
        output.Write(number);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
            table[n] = c;
        }
        return table;
    }

    /// <summary>The Base64 text of the texture's PNG encoding.</summary>
    public static string ToBase64(Texture2D texture) => Convert.ToBase64String(texture.EncodeToPNG());

    /// <summary>Decodes Base64 text holding an encoded image into the texture, which takes the image's size; false for bad text or bytes.</summary>
    public static bool LoadBase64(Texture2D texture, string base64)
    {
        var bytes = new byte[base64.Length * 3 / 4 + 3];
        return Convert.TryFromBase64String(base64, bytes, out var written) && texture.LoadImage(bytes.AsSpan(0, written));
    }
}
