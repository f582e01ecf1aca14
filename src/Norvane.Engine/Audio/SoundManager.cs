using Norvane.Engine.Core;
using Norvane.Engine.Time;

namespace Norvane.Engine.Audio;

/// <summary>
/// Plays clips on pooled sources with play options, finds them by id or clip, pauses, resumes, stops and frees them,
/// and sets, fades and mutes the mixer's tracks.
/// </summary>
/// <remarks>
/// Frame thread only. A sound is held from its play until it is freed or, when it does not loop, until it runs out;
/// a stopped sound stays held (and findable) until freed. Fades run on unscaled frame time, so pausing the game's
/// time does not hold them.
/// </remarks>
public sealed class SoundManager
{
    /// <summary>The scene object that carries the pooled sources; it survives scene loads.</summary>
    public const string ObjectName = "[SoundManager]";

    private static SoundManager? instance;

    private readonly FrameLoop loop;
    private readonly FrameClock clock;
    private readonly List<Sound> held = new();
    private readonly Stack<Sound> free = new();
    private readonly List<VolumeFade> fades = new();
    private GameObject? host;

    private SoundManager(FrameLoop loop, FrameClock clock, AudioMixer mixer)
    {
        this.loop = loop;
        this.clock = clock;
        Mixer = mixer;
        loop.Add(FramePhase.PostLateUpdate, Update);
    }

    /// <summary>The running engine's sound manager, made on first use after each boot.</summary>
    public static SoundManager Instance
    {
        get
        {
            if (instance is null || !ReferenceEquals(instance.loop, EngineHost.Loop))
            {
                instance = new SoundManager(EngineHost.Loop, EngineHost.Clock, AudioMixer.Main);
            }
            return instance;
        }
    }

    /// <summary>The mixer whose tracks the manager sets.</summary>
    public AudioMixer Mixer { get; }

    /// <summary>Whether the master track is muted.</summary>
    public bool IsMasterMuted => Mixer.Master.Mute;

    /// <summary>Pooled sources, held or free, for tests.</summary>
    internal int PoolSize => held.Count + free.Count;

    /// <summary>Plays the clip on a free pooled source with the options and gives that source.</summary>
    public AudioSource PlaySound(AudioClip clip, SoundPlayOptions options)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var sound = Take();
        var source = sound.Source;
        source.Stop();
        source.Clip = clip;
        source.Loop = options.Loop;
        source.Pitch = options.Pitch;
        source.Mute = false;
        source.OutputTrack = Mixer.Track(options.Track);
        if (options.Fade && options.FadeDuration > 0f)
        {
            source.Volume = 0f;
            fades.Add(new VolumeFade(source, null, 0f, Math.Clamp(options.Volume, 0f, 1f), options.FadeDuration));
        }
        else
        {
            source.Volume = options.Volume;
        }
        sound.Id = options.ID;
        sound.Stopped = false;
        held.Add(sound);
        source.Play();
        return source;
    }

    /// <summary>The newest held sound with this id; none for id 0.</summary>
    public AudioSource? FindSoundById(int id)
    {
        if (id == 0)
        {
            return null;
        }
        for (var i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Id == id && held[i].Source.IsAlive)
            {
                return held[i].Source;
            }
        }
        return null;
    }

    /// <summary>The newest held sound whose source has this clip.</summary>
    public AudioSource? FindSoundByClip(AudioClip clip)
    {
        for (var i = held.Count - 1; i >= 0; i--)
        {
            if (held[i].Source is { IsAlive: true } source && ReferenceEquals(source.Clip, clip))
            {
                return source;
            }
        }
        return null;
    }

    /// <summary>Holds a sound where it is; it stays held until resumed or freed.</summary>
    public void PauseSound(AudioSource source) => source.Pause();

    /// <summary>Goes on with a paused sound; a stopped one plays again from its beginning.</summary>
    public void ResumeSound(AudioSource source)
    {
        if (Find(source) is { } sound)
        {
            sound.Stopped = false;
        }
        source.Play();
    }

    /// <summary>Stops a sound; it stays held, with its clip and id, until freed or resumed.</summary>
    public void StopSound(AudioSource source)
    {
        if (Find(source) is { } sound)
        {
            sound.Stopped = true;
        }
        source.Stop();
    }

    /// <summary>Stops a running fade of the sound's volume, leaving the volume where it is.</summary>
    public void StopFade(AudioSource source) => fades.RemoveAll(f => ReferenceEquals(f.Source, source));

    /// <summary>Stops the sound and its fade and returns its source to the pool, without clip or id.</summary>
    public void FreeSound(AudioSource source)
    {
        StopFade(source);
        if (Find(source) is { } sound)
        {
            Release(sound);
            return;
        }
        source.Stop();
    }

    /// <summary>Frees every held sound.</summary>
    public void FreeAllSounds()
    {
        for (var i = held.Count - 1; i >= 0; i--)
        {
            var sound = held[i];
            StopFade(sound.Source);
            Release(sound);
        }
    }

    /// <summary>Sets the track to a volume, stopping a fade of it.</summary>
    public void SetTrackVolume(SoundTrack track, float volume)
    {
        var target = Mixer.Track(track);
        fades.RemoveAll(f => ReferenceEquals(f.Track, target));
        target.Volume = volume;
    }

    /// <summary>The track's own volume, without its parents' or mute.</summary>
    public float GetTrackVolume(SoundTrack track) => Mixer.Track(track).Volume;

    /// <summary>Sets the track to one volume and moves it to another over real seconds, replacing a fade of it already running.</summary>
    public void FadeTrack(SoundTrack track, float from, float to, float duration)
    {
        var target = Mixer.Track(track);
        fades.RemoveAll(f => ReferenceEquals(f.Track, target));
        if (duration <= 0f)
        {
            target.Volume = to;
            return;
        }
        target.Volume = from;
        fades.Add(new VolumeFade(null, target, from, to, duration));
    }

    /// <summary>Silences the master track, and so every sound on a track, keeping the volumes.</summary>
    public void MuteMaster() => Mixer.Master.Mute = true;

    /// <summary>Lets the master track sound again at the volume it kept.</summary>
    public void UnmuteMaster() => Mixer.Master.Mute = false;

    /// <remarks>Every frame, after late update: fades move on and sounds that ran out go back to the pool.</remarks>
    private void Update()
    {
        var delta = clock.UnscaledDeltaTime;
        for (var i = fades.Count - 1; i >= 0; i--)
        {
            if (fades[i].Advance(delta))
            {
                fades.RemoveAt(i);
            }
        }
        for (var i = held.Count - 1; i >= 0; i--)
        {
            var sound = held[i];
            if (!sound.Source.IsAlive)
            {
                held.RemoveAt(i);
            }
            else if (!sound.Stopped && !sound.Source.IsPlaying && !sound.Source.IsPaused)
            {
                StopFade(sound.Source);
                Release(sound);
            }
        }
    }

    private Sound? Find(AudioSource source)
    {
        foreach (var sound in held)
        {
            if (ReferenceEquals(sound.Source, source))
            {
                return sound;
            }
        }
        return null;
    }

    private Sound Take()
    {
        if (host is null || !host.IsAlive)
        {
            host = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(host);
            held.Clear();
            free.Clear();
        }
        while (free.Count > 0)
        {
            var sound = free.Pop();
            if (sound.Source.IsAlive)
            {
                return sound;
            }
        }
        return new Sound(host.AddComponent<AudioSource>());
    }

    private void Release(Sound sound)
    {
        sound.Source.Stop();
        sound.Source.Clip = null;
        sound.Id = 0;
        sound.Stopped = false;
        held.Remove(sound);
        free.Push(sound);
    }

    /// <summary>A pooled source and what the manager knows of its sound.</summary>
    private sealed class Sound
    {
        public Sound(AudioSource source) => Source = source;

        public AudioSource Source { get; }

        public int Id { get; set; }

        /// <summary>Stopped by the manager, so not freed for having stopped.</summary>
        public bool Stopped { get; set; }
    }
}
