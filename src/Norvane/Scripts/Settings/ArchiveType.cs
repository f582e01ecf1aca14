namespace Norvane.Scripts.Settings;

/// <summary>The kind of a save archive: the rotating auto and quick saves, the manual slots and the one last-exit save.</summary>
public enum ArchiveType
{
    Auto = 0,
    Quick = 1,
    Manual = 2,
    LastExit = 3,
}
