namespace Norvane.Engine.Audio;

/// <summary>A track of the mixer: the sources sent to it sound at its volume times the volumes of the tracks above it.</summary>
public sealed class AudioTrack
{
    private float volume = 1f;

    internal AudioTrack(string name, AudioTrack? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name { get; }

    /// <summary>The track this one feeds; none for the master track.</summary>
    public AudioTrack? Parent { get; }

    /// <summary>The track's own volume, kept within 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Silences the track and every track below it, keeping their volumes.</summary>
    public bool Mute { get; set; }

    /// <summary>The volume a source on this track is heard at: this track's volume times its parents', 0 when any of them is muted.</summary>
    public float EffectiveVolume => Mute ? 0f : volume * (Parent?.EffectiveVolume ?? 1f);

    public override string ToString() => Name;
}
