namespace Norvane.Content;

/// <summary>
/// Renders a sound recipe to 16-bit samples. Only IEEE additions, multiplications, divisions, floors and roundings are
/// used (the sine is a polynomial, note pitches come from a table), so a recipe makes the same bytes on every machine.
/// </summary>
public static class SoundSynth
{
    public static short[] Render(SoundRecipe recipe)
    {
        var rate = recipe.SampleRate;
        var channels = recipe.Channels;
        var frames = recipe.Length is { } length
            ? Frames(length, rate)
            : recipe.Sounds.Select(s => Frames(s.Start, rate) + Frames(s.Duration, rate)).DefaultIfEmpty(0).Max();
        var mix = new double[frames * channels];
        foreach (var sound in recipe.Sounds)
        {
            Add(mix, sound, rate, channels, frames);
        }
        var pcm = new short[mix.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(mix[i] * recipe.Gain, -1d, 1d) * short.MaxValue, MidpointRounding.AwayFromZero);
        }
        return pcm;
    }

    /// <summary>sin(2π · cycles) by a Taylor polynomial on a quarter period; within 1e-11 of the true value.</summary>
    public static double Sine(double cycles)
    {
        var x = cycles - Math.Floor(cycles);
        if (x >= 0.5)
        {
            x -= 1d;
        }
        if (x > 0.25)
        {
            x = 0.5 - x;
        }
        else if (x < -0.25)
        {
            x = -0.5 - x;
        }
        var y = 2d * Math.PI * x;
        var y2 = y * y;
        return y * (1d + y2 * (-1d / 6 + y2 * (1d / 120 + y2 * (-1d / 5040 + y2 * (1d / 362880
            + y2 * (-1d / 39916800 + y2 * (1d / 6227020800 + y2 * (-1d / 1307674368000))))))));
    }

    private static long Frames(double seconds, int rate) => (long)Math.Round(seconds * rate, MidpointRounding.AwayFromZero);

    private static void Add(double[] mix, SoundEvent sound, int rate, int channels, long frames)
    {
        var start = Frames(sound.Start, rate);
        var count = Frames(sound.Duration, rate);
        var attack = sound.Attack * rate;
        var release = sound.Release * rate;
        var left = channels == 2 ? Math.Min(1d, 1d - sound.Pan) : 1d;
        var right = Math.Min(1d, 1d + sound.Pan);
        var perNote = sound.Gain / Math.Max(1, sound.Frequencies.Count);
        var noise = sound.Seed;
        for (long n = 0; n < count && start + n < frames; n++)
        {
            double value;
            if (sound.Wave == Waveform.Noise)
            {
                value = NextNoise(ref noise) * sound.Gain;
            }
            else
            {
                value = 0d;
                foreach (var frequency in sound.Frequencies)
                {
                    var cycles = frequency * n / rate;
                    value += Wave(sound.Wave, cycles - Math.Floor(cycles)) * perNote;
                }
            }
            value *= Envelope(n, count, attack, release, sound.Decay);
            var at = (start + n) * channels;
            mix[at] += value * left;
            if (channels == 2)
            {
                mix[at + 1] += value * right;
            }
        }
    }

    private static double Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Sine => Sine(phase),
        Waveform.Square => phase < 0.5 ? 1d : -1d,
        Waveform.Triangle => phase < 0.5 ? 4d * phase - 1d : 3d - 4d * phase,
        Waveform.Saw => 2d * phase - 1d,
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "Not a tone wave."),
    };

    private static double Envelope(long n, long count, double attack, double release, int decay)
    {
        var level = 1d;
        if (n < attack)
        {
            level *= n / attack;
        }
        var remaining = count - n;
        if (remaining < release)
        {
            level *= remaining / release;
        }
        var fall = 1d - (double)n / count;
        for (var i = 0; i < decay; i++)
        {
            level *= fall;
        }
        return level;
    }

    // xorshift32: a fixed, tiny generator, so noise does not depend on the runtime's random numbers.
    private static double NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / 2147483648d - 1d;
    }
}
