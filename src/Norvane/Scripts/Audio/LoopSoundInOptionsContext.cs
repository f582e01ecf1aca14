using Norvane.Engine.Audio;

namespace Norvane.Scripts.Audio;

/// <summary>A looping screenplay sound as it was started: its clip and the play options it was played with.</summary>
public readonly record struct LoopSoundInOptionsContext(AudioClip AudioClip, SoundPlayOptions SoundInOptions);
