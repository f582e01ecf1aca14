namespace Norvane.Scripts.Settings;

/// <summary>What kind of clip an audio record names: music, a clip of a sound-effect group, or a common sound effect.</summary>
public enum AudioAssetType
{
    BGM = 0,
    SFXGroup = 1,
    CommonSFX = 2,
}
