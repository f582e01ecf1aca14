using Norvane.Engine.Assets;

namespace Norvane.Engine.Audio;

/// <summary>A sound held in memory: 16-bit samples, interleaved by channel, at a fixed sample rate.</summary>
/// <remarks>Immutable once made, so the mixer reads it off the frame thread without locking.</remarks>
public sealed class AudioClip : Asset
{
    /// <summary>The kind under which bundles store clips; the stored bytes are a WAV file.</summary>
    public const string Kind = "wav";

    /// <summary>The kind under which bundles store compressed clips; the stored bytes are an OGG Vorbis file.</summary>
    public const string OggKind = "ogg";

    private AudioClip(string name, short[] pcm, int channels, int frequency)
    {
        Name = name;
        Pcm = pcm;
        Channels = channels;
        Frequency = frequency;
        Samples = pcm.Length / channels;
    }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int Channels { get; }

    /// <summary>Sample frames per second.</summary>
    public int Frequency { get; }

    /// <summary>Sample frames per channel.</summary>
    public int Samples { get; }

    /// <summary>Seconds the clip lasts at pitch 1.</summary>
    public float Length => (float)Samples / Frequency;

    internal short[] Pcm { get; }

    /// <summary>Makes a clip from samples in -1 to 1, interleaved by channel; they are stored as 16-bit values.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        CheckFormat(channels, frequency);
        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        }
        var pcm = new short[samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>Reads a WAV file of 16-bit PCM, mono or stereo; anything else is an <see cref="InvalidDataException"/>.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        var (pcm, channels, frequency) = WavDecoder.Decode(name, wav);
        return new AudioClip(name, pcm, channels, frequency);
    }

    /// <summary>Decodes an OGG Vorbis file, mono or stereo; anything else is an <see cref="InvalidDataException"/>.</summary>
    public static AudioClip FromOgg(string name, byte[] ogg)
    {
        var (samples, channels, frequency) = OggDecoder.Decode(name, ogg);
        return Create(name, samples, channels, frequency);
    }

    /// <summary>Copies samples as -1 to 1 values, interleaved, from the given frame on; false when the frame lies outside the clip.</summary>
    public bool GetData(Span<float> data, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples >= Samples)
        {
            return false;
        }
        var from = offsetSamples * Channels;
        var count = Math.Min(data.Length, Pcm.Length - from);
        for (var i = 0; i < count; i++)
        {
            data[i] = Pcm[from + i] / 32768f;
        }
        return true;
    }

    internal static AudioClip Decode(AssetData data) => FromWav(data.Name, data.Bytes);

    internal static AudioClip DecodeOgg(AssetData data) => FromOgg(data.Name, data.Bytes);

    private static void CheckFormat(int channels, int frequency)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has 1 or 2 channels.");
        }
        if (frequency <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip's sample rate is above 0.");
        }
    }
}
