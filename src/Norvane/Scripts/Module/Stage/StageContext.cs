using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The live story position: the stage, the branch indices chosen along the way, the step counters and the choice flags.</summary>
/// <remarks>Saves copy it; the stage keeps its counters equal to what its track stack says.</remarks>
public sealed class StageContext
{
    /// <summary>The stage's id.</summary>
    public string StageId { get; set; } = "";

    /// <summary>The branch index of each option chosen along the current branch path, oldest first.</summary>
    public List<int> BranchOptionIndex { get; set; } = new();

    /// <summary>Forward moves, replays included, minus steps taken back.</summary>
    public int Step { get; set; }

    /// <summary>Program moves.</summary>
    public int LogicStep { get; set; }

    /// <summary>Replays of the current program's break action (0 on its first line).</summary>
    public int ProgramStep { get; set; }

    /// <summary>Choice flags by key.</summary>
    public Dictionary<string, int> BranchConditions { get; set; } = new();

    /// <summary>The position as an archive is built from it; the collections are the live ones, copied by the archive.</summary>
    public PlayerArchivePosition ToPosition() => new(StageId, Step, LogicStep, ProgramStep, BranchOptionIndex, BranchConditions);
}
