using System.Text.Json;

namespace Norvane.Scripts.Settings;

/// <summary>The archive format: its named versions, the reader of an archive file, and the steps that bring an archive of an older format up to the current one.</summary>
/// <remarks>
/// A change of the format moves <see cref="CurrentVersion"/> on to its own named version and adds its step here: one
/// that needs no replay runs in <see cref="Read"/>, type by type, so the rest of the game only ever meets the current
/// format; one that needs the story replayed runs at restore, as <see cref="UpgradeFromCountedSteps"/> does.
/// </remarks>
public static class ArchiveFormat
{
    /// <summary>The version stamped into every archive this game writes (the built-in settings' unless they set another).</summary>
    public const int CurrentVersion = PositionVersion;

    /// <inheritdoc cref="CurrentVersion"/>
    public const int CurrentSubversion = 0;

    /// <summary>The first version whose position (step, logic and program counters, choices, conditions) is replayed as saved.</summary>
    public const int PositionVersion = 3;

    /// <summary>The older format, version 2.1, whose position is only a count of steps.</summary>
    public const int CountedStepsVersion = 2;

    /// <inheritdoc cref="CountedStepsVersion"/>
    public const int CountedStepsSubversion = 1;

    /// <summary>The archive an archive file's text holds; none when it holds no archive of a known type.</summary>
    /// <exception cref="JsonException">The text is no archive.</exception>
    /// <exception cref="NotSupportedException">The text holds a member the archive cannot take.</exception>
    public static PlayerArchive? Read(string text) =>
        JsonSerializer.Deserialize<PlayerArchive>(text, DataFileJson.Options) is { } archive && Enum.IsDefined(archive.ArchiveType) ? archive : null;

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
