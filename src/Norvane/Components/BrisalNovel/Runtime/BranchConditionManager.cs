using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Stage;

namespace BrisalNovel;

/// <summary>The choice flags: named integer flags kept in the live story position, set by chosen options and read by later choices.</summary>
/// <remarks>
/// It keeps no flags of its own: they live in the current stage's context, so they travel with every save and
/// unlock record. Without a performing stage nothing is changed and the flag-based display conditions fail.
/// </remarks>
public sealed class BranchConditionManager : IInitializable
{
    [Inject]
    private StageManager? stageManager = null;

    /// <remarks>When the root container is built; there is nothing to prepare.</remarks>
    public void Initialize()
    {
    }

    /// <summary>Whether the chosen option meets its condition; the only condition always holds.</summary>
    public bool Check(BranchCondition condition) => true;

    /// <summary>Whether an option with this display condition is shown under the current flags.</summary>
    public bool CheckDisplayCondition(BranchDisplayCondition condition) => condition switch
    {
        BranchDisplayCondition.Mainline_ContactEveryoneByMyself =>
            Flags is { } flags && Flag(flags, BranchDisplayCondition.Mainline_ContactEveryoneByMyself) > 0,
        BranchDisplayCondition.Mainline_LetKesmirContactEveryone =>
            Flags is { } flags
            && Flag(flags, BranchDisplayCondition.Mainline_LetKesmirContactEveryone) > 0
            && Flag(flags, BranchDisplayCondition.VXR_RefusedToMoveInToHisHouse) <= 0,
        _ => true,
    };

    /// <summary>Sets the flag named after the condition to the value.</summary>
    public void SetDisplayCondition(BranchDisplayCondition condition, int value)
    {
        var key = KeyOf(condition);
        if (key.Length > 0 && Flags is { } flags)
        {
            flags[key] = value;
        }
    }

    /// <summary>Removes the flag named after the condition.</summary>
    public void RemoveDisplayCondition(BranchDisplayCondition condition)
    {
        var key = KeyOf(condition);
        if (key.Length > 0 && Flags is { } flags)
        {
            flags.Remove(key);
        }
    }

    /// <summary>Sets to 1 the flag of the display condition with the operation's value.</summary>
    public void DoBranchSelectOperation(BranchSelectOperations operation)
    {
        if (IsFlagOperation(operation))
        {
            SetDisplayCondition((BranchDisplayCondition)(int)operation, 1);
        }
    }

    /// <summary>Withdraws the flags the options' select operations set.</summary>
    public void RemoveSelectOperation(IEnumerable<BranchInfo> options)
    {
        foreach (var option in options)
        {
            if (IsFlagOperation(option.SelectOperation))
            {
                RemoveDisplayCondition((BranchDisplayCondition)(int)option.SelectOperation);
            }
        }
    }

    /// <summary>Hook run when the pointer enters an option; no operation does anything.</summary>
    public void DoBranchPointerEnterOperation(BranchPointerEnterOperations operation)
    {
    }

    /// <summary>Hook run when the pointer leaves an option; no operation does anything.</summary>
    public void DoBranchPointerExitOperation(BranchPointerExitOperations operation)
    {
    }

    /// <summary>Hook run when a choice begins; no operation does anything.</summary>
    public void DoBranchBeginOperation(BranchBeginOperations operation)
    {
    }

    /// <summary>Hook for the end of a choice; no operation does anything.</summary>
    public void DoBranchEndOperation(BranchEndOperations operation)
    {
    }

    private Dictionary<string, int>? Flags => stageManager?.GetCurrentStageContext()?.BranchConditions;

    private static bool IsFlagOperation(BranchSelectOperations operation) =>
        operation is >= BranchSelectOperations.Mainline_ContactEveryoneByMyself and <= BranchSelectOperations.VXR_RefusedToMoveInToHisHouse;

    private static int Flag(Dictionary<string, int> flags, BranchDisplayCondition condition) =>
        flags.TryGetValue(KeyOf(condition), out var value) ? value : 0;

    // An undefined value has no name, so it names no flag.
    private static string KeyOf(BranchDisplayCondition condition) =>
        Enum.IsDefined(condition) ? condition.ToString() : "";
}
