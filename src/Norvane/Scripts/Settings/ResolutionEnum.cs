namespace Norvane.Scripts.Settings;

/// <summary>The 16:9 resolutions the settings views offer.</summary>
public enum ResolutionEnum
{
    _720 = 0,
    _1080 = 1,
    _1440 = 2,
    _2160 = 3,
}
