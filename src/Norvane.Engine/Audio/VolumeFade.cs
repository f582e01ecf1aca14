namespace Norvane.Engine.Audio;

/// <summary>A linear volume change of a source or a track over real seconds, run by the sound manager each frame.</summary>
internal sealed class VolumeFade
{
    // Kept in double, so a fade of n frames ends on its n-th frame and not one later.
    private double elapsed;

    public VolumeFade(AudioSource? source, AudioTrack? track, float from, float to, float duration)
    {
        Source = source;
        Track = track;
        From = from;
        To = to;
        Duration = duration;
    }

    public AudioSource? Source { get; }

    public AudioTrack? Track { get; }

    public float From { get; }

    public float To { get; }

    public float Duration { get; }

    /// <summary>Moves on by the seconds and sets the volume; true when the fade reached its end.</summary>
    public bool Advance(float seconds)
    {
        elapsed += seconds;
        var t = Duration > 0f ? (float)Math.Min(1d, elapsed / Duration) : 1f;
        var value = t >= 1f ? To : From + (To - From) * t;
        if (Track is not null)
        {
            Track.Volume = value;
        }
        else if (Source is { IsAlive: true })
        {
            Source.Volume = value;
        }
        return t >= 1f || Source is { IsAlive: false };
    }
}
