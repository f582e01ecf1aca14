using Norvane.Engine.Time;

namespace Norvane.Engine.Audio;

/// <summary>
/// The engine's mixer: it sums every playing source into one stereo output, at each source's volume times its track's.
/// Tracks: master, with music, effects and UI under it; a source without a track goes straight to the output.
/// </summary>
/// <remarks>
/// The output device may pull sound on its own thread, so voice state changes under <see cref="Gate"/>.
/// Nothing is heard while no audio listener is enabled; playback still advances.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>Output sample frames per second.</summary>
    public const int SampleRate = 44100;

    private static AudioMixer? main;

    private readonly FrameLoop loop;
    private readonly FrameClock clock;
    private readonly List<AudioVoice> voices = new();
    private int listeners;

    private AudioMixer(FrameLoop loop, FrameClock clock, IAudioDevice device)
    {
        this.loop = loop;
        this.clock = clock;
        Device = device;
        Master = new AudioTrack("Master", null);
        Music = new AudioTrack("Music", Master);
        Sfx = new AudioTrack("Sfx", Master);
        UI = new AudioTrack("UI", Master);
        loop.Add(FramePhase.PostLateUpdate, Update);
        device.Start(this);
    }

    /// <summary>The running engine's mixer, made on first use after each boot on the backend's audio device.</summary>
    public static AudioMixer Main
    {
        get
        {
            if (main is null || !ReferenceEquals(main.loop, EngineHost.Loop))
            {
                main = new AudioMixer(EngineHost.Loop, EngineHost.Clock, EngineHost.Backend.Audio);
            }
            return main;
        }
    }

    /// <summary>The output the mixer plays through.</summary>
    public IAudioDevice Device { get; }

    public AudioTrack Master { get; }

    public AudioTrack Music { get; }

    public AudioTrack Sfx { get; }

    public AudioTrack UI { get; }

    /// <summary>Voices playing or paused, for tests.</summary>
    internal int VoiceCount
    {
        get
        {
            lock (Gate)
            {
                return voices.Count;
            }
        }
    }

    internal object Gate { get; } = new();

    /// <summary>The track that play options name.</summary>
    public AudioTrack Track(SoundTrack track) => track switch
    {
        SoundTrack.Master => Master,
        SoundTrack.Music => Music,
        SoundTrack.Sfx => Sfx,
        SoundTrack.UI => UI,
        _ => throw new ArgumentOutOfRangeException(nameof(track), track, "Not a track of the mixer."),
    };

    /// <summary>Mixes the next frames into the stereo buffer (left, right, left, …) and moves every playing voice on by them.</summary>
    /// <remarks>Called by the output device, from the frame thread or the device's own thread.</remarks>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        lock (Gate)
        {
            var heard = listeners > 0;
            for (var i = voices.Count - 1; i >= 0; i--)
            {
                var voice = voices[i];
                if (voice.Paused)
                {
                    continue;
                }
                var clip = voice.Clip!;
                if (!clip.IsAlive)
                {
                    End(voice);
                    continue;
                }
                var source = voice.Owner;
                var gain = heard ? source.Gain * voice.Scale * (source.OutputTrack?.EffectiveVolume ?? 1f) : 0f;
                var step = (double)clip.Frequency / SampleRate * source.Pitch;
                var ended = gain > 0f ? voice.Mix(stereo[..(frames * 2)], gain, step) : voice.Skip(frames, step);
                if (ended)
                {
                    End(voice);
                }
            }
        }
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    /// <summary>Starts mixing a voice; the caller holds <see cref="Gate"/>.</summary>
    internal void Add(AudioVoice voice)
    {
        if (!voice.Active)
        {
            voice.Active = true;
            voices.Add(voice);
        }
    }

    /// <summary>Stops mixing a voice; the caller holds <see cref="Gate"/>.</summary>
    internal void Remove(AudioVoice voice)
    {
        if (voice.Active)
        {
            voice.Active = false;
            voices.Remove(voice);
        }
    }

    internal void ListenerEnabled(bool enabled)
    {
        lock (Gate)
        {
            listeners += enabled ? 1 : -1;
        }
    }

    private void End(AudioVoice voice)
    {
        Remove(voice);
        voice.Owner.VoiceEnded(voice);
    }

    private void Update() => Device.Update(clock.UnscaledDeltaTime);
}
