namespace Norvane.Scripts.Settings;

/// <summary>The archive format's named versions, and the step that brings an archive of the older format up to the current one.</summary>
/// <remarks>
/// The version an archive is stamped with comes from the game's internal settings; these are the versions the code
/// reads differently. A change of the format adds its version here and its step beside the one below.
/// </remarks>
public static class ArchiveFormat
{
    /// <summary>The first version whose position (step, logic and program counters, choices, conditions) is replayed as saved.</summary>
    public const int PositionVersion = 3;

    /// <summary>The older format, version 2.1, whose position is only a count of steps.</summary>
    public const int CountedStepsVersion = 2;

    /// <inheritdoc cref="CountedStepsVersion"/>
    public const int CountedStepsSubversion = 1;

    /// <summary>Whether the archive is of the counted-steps format: its restore counts steps, then <see cref="UpgradeFromCountedSteps"/> takes the position reached.</summary>
    public static bool IsCountedSteps(PlayerArchive archive) =>
        archive.Version <= CountedStepsVersion && archive.Subversion <= CountedStepsSubversion;

    /// <summary>The step from the counted-steps format: the archive takes the live position its replay reached, ready to be saved at the current version.</summary>
    public static void UpgradeFromCountedSteps(PlayerArchive archive, PlayerArchivePosition reached)
    {
        archive.Step = reached.Step;
        archive.LogicStep = reached.LogicStep;
        archive.ProgramStep = reached.ProgramStep;
        archive.BranchOptionIndex = reached.BranchOptionIndex?.ToList();
        archive.BranchConditions = reached.BranchConditions is null ? new() : new Dictionary<string, int>(reached.BranchConditions);
    }
}
