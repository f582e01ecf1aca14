/*
 * Builds the whole file in one array: a fixed 44-byte header, then the samples, with every number
 * little-endian.
 */
using System.Buffers.Binary;

namespace Norvane.Content;

/// <summary>Writes 16-bit PCM samples, interleaved by channel, as a RIFF/WAVE file: the form the engine stores clips in.</summary>
public static class WavWriter
{
    /// <summary>
    /// 12 bytes of RIFF and WAVE tags and size, 24 of format chunk and 8 of data chunk header.
    /// </summary>
    private const int HeaderSize = 44;

    public static byte[] Write(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        // The span's length already counts every channel, so the channel count is not multiplied
        // in here.
        var dataSize = samples.Length * 2;
        var bytes = new byte[HeaderSize + dataSize];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out its own tag and size field: 100 samples make 200 data bytes,
        // and 236 is written.
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], (uint)(HeaderSize - 8 + dataSize));
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteUInt32LittleEndian(span[24..], (uint)sampleRate);
        // Bytes per second: 44100 Hz in stereo gives 176400, and the next field, bytes per sample
        // frame, gives 4.
        BinaryPrimitives.WriteUInt32LittleEndian(span[28..], (uint)(sampleRate * channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(span[40..], (uint)dataSize);
        for (var i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderSize + i * 2)..], samples[i]);
        }
        return bytes;
    }
}
