using Norvane.Engine.Audio;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Audio;

/// <summary>Gives the clips of audio catalogue entries, loaded from their bundles.</summary>
public interface IAudioLoader
{
    /// <summary>The entry's clip, loaded from its bundle; none for no entry or a missing asset.</summary>
    Task<AudioClip?> LoadAudioClipAsync(AudioInfo? info);

    /// <summary>The clip already loaded for an effect entry; none when it was not loaded.</summary>
    AudioClip? GetAudioClipCache(AudioInfo? info);
}
