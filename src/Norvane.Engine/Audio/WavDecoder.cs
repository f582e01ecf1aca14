/*
 * Turns the bytes of a RIFF/WAVE file into interleaved 16-bit samples with their channel count and
 * sample rate. Decode walks the chunks in file order, has ReadFormat check the format chunk, and
 * returns at the first data chunk, whose bytes ReadSamples converts. The format must come before
 * the data, since its channel count sets the frame size. Nothing is kept between calls, and every
 * rejection is an InvalidDataException that Fault builds with the sound's name.
 */
using System.Buffers.Binary;

namespace Norvane.Engine.Audio;

/// <summary>Reads the RIFF/WAVE files that clips are stored as: 16-bit PCM, one or two channels.</summary>
internal static class WavDecoder
{
    private const int PcmFormat = 1;

    public static (short[] Pcm, int Channels, int Frequency) Decode(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav[8..12].SequenceEqual("WAVE"u8))
        {
            throw Fault(name, "not a RIFF/WAVE file");
        }
        int channels = 0, frequency = 0;
        var haveFormat = false;
        var at = 12;
        // A chunk header is a 4-byte id and a 4-byte size, so a tail under 8 bytes is ignored, not
        // rejected.
        while (at + 8 <= wav.Length)
        {
            var id = wav.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(wav.Slice(at + 4, 4));
            var body = at + 8;
            // The loop condition keeps the right side from going negative; comparing unsigned
            // turns away sizes above int.MaxValue before the cast to int below.
            if (size > (uint)(wav.Length - body))
            {
                throw Fault(name, $"the chunk '{System.Text.Encoding.ASCII.GetString(id)}' runs past the end of the file");
            }
            var chunk = wav.Slice(body, (int)size);
            if (id.SequenceEqual("fmt "u8))
            {
                (channels, frequency) = ReadFormat(name, chunk);
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat)
                {
                    throw Fault(name, "the sample data comes before the format");
                }
                return (ReadSamples(name, chunk, channels), channels, frequency);
            }
            // Chunks are padded to an even length.
            at = body + (int)size + (int)(size & 1);
        }
        throw Fault(name, haveFormat ? "there is no sample data" : "there is no format chunk");
    }

    private static (int Channels, int Frequency) ReadFormat(string name, ReadOnlySpan<byte> chunk)
    {
        if (chunk.Length < 16)
        {
            throw Fault(name, "the format chunk is too short");
        }
        var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
        var frequency = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
        var blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(chunk[12..]);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
        if (format != PcmFormat || bits != 16)
        {
            throw Fault(name, $"format {format} with {bits}-bit samples is not 16-bit PCM");
        }
        if (channels is not (1 or 2))
        {
            throw Fault(name, $"{channels} channels; a clip is mono or stereo");
        }
        // The upper bound also keeps the unsigned rate within int for the cast on return.
        if (frequency == 0 || frequency > 384_000)
        {
            throw Fault(name, $"the sample rate {frequency} is out of range");
        }
        // A frame holds one 2-byte sample per channel: 2 bytes for mono, 4 for stereo.
        if (blockAlign != channels * 2)
        {
            throw Fault(name, $"the block size {blockAlign} does not fit {channels} channels of 16 bits");
        }
        return (channels, (int)frequency);
    }

    private static short[] ReadSamples(string name, ReadOnlySpan<byte> data, int channels)
    {
        // ReadFormat allows only 1 or 2 channels, so the divisor is 2 or 4: 10 bytes of stereo
        // leave 2 over and fail, while an empty chunk passes and gives an empty array.
        if (data.Length % (channels * 2) != 0)
        {
            throw Fault(name, "the sample data ends inside a frame");
        }
        var pcm = new short[data.Length / 2];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = BinaryPrimitives.ReadInt16LittleEndian(data[(i * 2)..]);
        }
        return pcm;
    }

    private static InvalidDataException Fault(string name, string problem) => new($"The sound '{name}' can't be read: {problem}.");
}
