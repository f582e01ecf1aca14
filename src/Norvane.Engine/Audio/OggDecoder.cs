using NVorbis;

namespace Norvane.Engine.Audio;

/// <summary>Reads an OGG Vorbis file into interleaved samples in -1 to 1.</summary>
/// <remarks>Managed, so it decodes off the frame thread and without an audio device, as asynchronous bundle loads need.</remarks>
internal static class OggDecoder
{
    /// <summary>Decodes the whole stream; a file that is not OGG Vorbis, or has more than two channels, is an <see cref="InvalidDataException"/>.</summary>
    public static (float[] Samples, int Channels, int Frequency) Decode(string name, byte[] ogg)
    {
        try
        {
            using var reader = new VorbisReader(new MemoryStream(ogg, writable: false), closeOnDispose: true);
            if (reader.Channels is not (1 or 2))
            {
                throw new InvalidDataException($"The clip {name} has {reader.Channels} channels; a clip has 1 or 2.");
            }
            var samples = new List<float>(checked((int)Math.Max(0, reader.TotalSamples * reader.Channels)));
            var buffer = new float[4096 * reader.Channels];
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                samples.AddRange(buffer.AsSpan(0, read));
            }
            return (samples.ToArray(), reader.Channels, reader.SampleRate);
        }
        catch (Exception ex) when (ex is not InvalidDataException)
        {
            throw new InvalidDataException($"The clip {name} is not an OGG Vorbis file.", ex);
        }
    }
}
