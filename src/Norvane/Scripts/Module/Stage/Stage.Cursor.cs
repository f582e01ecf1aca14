using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Event;

namespace Norvane.Scripts.Module.Stage;

// The story cursor: forward moves, choices, rewinds and branch returns, with the step counters.
// The counters follow the track stack: Step is the sum of the tracks' CurrentStep, LogicStep the sum of their
// CurrentLogicStep, and ProgramStep the lines shown by the current break action minus one (never below 0).
public sealed partial class Stage
{
    // A step that ends at once (every step of a restore or a skip) gives one of these rather than a task of its own.
    private static readonly Task<ReceiptType>[] ReceiptTasks =
    [
        Task.FromResult(ReceiptType.Failed),
        Task.FromResult(ReceiptType.SkipToEnd),
        Task.FromResult(ReceiptType.Normal),
        Task.FromResult(ReceiptType.Branch),
        Task.FromResult(ReceiptType.Transition),
    ];

    // What play left at each step it rested on (by Step) that the undo steps of the actions cannot give back
    // alone: the backlog's length (a step without a line leaves the backlog as it was, an uncovered line loses its
    // own entry) and the characters' drawing order.
    private readonly ChunkedList<RestRecord> restRecords = new();
    private bool movePreviousGate;
    private bool branchProcessGate;

    // The follow-up of a branch return leaves a step the story never rested on.
    private bool leavingBranchReturn;

    /// <summary>The next forward step on the current track was already reached in an earlier reading.</summary>
    public bool NextProgramHasPassedThrough =>
        CurrentTrack.CurrentStep < MaxStepsDic.GetValueOrDefault(CurrentTrack.Screenplays.Guid);

    /// <summary>The player's move-next; dropped while a choice is being processed.</summary>
    public async Task PlayerMoveToNext()
    {
        if (branchProcessGate)
        {
            return;
        }
        await MoveToNextCore(MoveNextType.Normal);
    }

    /// <summary>One forward step: finishes a playing program, replays the break action or moves onto the next program and plays or fast-forwards it.</summary>
    public Task<ReceiptType> MoveToNextCore(MoveNextType moveNextType)
    {
        var move = MoveForward(moveNextType);
        return move.IsCompletedSuccessfully ? ReceiptTasks[(int)move.Result] : move.AsTask();
    }

    // The step itself; the restore and the skip loop await it as it is.
    private async ValueTask<ReceiptType> MoveForward(MoveNextType moveNextType)
    {
        Init();
        var track = CurrentTrack;
        // On the last program a click does nothing at all, even while it plays or has lines left; in gallery play it
        // ends the replay.
        if (!track.HasNextProgram)
        {
            ExitGalleryAtEnd();
            return ReceiptType.Failed;
        }
        if (track.IsPlaying)
        {
            track.CancelProgramToken();
            return ReceiptType.SkipToEnd;
        }
        RecordRest();
        if (!Advance(track, static t => t.TryMoveToNextProgram()))
        {
            ExitGalleryAtEnd();
            return ReceiptType.Failed;
        }
        // One look-up, and a write only when the furthest step grows.
        var maxSteps = MaxStepsDic;
        var guid = track.Screenplays.Guid;
        if (!maxSteps.TryGetValue(guid, out var reached) || track.CurrentStep > reached)
        {
            maxSteps[guid] = Math.Max(reached, track.CurrentStep);
        }
        if (track.ShouldPlayBreakActionAgain)
        {
            StageContext.ProgramStep++;
        }
        else
        {
            StageContext.ProgramStep = 0;
        }
        if (track.CurrentProgram!.IsBranch)
        {
            await MoveToBranch(moveNextType);
            return ReceiptType.Branch;
        }
        switch (moveNextType)
        {
            case MoveNextType.LoadArchive:
            case MoveNextType.PlayerSkip:
                await track.FastForwardProgram();
                break;
            case MoveNextType.Normal:
            case MoveNextType.Auto:
                await track.PlayProgram();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(moveNextType), moveNextType, null);
        }
        EventManager.Fire(EventEnum.Move_To_Next_End);
        // A branch return played just now has changed the current track.
        return CurrentTrack.CurrentProgram switch
        {
            null => ReceiptType.Failed,
            { HasTransition: true } => ReceiptType.Transition,
            _ => ReceiptType.Normal,
        };
    }

    /// <summary>Plays the choice of the current program and, once an option is chosen, enters its branch with one follow-up move-next.</summary>
    public async Task ProcessBranch()
    {
        branchProcessGate = true;
        // Released however the choice ends, so later clicks are still taken.
        try
        {
            await CurrentTrack.PlayProgram();
            if (CurrentTrack.CurrentProgram?.Actions[0] is not BranchAction choice)
            {
                DebugExtensions.ToLogStage("Processing branch, Branch Action is null", LogLevel.Error);
                return;
            }
            if (choice.SelectedBranch is { } option && choice.SelectedBranchIndex >= 0)
            {
                var index = choice.SelectedBranchIndex;
                JumpIntoBranch(option);
                StageContext.BranchOptionIndex.Add(index);
                StageManager.RegisterMoveToNext();
            }
        }
        finally
        {
            branchProcessGate = false;
        }
    }

    /// <summary>Leaves the choice program and pushes the option's screenplay as a child track, before its first program.</summary>
    public void JumpIntoBranch(BranchInfo option)
    {
        var screenplays = option.Screenplays
            ?? throw new InvalidOperationException($"The option with branch index {option.BranchIndex} leads to no screenplay.");
        CurrentTrack.ExitCurrentProgram();
        InitTrack(screenplays, CurrentTrack);
    }

    /// <summary>One step back: a line of the current dialogue, or the current program undone and the cursor moved back, out of a branch track when at its start.</summary>
    public async Task MoveToPrevious()
    {
        if (movePreviousGate)
        {
            return;
        }
        movePreviousGate = true;
        // Released however the rewind ends, so later rewinds are still taken.
        try
        {
            Init();
            AutoState = false;
            var track = CurrentTrack;
            if (!track.HasPreviousProgram && track.Parent is null)
            {
                DebugExtensions.ToLogStage("No more programs to rewind", LogLevel.Warning);
                return;
            }
            if (track.IsPlaying)
            {
                track.CancelProgramToken();
                if (CurrentTrack.IsPlaying)
                {
                    await FrameTask.WaitUntil(() => !CurrentTrack.IsPlaying);
                }
                track = CurrentTrack;
            }
            if (track.CurrentProgram is null && track.Parent is not null)
            {
                // A branch track before its first program: nothing on it to undo.
                LeaveBranchBackward();
            }
            else
            {
                track.RewindProgram();
                var (moved, _) = Advance(track, static t => t.TryMoveToPreviousProgram());
                if (moved)
                {
                    StageContext.ProgramStep = RestingProgramStep;
                }
                else if (track.Parent is not null)
                {
                    LeaveBranchBackward();
                }
            }
            await FinishCharacterRewinds();
            RestoreRest();
            EventManager.Fire(EventEnum.Move_To_Previous_End);
        }
        finally
        {
            movePreviousGate = false;
        }
    }

    /// <summary>Ends the current branch track and steps the parent back before its choice; one follow-up move-next offers the choice again.</summary>
    /// <remarks>Run by the branch-return action while its program plays or fast-forwards.</remarks>
    public void TrackReturn()
    {
        var track = CurrentTrack;
        if (track.Parent is null)
        {
            DebugExtensions.ToLogStage("There is no parent track", LogLevel.Warning);
            return;
        }
        DebugExtensions.ToLogStage("Return to previous track", LogLevel.Log);
        // The branch is left for good: its program gives its source back and runs its exit steps, so no line of
        // the branch keeps counting as on screen (and a fully shown one reaches the backlog).
        track.ExitCurrentProgram();
        PopBranchTrack();
        Advance(CurrentTrack, static t => t.MoveBackFromChoice());
        StageContext.ProgramStep = RestingProgramStep;
        leavingBranchReturn = true;
        StageManager.RegisterMoveToNext();
    }

    // Play is about to leave the step it rests on: what it left there is kept for a rewind back onto it.
    private void RecordRest()
    {
        if (leavingBranchReturn)
        {
            leavingBranchReturn = false;
            return;
        }
        var step = StageContext.Step;
        restRecords.Truncate(step);
        while (restRecords.Count < step)
        {
            restRecords.Add(default);
        }
        var previous = restRecords.Count > 0 ? restRecords[restRecords.Count - 1].Characters : null;
        restRecords.Add(new RestRecord(DialogueHistory.Count, CharacterArrangement(previous)));
    }

    // A rewind has landed on a step: what play left there comes back.
    private void RestoreRest()
    {
        var step = StageContext.Step;
        if (step < 0 || step >= restRecords.Count || restRecords[step].Characters is not { } characters)
        {
            return;
        }
        TrimDialogueHistory(restRecords[step].HistoryLength);
        RestoreCharacterArrangement(characters);
    }

    // Not awaited: every further click at the end starts another, and those find nothing performing when they leave.
    private void ExitGalleryAtEnd()
    {
        if (PlayMode == PlayModes.Gallery)
        {
            StageManager.FinishPerformingBehindTransition().Forget();
        }
    }

    // The lines shown by the current break action, less the first; a step before any program shows none.
    private int RestingProgramStep => Math.Max(CurrentTrack.ShouldRewindBreakActionCount - 1, 0);

    private void LeaveBranchBackward()
    {
        DebugExtensions.ToLogStage("Return Previous Branch Choices", LogLevel.Log);
        PopBranchTrack();
        var parent = CurrentTrack;
        // Withdraws the choice's select operations from the choice flags.
        if (parent.CurrentProgram?.Actions[0] is BranchAction choice)
        {
            choice.CustomRewind();
        }
        Advance(parent, static t => t.MoveBackFromChoice());
        StageContext.ProgramStep = RestingProgramStep;
    }

    // Pops the branch track with what is left of its steps, the lines it put on the dialogue stack and the branch
    // index that led into it.
    private void PopBranchTrack()
    {
        var child = tracks.Pop();
        while (dialogueActionsStack.Count > child.DialogueDepth)
        {
            dialogueActionsStack.Pop();
        }
        StageContext.Step -= child.CurrentStep;
        StageContext.LogicStep -= child.CurrentLogicStep;
        var chosen = StageContext.BranchOptionIndex;
        if (chosen.Count > 0)
        {
            chosen.RemoveAt(chosen.Count - 1);
        }
    }

    // Runs a cursor operation of the track and moves Step and LogicStep by as much as it moved the track. The
    // operation is given the track, so that a static one is made once rather than for every move.
    private T Advance<T>(Track track, Func<Track, T> operation)
    {
        var step = track.CurrentStep;
        var logicStep = track.CurrentLogicStep;
        var result = operation(track);
        StageContext.Step += track.CurrentStep - step;
        StageContext.LogicStep += track.CurrentLogicStep - logicStep;
        return result;
    }

    private void Advance(Track track, Action<Track> operation) => Advance(track, t =>
    {
        operation(t);
        return true;
    });

    private async Task MoveToBranch(MoveNextType moveNextType)
    {
        switch (moveNextType)
        {
            case MoveNextType.Normal:
            case MoveNextType.PlayerSkip:
            case MoveNextType.Auto:
                await ProcessBranch();
                break;
            case MoveNextType.LoadArchive:
                // The restore answers the choice itself.
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(moveNextType), moveNextType, null);
        }
    }

    private readonly record struct RestRecord(int HistoryLength, Type?[]? Characters);
}
