using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Audio;

/// <summary>Plays catalogue entries on plain engine audio sources of one scene object, all at the channel's volume.</summary>
/// <remarks>Frame thread only. The sources go to no mixer track; the list of sources never shrinks.</remarks>
public sealed class AudioChannel
{
    private readonly List<AudioSource> source = new();
    private readonly GameObject parent;
    private readonly IAudioLoader loader;
    private readonly Type type;
    private float volume = 1f;

    public AudioChannel(GameObject parent, IAudioLoader loader, Type type)
    {
        this.parent = parent;
        this.loader = loader;
        this.type = type;
    }

    /// <summary>How a channel picks the source of a new sound.</summary>
    public enum Type
    {
        /// <summary>One source, reused for every sound.</summary>
        Single = 0,

        /// <summary>One source per overlapping sound.</summary>
        Multiple = 1,
    }

    /// <summary>The volume of every source of the channel, kept within 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            foreach (var s in source)
            {
                s.Volume = volume;
            }
        }
    }

    /// <summary>Loads the entry's clip and starts it on a source: a looping sound as the source's clip, any other as a one-shot.</summary>
    /// <returns>The source, or none when the clip could not be had.</returns>
    public async Task<AudioSource?> PlayAsync(AudioInfo? info, bool loop)
    {
        var clip = await loader.LoadAudioClipAsync(info);
        if (clip is null)
        {
            return null;
        }
        var picked = PickSource();
        picked.Loop = loop;
        picked.Clip = clip;
        picked.Volume = volume;
        if (loop)
        {
            picked.Play();
        }
        else
        {
            picked.PlayOneShot(clip);
        }
        return picked;
    }

    /// <summary>Stops the sources playing the entry's cached clip; nothing when the entry has no cached clip.</summary>
    public void Stop(AudioInfo? info)
    {
        var clip = loader.GetAudioClipCache(info);
        if (clip is null)
        {
            return;
        }
        foreach (var s in source)
        {
            if (ReferenceEquals(s.Clip, clip) && s.IsPlaying)
            {
                s.Stop();
            }
        }
    }

    /// <summary>Pauses every source.</summary>
    public void Pause()
    {
        foreach (var s in source)
        {
            s.Pause();
        }
    }

    /// <summary>Plays every source: paused ones go on, stopped ones start their clip again.</summary>
    public void Resume()
    {
        foreach (var s in source)
        {
            s.Play();
        }
    }

    /// <summary>Stops every source.</summary>
    public void Stop()
    {
        foreach (var s in source)
        {
            s.Stop();
        }
    }

    /// <summary>Sets the channel's volume to 0.</summary>
    public void Mute() => Volume = 0f;

    private AudioSource PickSource()
    {
        if (type == Type.Single)
        {
            if (source.Count == 0)
            {
                source.Add(parent.AddComponent<AudioSource>());
            }
            return source[0];
        }
        foreach (var s in source)
        {
            if (!s.IsPlaying)
            {
                s.Pitch = 1f;
                return s;
            }
        }
        var added = parent.AddComponent<AudioSource>();
        source.Add(added);
        return added;
    }
}
