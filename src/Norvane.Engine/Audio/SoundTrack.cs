namespace Norvane.Engine.Audio;

/// <summary>The mixer's tracks, by which play options name where a sound goes.</summary>
public enum SoundTrack
{
    Master,
    Music,
    Sfx,
    UI,
}
