namespace Norvane.Engine.Audio;

/// <summary>One clip sounding on a source: the source's own clip, or a one-shot laid over it.</summary>
/// <remarks>Its state is read and changed only under the mixer's lock.</remarks>
internal sealed class AudioVoice
{
    private const float SampleScale = 1f / 32768f;

    public AudioVoice(AudioSource owner, bool oneShot)
    {
        Owner = owner;
        OneShot = oneShot;
    }

    public AudioSource Owner { get; }

    public bool OneShot { get; }

    public AudioClip? Clip { get; set; }

    /// <summary>Volume factor of a one-shot, on top of the source's volume.</summary>
    public float Scale { get; set; } = 1f;

    /// <summary>Sample frames into the clip, with the fraction that pitch and rate conversion leave.</summary>
    public double Position { get; set; }

    /// <summary>True while the mixer holds the voice (playing or paused).</summary>
    public bool Active { get; set; }

    public bool Paused { get; set; }

    public bool Loops => !OneShot && Owner.Loop;

    /// <summary>Adds the voice into the stereo output at the gain and moves it on; true when a clip that does not loop ran out.</summary>
    public bool Mix(Span<float> output, float gain, double step)
    {
        var clip = Clip!;
        var count = clip.Samples;
        if (count == 0)
        {
            return true;
        }
        var pcm = clip.Pcm;
        var loops = Loops;
        var scale = gain * SampleScale;
        var position = Position;
        var stereo = clip.Channels == 2;
        for (var f = 0; f < output.Length; f += 2)
        {
            var i = (int)position;
            var j = i + 1 < count ? i + 1 : loops ? 0 : i;
            var frac = (float)(position - i);
            if (stereo)
            {
                output[f] += Lerp(pcm[2 * i], pcm[2 * j], frac) * scale;
                output[f + 1] += Lerp(pcm[2 * i + 1], pcm[2 * j + 1], frac) * scale;
            }
            else
            {
                var s = Lerp(pcm[i], pcm[j], frac) * scale;
                output[f] += s;
                output[f + 1] += s;
            }
            position += step;
            if (position >= count)
            {
                if (!loops)
                {
                    Position = position;
                    return true;
                }
                position %= count;
            }
        }
        Position = position;
        return false;
    }

    /// <summary>Moves the voice on by frames without sound (it is silent); true when a clip that does not loop ran out.</summary>
    public bool Skip(int frames, double step)
    {
        var count = Clip!.Samples;
        var position = Position + step * frames;
        if (position >= count)
        {
            if (!Loops || count == 0)
            {
                Position = position;
                return true;
            }
            position %= count;
        }
        Position = position;
        return false;
    }

    private static float Lerp(short a, short b, float t) => a + (b - a) * t;
}
