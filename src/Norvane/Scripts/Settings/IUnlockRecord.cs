namespace Norvane.Scripts.Settings;

/// <summary>An unlock record of the collection: whether the story unlocked its entry, and the stage its replay starts on.</summary>
public interface IUnlockRecord
{
    bool Unlocked { get; }

    string? StageId { get; }
}
