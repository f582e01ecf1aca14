using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Audio;

/// <summary>
/// Plays all sound of the game and owns the player's audio switches and volumes: music and interface sounds on its two
/// channels, screenplay sounds through the sound manager, whose tracks it sets and fades.
/// </summary>
/// <remarks>Frame thread only. Until the start step every switch is off and every volume 0, so nothing plays.</remarks>
public sealed class AudioManager : IInitializable, IStartable
{
    /// <summary>The name of the scene object that carries the listener and the channels' sources.</summary>
    public const string ObjectName = "[AudioManager]";

    private const float StageFadeSeconds = 2f;
    private const float BgmFadeOutSeconds = 2f;

    private readonly AudioLoader audioLoader;
    private readonly EventManager eventManager;
    private readonly Dictionary<AudioClip, List<AudioSource>> audioCache = new(ReferenceEqualityComparer.Instance);
    private readonly List<LoopSoundInOptionsContext> loopInCache = new();
    private readonly Dictionary<AudioSource, float> volumesBeforePause = new(ReferenceEqualityComparer.Instance);
    private bool mainAudioOn;
    private bool musicOn;
    private bool sfxOn;
    private float mainVolume;
    private float musicVolume;
    private float sfxVolume;
    private AudioSource? musicSource;
    private Tweener<float>? bgmFade;
    private GameSettings? gameSettings;
    private AudioChannel? bgmChannel;
    private AudioChannel? sfxChannel;

    public AudioManager(AudioLoader audioLoader, EventManager eventManager)
    {
        this.audioLoader = audioLoader;
        this.eventManager = eventManager;
    }

    /// <summary>The main volume, 0 when the main switch is off.</summary>
    public float CurrentMainVolume => mainVolume * On(mainAudioOn);

    /// <summary>The music channel's volume: the music volume under the music and main switches and the main volume.</summary>
    public float CurrentMusicVolume => musicVolume * On(musicOn) * CurrentMainVolume;

    /// <summary>The effects channel's volume: the effects volume under the effects and main switches and the main volume.</summary>
    public float CurrentSFXVolume => sfxVolume * On(sfxOn) * CurrentMainVolume;

    /// <summary>The music track's volume: the music volume under its switch; the main volume is the master track's.</summary>
    public float CurrentMusicVolumeTrack => musicVolume * On(musicOn);

    /// <summary>The effects and UI tracks' volume: the effects volume under its switch.</summary>
    public float CurrentSFXVolumeTrack => sfxVolume * On(sfxOn);

    private static SoundManager Sounds => SoundManager.Instance;

    private AudioChannel BgmChannel => bgmChannel ?? throw NotInitialised();

    private AudioChannel SfxChannel => sfxChannel ?? throw NotInitialised();

    /// <summary>Makes the "[AudioManager]" object with its listener and both channels, and binds the stage and skip events.</summary>
    /// <remarks>When the root container is built, third of its entry points.</remarks>
    public void Initialize()
    {
        var instance = new GameObject(ObjectName);
        instance.AddComponent<AudioListener>();
        GameObject.DontDestroyOnLoad(instance);
        bgmChannel = new AudioChannel(instance, audioLoader, AudioChannel.Type.Single);
        sfxChannel = new AudioChannel(instance, audioLoader, AudioChannel.Type.Multiple);
        eventManager.Bind(EventEnum.Unload_Stage, OnUnloadStage);
        eventManager.Bind(EventEnum.Stage_Loading, OnStageLoading);
        eventManager.Bind(EventEnum.Stage_Loaded, OnStageLoaded);
        eventManager.Bind(EventEnum.Player_Skip_Begin, OnPlayerSkipBegin);
        eventManager.Bind(EventEnum.Player_Skip_Stop, OnPlayerSkipStop);
    }

    /// <summary>Takes the switches and volumes from the settings record and applies them to the channels and tracks.</summary>
    /// <remarks>At the initialisation phase of the frame after the build, once start-up has published the settings record.</remarks>
    public void Start()
    {
        gameSettings = GameLifetimeScope.Instance?.GameSettings
            ?? throw new InvalidOperationException("The settings record has not been read.");
        mainAudioOn = gameSettings.MainAudioOn;
        musicOn = gameSettings.MusicOn;
        sfxOn = gameSettings.SfxOn;
        // A hand-edited settings file may hold any number; the tracks take only 0..1.
        mainVolume = Math.Clamp(gameSettings.MainVolume, 0, 100) / 100f;
        musicVolume = Math.Clamp(gameSettings.MusicVolume, 0, 100) / 100f;
        sfxVolume = Math.Clamp(gameSettings.SfxVolume, 0, 100) / 100f;
        ResetAllVolume();
        ResetAllTrackVolume();
    }

    /// <summary>Plays an effect entry on the effects channel at the volume times the effects volume.</summary>
    /// <returns>The source, or none when effects are off, the entry is absent or music, or its clip cannot be had (logged).</returns>
    public async Task<AudioSource?> PlaySoundAsync(AudioInfo? info, bool loop, float volume)
    {
        if (!sfxOn || info is null || info.AudioType == AudioAssetType.BGM)
        {
            return null;
        }
        var played = await SfxChannel.PlayAsync(info, loop);
        if (played is null)
        {
            EngineHost.Log.Error("Audio " + info.AssetName + " not found.");
            return null;
        }
        played.Volume = volume * CurrentSFXVolume;
        return played;
    }

    /// <summary>Stops an effect entry on the effects channel; nothing while effects are off or for a music entry.</summary>
    public void StopSound(AudioInfo? info)
    {
        if (info is not null && sfxOn && info.AudioType != AudioAssetType.BGM)
        {
            SfxChannel.Stop(info);
        }
    }

    /// <summary>Plays a music entry, looping, on the music channel; the music already playing is resumed with force and left alone without.</summary>
    /// <returns>The music source, or none for an absent or non-music entry, the music already playing without force, or a clip that cannot be had (logged).</returns>
    public async Task<AudioSource?> PlayBgmAsync(AudioInfo? info, bool force)
    {
        if (info is null || info.AudioType != AudioAssetType.BGM)
        {
            return null;
        }
        if (EngineObject.Alive(musicSource) && musicSource!.IsPlaying && musicSource.Clip?.Name == info.AssetName)
        {
            if (!force)
            {
                return null;
            }
            BgmChannel.Resume();
            if (CancelBgmFade())
            {
                musicSource.Volume = CurrentMusicVolume;
            }
            return musicSource;
        }
        musicSource = await BgmChannel.PlayAsync(info, true);
        CancelBgmFade();
        if (musicSource is null)
        {
            EngineHost.Log.Error("Audio " + info.AssetName + " not found.");
            return null;
        }
        musicSource.Volume = CurrentMusicVolume;
        return musicSource;
    }

    /// <summary>Fades the music to silence over 2 seconds, then pauses the music channel; nothing without music.</summary>
    /// <remarks>Music started or resumed with force during the fade ends it without the pause.</remarks>
    public async Task FadeOutBgm()
    {
        if (!EngineObject.Alive(musicSource))
        {
            return;
        }
        CancelBgmFade();
        var fade = musicSource!.TweenFade(0f, BgmFadeOutSeconds);
        bgmFade = fade;
        await fade.ToTask();
        if (bgmFade != fade)
        {
            return;
        }
        bgmFade = null;
        BgmChannel.Pause();
    }

    // The music channel has one source, so a fade still running would lower and then pause the music that follows.
    private bool CancelBgmFade()
    {
        var fade = bgmFade;
        if (fade is null)
        {
            return false;
        }
        bgmFade = null;
        fade.Kill();
        return true;
    }

    /// <summary>Pauses the music channel.</summary>
    public void PauseBGM() => BgmChannel.Pause();

    /// <summary>Turns all sound on or off, keeping the volumes.</summary>
    public void SetMainAudioOn(bool on)
    {
        mainAudioOn = on;
        gameSettings?.MainAudioOn = on;
        ResetAllVolume();
        ResetAllTrackVolume();
    }

    /// <summary>Sets the main volume from 0 to 100.</summary>
    public void SetMainVolume(int volume)
    {
        mainVolume = volume / 100f;
        gameSettings?.MainVolume = volume;
        ResetAllVolume();
        SetMasterTrackVolume(CurrentMainVolume);
    }

    /// <summary>Turns music on or off, keeping its volume.</summary>
    public void SetMusicOn(bool on)
    {
        musicOn = on;
        gameSettings?.MusicOn = on;
        BgmChannel.Volume = CurrentMusicVolume;
        SetMusicTrackVolume(CurrentMusicVolumeTrack);
    }

    /// <summary>Turns effects on or off, keeping their volume.</summary>
    public void SetSfxOn(bool on)
    {
        sfxOn = on;
        gameSettings?.SfxOn = on;
        SfxChannel.Volume = CurrentSFXVolume;
        SetSfxTrackVolume(CurrentSFXVolumeTrack);
    }

    /// <summary>Sets the music volume from 0 to 100.</summary>
    public void SetMusicVolume(int volume)
    {
        musicVolume = volume / 100f;
        gameSettings?.MusicVolume = volume;
        BgmChannel.Volume = CurrentMusicVolume;
        SetMusicTrackVolume(CurrentMusicVolumeTrack);
    }

    /// <summary>Sets the effects volume from 0 to 100.</summary>
    public void SetSfxVolume(int volume)
    {
        sfxVolume = volume / 100f;
        gameSettings?.SfxVolume = volume;
        SfxChannel.Volume = CurrentSFXVolume;
        SetSfxTrackVolume(CurrentSFXVolumeTrack);
    }

    /// <summary>Sets the sound manager's master track.</summary>
    public void SetMasterTrackVolume(float volume) => Sounds.SetTrackVolume(SoundTrack.Master, volume);

    /// <summary>Sets the sound manager's music track.</summary>
    public void SetMusicTrackVolume(float volume) => Sounds.SetTrackVolume(SoundTrack.Music, volume);

    /// <summary>Sets the sound manager's effects and UI tracks.</summary>
    public void SetSfxTrackVolume(float volume)
    {
        Sounds.SetTrackVolume(SoundTrack.Sfx, volume);
        Sounds.SetTrackVolume(SoundTrack.UI, volume);
    }

    /// <summary>Forgets the cached effects and releases their bundles.</summary>
    public Task DisposeSfxBundlesAsync() => audioLoader.DisposeSFXBundlesAsync();

    /// <summary>Plays a screenplay sound through the sound manager and records its source under the clip.</summary>
    /// <param name="pushIntoCache">Remember the sound, when it loops, so that rewinding can play it again.</param>
    /// <param name="ignoreFade">Play without the options' fade-in.</param>
    public AudioSource PlaySound(AudioClip clip, SoundPlayOptions options, bool pushIntoCache, bool ignoreFade)
    {
        if (ignoreFade)
        {
            options.Fade = false;
        }
        var played = Sounds.PlaySound(clip, options);
        volumesBeforePause.Remove(played);
        UpdateCache(clip);
        if (!audioCache.TryGetValue(clip, out var sources))
        {
            sources = new List<AudioSource>();
            audioCache.Add(clip, sources);
        }
        sources.Add(played);
        if (pushIntoCache && options.Loop)
        {
            loopInCache.Add(new LoopSoundInOptionsContext(clip, options));
        }
        return played;
    }

    /// <summary>Pauses the recorded sound with the id, or with id 0 every recorded sound of the clip.</summary>
    public void PauseSound(AudioClip clip, int id) => ForRecorded(clip, id, Sounds.PauseSound);

    /// <summary>Resumes the recorded sound with the id, or with id 0 every recorded sound of the clip; a sound faded out before its pause gets its volume back.</summary>
    public void ResumeSound(AudioClip clip, int id) => ForRecorded(clip, id, source =>
    {
        Sounds.ResumeSound(source);
        if (volumesBeforePause.Remove(source, out var volume))
        {
            source.Volume = volume;
        }
    });

    /// <summary>Keeps the source's volume as it is before a pause fades it out, so that resuming can restore it.</summary>
    public void RememberVolumeBeforePause(AudioSource source) => volumesBeforePause[source] = source.Volume;

    /// <summary>Takes the volume kept for the source before its faded pause, so that a resume fades back up to it itself.</summary>
    public bool TryTakeVolumeBeforePause(AudioSource source, out float volume) => volumesBeforePause.Remove(source, out volume);

    /// <summary>Stops the recorded sound with the id, or with id 0 every recorded sound of the clip.</summary>
    public void StopSound(AudioClip clip, int id) => ForRecorded(clip, id, Sounds.StopSound);

    /// <summary>Frees the sound with the id, or with id 0 every recorded sound of the clip, and forgets it.</summary>
    public void FreeSound(AudioClip clip, int id)
    {
        UpdateCache(clip);
        if (!audioCache.TryGetValue(clip, out var sources))
        {
            return;
        }
        if (id != 0)
        {
            if (Sounds.FindSoundById(id) is { } found)
            {
                Sounds.FreeSound(found);
                sources.Remove(found);
                volumesBeforePause.Remove(found);
            }
            return;
        }
        foreach (var source in sources)
        {
            Sounds.FreeSound(source);
            volumesBeforePause.Remove(source);
        }
        sources.Clear();
    }

    /// <summary>Undoes a screenplay sound action: a played sound is freed and forgotten, a pause resumed, a resume paused, a freed loop played again with its remembered options.</summary>
    public void RewindSoundAction(SoundAction action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (action.Mode is < SoundAction.Modes.Play or > SoundAction.Modes.Free)
        {
            throw new ArgumentOutOfRangeException(nameof(action), action.Mode, "A sound action's mode is Play, Pause, Resume or Free.");
        }
        if (action.AudioClip is not { } clip)
        {
            return;
        }
        var id = action.SoundOutOptions.ID;
        switch (action.Mode)
        {
            case SoundAction.Modes.Play:
                FreeSound(clip, id);
                FreeSoundInCache(clip, id);
                break;
            case SoundAction.Modes.Pause:
                ResumeSound(clip, id);
                break;
            case SoundAction.Modes.Resume:
                PauseSound(clip, id);
                break;
            case SoundAction.Modes.Free:
                if (TryGetLoopSoundInCache(clip, action.SoundInOptions.ID, out var context))
                {
                    PlaySound(clip, context.SoundInOptions, pushIntoCache: false, ignoreFade: false);
                }
                break;
        }
    }

    /// <summary>The sound manager's sound with the id, or with id 0 the one playing the clip.</summary>
    public AudioSource? FindAudioSource(AudioClip clip, int id) =>
        id != 0 ? Sounds.FindSoundById(id) : Sounds.FindSoundByClip(clip);

    /// <summary>The recorded sources of the clip, when a looping sound of it (or with the id) is remembered.</summary>
    public bool TryGetLoopSoundSources(AudioClip clip, int id, [NotNullWhen(true)] out List<AudioSource>? sources)
    {
        if (TryGetLoopSoundInCache(clip, id, out _) && audioCache.TryGetValue(clip, out var recorded))
        {
            sources = recorded;
            return true;
        }
        sources = null;
        return false;
    }

    private static float On(bool on) => on ? 1f : 0f;

    private static InvalidOperationException NotInitialised() => new("The audio manager has not been initialised.");

    private void ResetAllVolume()
    {
        BgmChannel.Volume = CurrentMusicVolume;
        SfxChannel.Volume = CurrentSFXVolume;
    }

    private void ResetAllTrackVolume()
    {
        SetMasterTrackVolume(CurrentMainVolume);
        SetMusicTrackVolume(CurrentMusicVolumeTrack);
        SetSfxTrackVolume(CurrentSFXVolumeTrack);
    }

    // With an id the sound manager's sound of that id is used, whether or not it plays this clip.
    private void ForRecorded(AudioClip clip, int id, Action<AudioSource> act)
    {
        UpdateCache(clip);
        if (!audioCache.TryGetValue(clip, out var sources))
        {
            return;
        }
        if (id != 0)
        {
            if (Sounds.FindSoundById(id) is { } found)
            {
                act(found);
            }
            return;
        }
        foreach (var source in sources)
        {
            act(source);
        }
    }

    // A pooled source may be playing another clip by now.
    private void UpdateCache(AudioClip clip)
    {
        if (!audioCache.TryGetValue(clip, out var sources))
        {
            return;
        }
        for (var i = sources.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(sources[i].Clip, clip))
            {
                sources.RemoveAt(i);
            }
        }
    }

    private bool TryGetLoopSoundInCache(AudioClip clip, int id, out LoopSoundInOptionsContext context)
    {
        for (var i = loopInCache.Count - 1; i >= 0; i--)
        {
            var entry = loopInCache[i];
            if ((id != 0 && entry.SoundInOptions.ID == id) || ReferenceEquals(entry.AudioClip, clip))
            {
                context = entry;
                return true;
            }
        }
        EngineHost.Log.Warning(string.Format(CultureInfo.InvariantCulture, "TryGetSoundInCache Error: {0}:{1}", clip.Name, id));
        context = default;
        return false;
    }

    // At most the newest matching entry goes.
    private void FreeSoundInCache(AudioClip clip, int id)
    {
        for (var i = loopInCache.Count - 1; i >= 0; i--)
        {
            var entry = loopInCache[i];
            if ((id != 0 && entry.SoundInOptions.ID == id) || ReferenceEquals(entry.AudioClip, clip))
            {
                loopInCache.RemoveAt(i);
                return;
            }
        }
    }

    private void OnStageLoading(List<object> args) => Sounds.FadeTrack(SoundTrack.Master, CurrentMainVolume, 0f, StageFadeSeconds);

    private void OnStageLoaded(List<object> args) => Sounds.FadeTrack(SoundTrack.Master, 0f, CurrentMainVolume, StageFadeSeconds);

    private void OnUnloadStage(List<object> args)
    {
        Sounds.FreeAllSounds();
        audioCache.Clear();
        loopInCache.Clear();
        volumesBeforePause.Clear();
    }

    private void OnPlayerSkipBegin(List<object> args) => Sounds.MuteMaster();

    private void OnPlayerSkipStop(List<object> args) => Sounds.UnmuteMaster();
}
