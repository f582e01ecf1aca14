using BrisalNovel;
using BrisalNovel.Actions.Flow;

namespace Norvane.Scripts.Module.Stage;

// Action assets outlive a stage while their bundle stays loaded; a new load starts every reachable action afresh,
// so that a second playthrough in the same run meets them as the first did.
public sealed partial class Stage
{
    /// <summary>Resets the run-time state of every action the start screenplay reaches, through choices and single-branch steps.</summary>
    /// <remarks>When the stage manager takes the stage over, before the first track is made.</remarks>
    internal void ResetActionStates()
    {
        if (StartScreenplays is null)
        {
            return;
        }
        var seen = new HashSet<Screenplays>();
        var pending = new Stack<Screenplays>();
        pending.Push(StartScreenplays);
        while (pending.TryPop(out var screenplays))
        {
            if (!seen.Add(screenplays))
            {
                continue;
            }
            foreach (var action in screenplays.Actions)
            {
                action.ResetRuntimeState();
                switch (action)
                {
                    case SingleBranchAction { Screenplays: { } next }:
                        pending.Push(next);
                        break;
                    case BranchAction choice:
                        foreach (var option in choice.BranchInfos)
                        {
                            if (option.Screenplays is { } target)
                            {
                                pending.Push(target);
                            }
                        }
                        break;
                }
            }
        }
    }
}
