namespace Norvane.Scripts.Settings;

/// <summary>The story position an archive is built from: the stage, its step counters, the choices made and the branch-condition values.</summary>
/// <remarks>The story player hands in its live position; the archive built from it copies both collections.</remarks>
public sealed record PlayerArchivePosition(
    string? StageId,
    int Step,
    int LogicStep,
    int ProgramStep,
    IReadOnlyList<int>? BranchOptionIndex,
    IReadOnlyDictionary<string, int>? BranchConditions);
