namespace Norvane.Content;

/// <summary>One sound of a recipe: a tone, a chord (several frequencies at once) or a noise burst, with its envelope and place.</summary>
/// <param name="Start">Seconds from the clip's start.</param>
/// <param name="Frequencies">Hertz of each note sounding together; empty for noise.</param>
/// <param name="Attack">Seconds of the rise from silence.</param>
/// <param name="Release">Seconds of the fall to silence at the end.</param>
/// <param name="Decay">Power of the fall over the whole sound: 0 holds the level, 1 falls linearly, higher falls faster at first.</param>
/// <param name="Pan">-1 left to 1 right; used by stereo clips.</param>
/// <param name="Seed">Start of the noise generator, so a burst sounds the same on every build.</param>
public sealed record SoundEvent(
    Waveform Wave,
    double Start,
    double Duration,
    IReadOnlyList<double> Frequencies,
    double Attack,
    double Release,
    int Decay,
    double Gain,
    double Pan,
    uint Seed);
