using Norvane.Engine.Core;

namespace Norvane.Engine.Audio;

/// <summary>Plays a clip from a scene object, at its volume and pitch, into its output track of the mixer; also lays one-shots over it.</summary>
/// <remarks>Changed on the frame thread; the mixer reads it while it plays. Disabling or destroying the source stops it.</remarks>
public sealed class AudioSource : Behaviour
{
    private readonly AudioVoice main;
    private readonly List<AudioVoice> oneShots = new();
    private AudioMixer? mixer;
    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;

    public AudioSource()
    {
        main = new AudioVoice(this, oneShot: false);
    }

    /// <summary>The clip that <see cref="Play"/> starts; a different clip stops the one playing (one-shots go on).</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }
            if (mixer is not null)
            {
                lock (mixer.Gate)
                {
                    mixer.Remove(main);
                    main.Paused = false;
                    main.Position = 0;
                }
            }
            clip = value;
        }
    }

    /// <summary>Loudness from 0 to 1; values outside are clamped.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed, which also shifts the tone: 1 is as recorded; kept within 0 to 3.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
    }

    /// <summary>Whether the clip starts again from its beginning when it ends; read as it plays, so turning it off lets the clip run out.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the source without stopping it.</summary>
    public bool Mute { get; set; }

    /// <summary>The mixer track the source plays into; none sends it straight to the output, past every track.</summary>
    public AudioTrack? OutputTrack { get; set; }

    /// <summary>True while the clip or a one-shot sounds; false when stopped, ended or paused.</summary>
    public bool IsPlaying
    {
        get
        {
            if (mixer is null)
            {
                return false;
            }
            lock (mixer.Gate)
            {
                if (main.Active && !main.Paused)
                {
                    return true;
                }
                foreach (var shot in oneShots)
                {
                    if (!shot.Paused)
                    {
                        return true;
                    }
                }
                return false;
            }
        }
    }

    /// <summary>True while the source is paused with something left to play.</summary>
    public bool IsPaused
    {
        get
        {
            if (mixer is null)
            {
                return false;
            }
            lock (mixer.Gate)
            {
                return (main.Active && main.Paused) || oneShots.Exists(shot => shot.Paused);
            }
        }
    }

    /// <summary>Seconds into the clip; setting it while stopped picks where the next play starts. Kept within the clip.</summary>
    public float Time
    {
        get
        {
            if (clip is null || mixer is null)
            {
                return 0f;
            }
            lock (mixer.Gate)
            {
                return (float)(main.Position / clip.Frequency);
            }
        }
        set
        {
            if (clip is null)
            {
                return;
            }
            var frames = Math.Clamp((double)value * clip.Frequency, 0d, Math.Max(0, clip.Samples - 1));
            var gate = Mixer.Gate;
            lock (gate)
            {
                main.Position = double.IsNaN(frames) ? 0d : frames;
            }
        }
    }

    /// <summary>The volume the mixer applies before the track: 0 when muted.</summary>
    internal float Gain => Mute ? 0f : volume;

    private AudioMixer Mixer => mixer ??= AudioMixer.Main;

    /// <summary>Starts the clip, or goes on with it and its one-shots when paused; a clip already playing keeps playing (stop it first to restart).</summary>
    public void Play()
    {
        if (!CanPlay())
        {
            return;
        }
        lock (Mixer.Gate)
        {
            Resume();
            if (clip is not null && !main.Active)
            {
                main.Clip = clip;
                mixer!.Add(main);
            }
        }
    }

    /// <summary>Holds the clip and its one-shots where they are.</summary>
    public void Pause()
    {
        if (mixer is null)
        {
            return;
        }
        lock (mixer.Gate)
        {
            if (main.Active)
            {
                main.Paused = true;
            }
            foreach (var shot in oneShots)
            {
                shot.Paused = true;
            }
        }
    }

    /// <summary>Goes on with a paused source; nothing when it is not paused.</summary>
    public void UnPause()
    {
        if (mixer is null)
        {
            return;
        }
        lock (mixer.Gate)
        {
            Resume();
        }
    }

    /// <summary>Stops the clip and every one-shot; the next play starts from the beginning.</summary>
    public void Stop()
    {
        if (mixer is null)
        {
            return;
        }
        lock (mixer.Gate)
        {
            mixer.Remove(main);
            main.Paused = false;
            main.Position = 0;
            foreach (var shot in oneShots)
            {
                mixer.Remove(shot);
            }
            oneShots.Clear();
        }
    }

    /// <summary>Plays a clip once over whatever the source plays, at the source's volume times the scale; it leaves <see cref="Clip"/> alone.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!CanPlay())
        {
            return;
        }
        var shot = new AudioVoice(this, oneShot: true) { Clip = clip, Scale = Math.Clamp(volumeScale, 0f, 1f) };
        lock (Mixer.Gate)
        {
            oneShots.Add(shot);
            mixer!.Add(shot);
        }
    }

    /// <remarks>When the source stops being active and enabled, and before it is destroyed.</remarks>
    protected override void OnDisable() => Stop();

    /// <summary>Told by the mixer, under its lock, that a voice ran out.</summary>
    internal void VoiceEnded(AudioVoice voice)
    {
        if (voice.OneShot)
        {
            oneShots.Remove(voice);
            return;
        }
        voice.Paused = false;
        voice.Position = 0;
    }

    private void Resume()
    {
        main.Paused = false;
        foreach (var shot in oneShots)
        {
            shot.Paused = false;
        }
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }
        EngineHost.Log.Warning($"Can't play the audio source on {(IsAlive ? GameObject.Name : "a destroyed object")}: it is disabled.");
        return false;
    }
}
