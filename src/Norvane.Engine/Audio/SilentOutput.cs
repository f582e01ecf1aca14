namespace Norvane.Engine.Audio;

/// <summary>Runs the mixer on the frame clock and drops its sound: the output of a device without speakers.</summary>
internal sealed class SilentOutput
{
    private const int ChunkFrames = 2048;

    private readonly AudioMixer mixer;
    private readonly float[] scratch = new float[ChunkFrames * 2];
    private double owed;

    public SilentOutput(AudioMixer mixer) => this.mixer = mixer;

    /// <summary>Renders as many frames as the seconds hold at the mixer's rate, carrying the fraction to the next call.</summary>
    public void Advance(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }
        owed += seconds * (double)AudioMixer.SampleRate;
        var frames = (long)Math.Floor(owed);
        owed -= frames;
        while (frames > 0)
        {
            var chunk = (int)Math.Min(frames, ChunkFrames);
            mixer.Render(scratch.AsSpan(0, chunk * 2));
            frames -= chunk;
        }
    }
}
