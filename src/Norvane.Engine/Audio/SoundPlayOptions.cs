namespace Norvane.Engine.Audio;

/// <summary>How the sound manager plays a clip: track, volume, pitch, looping, fade-in and the id it can be found by.</summary>
/// <remarks>A value: a caller changing its copy changes nothing else. Use <c>new()</c> for the defaults; <c>default</c> has volume 0.</remarks>
public record struct SoundPlayOptions
{
    public SoundPlayOptions()
    {
    }

    /// <summary>The track the sound plays into (effects by default).</summary>
    public SoundTrack Track { get; set; } = SoundTrack.Sfx;

    /// <summary>Volume from 0 to 1, the end of the fade-in when there is one.</summary>
    public float Volume { get; set; } = 1f;

    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    /// <summary>Whether the volume rises from 0 over <see cref="FadeDuration"/>.</summary>
    public bool Fade { get; set; }

    /// <summary>Seconds of the fade-in.</summary>
    public float FadeDuration { get; set; } = 1f;

    /// <summary>The id the sound is found by; 0 for none.</summary>
    public int ID { get; set; }

    /// <summary>The defaults: effects track, volume 1, pitch 1, no loop, no fade (1 s when turned on), no id.</summary>
    public static SoundPlayOptions Default => new();
}
