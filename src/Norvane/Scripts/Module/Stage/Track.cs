using BrisalNovel;
using Norvane.Scripts.Module.Event;

namespace Norvane.Scripts.Module.Stage;

/// <summary>The programs cut from one screenplay and a cursor over them; tracks stack up, one per branch taken.</summary>
public sealed class Track
{
    private readonly Stage stage;
    private readonly List<Program> programs;

    /// <summary>Makes a track of the stage, before its first program, over the lines already on the stage's dialogue stack.</summary>
    /// <remarks>The track keeps the list of programs as its own: the caller hands it over and no longer changes it.</remarks>
    public Track(Stage stage, Screenplays screenplays, List<Program> programs, Track? parent, int dialogueDepth)
    {
        this.stage = stage;
        Screenplays = screenplays;
        this.programs = programs;
        Parent = parent;
        DialogueDepth = dialogueDepth;
    }

    /// <summary>The screenplay the track was cut from; its Guid keys the reading progress.</summary>
    public Screenplays Screenplays { get; }

    public IReadOnlyList<Program> Programs => programs;

    /// <summary>The track below on the stack; none for the bottom track.</summary>
    public Track? Parent { get; }

    /// <summary>Index of the current program; -1 before the first move.</summary>
    public int ProgramIndex { get; private set; } = -1;

    /// <summary>Moves made on this track: +1 per forward move or replay, -1 per step back.</summary>
    public int CurrentStep { get; set; }

    /// <summary>How many lines the stage's dialogue stack held when the track was pushed; lines above belong to it.</summary>
    public int DialogueDepth { get; }

    public Program? CurrentProgram => ProgramIndex >= 0 && ProgramIndex < programs.Count ? programs[ProgramIndex] : null;

    public int CurrentLogicStep => ProgramIndex + 1;

    public bool HasPreviousProgram => ProgramIndex > 0;

    public bool HasNextProgram => ProgramIndex < programs.Count - 1;

    public bool IsPlaying => CurrentProgram is { IsPlaying: true };

    public bool ShouldPlayBreakActionAgain => CurrentProgram is { ShouldPlayBreakActionAgain: true };

    public int ShouldRewindBreakActionCount => CurrentProgram?.ShouldRewindBreakActionCount ?? 1;

    /// <summary>Replays the break action (the cursor stays) or moves onto the next program; false when there is none.</summary>
    public bool TryMoveToNextProgram()
    {
        if (ShouldPlayBreakActionAgain)
        {
            CurrentStep++;
            return true;
        }
        int next;
        if (ProgramIndex >= 0)
        {
            if (!HasNextProgram)
            {
                return false;
            }
            CurrentProgram?.Exit();
            next = ProgramIndex + 1;
        }
        else
        {
            next = 0;
        }
        ProgramIndex = next;
        CurrentStep++;
        CurrentProgram!.Enter();
        stage.EventManager.Fire(EventEnum.Move_To_Next_Program);
        return true;
    }

    /// <summary>
    /// Steps back after <see cref="RewindProgram"/>: the break action may absorb the step (moved, not entered), the cursor
    /// may go to the previous program (moved and entered), or the track may be left before its first program (neither).
    /// </summary>
    public (bool Moved, bool EnteredPrevious) TryMoveToPreviousProgram()
    {
        if (ProgramIndex >= 0 && ShouldRewindBreakActionCount > 0)
        {
            CurrentStep--;
            return (true, false);
        }
        if (ProgramIndex <= 0)
        {
            if (Parent is not null && ProgramIndex == 0)
            {
                LeaveBackward();
            }
            return (false, false);
        }
        CurrentProgram!.Exit();
        ProgramIndex--;
        CurrentStep--;
        CurrentProgram!.Enter();
        stage.EventManager.Fire(EventEnum.Move_To_Previous_Program);
        return (true, true);
    }

    /// <summary>
    /// Leaves the choice program backwards once the branch above it is gone: onto the program before it (entered, not
    /// played), or before the first program when the choice is the track's first.
    /// </summary>
    public void MoveBackFromChoice()
    {
        if (ProgramIndex > 0)
        {
            CurrentProgram!.Exit();
            ProgramIndex--;
            CurrentStep--;
            CurrentProgram!.Enter();
            stage.EventManager.Fire(EventEnum.Move_To_Previous_Program);
        }
        else if (ProgramIndex == 0)
        {
            LeaveBackward();
        }
    }

    /// <summary>Undoes the current program as its break action says: only the break action (count above 1), the whole program (1) or nothing.</summary>
    public void RewindProgram()
    {
        if (CurrentProgram is not { } program)
        {
            return;
        }
        var count = ShouldRewindBreakActionCount;
        if (count > 1)
        {
            program.RewindBreakAction();
        }
        else if (count == 1)
        {
            program.Rewind();
        }
    }

    /// <summary>Plays the current program: a replay of its break action, its choice (awaited), or all its actions (started, not awaited).</summary>
    public async Task PlayProgram()
    {
        if (CurrentProgram is not { } program)
        {
            return;
        }
        if (ShouldPlayBreakActionAgain)
        {
            program.PlayBreakAction();
        }
        else if (program.IsBranch)
        {
            await program.PlayBranch();
        }
        else
        {
            program.Play();
        }
    }

    /// <summary>Fast-forwards the current program, or only its break action on a replay.</summary>
    public Task FastForwardProgram() => CurrentProgram switch
    {
        null => Task.CompletedTask,
        { ShouldPlayBreakActionAgain: true } program => program.FastForwardBreakAction(),
        var program => program.FastForward(),
    };

    public void CancelProgramToken() => CurrentProgram?.CancelToken();

    public void ExitCurrentProgram() => CurrentProgram?.Exit();

    /// <summary>Back to the start: before the first program, no moves made.</summary>
    public void ResetContext()
    {
        ProgramIndex = -1;
        CurrentStep = 0;
    }

    private void LeaveBackward()
    {
        CurrentProgram!.Exit();
        ProgramIndex--;
        CurrentStep--;
        stage.EventManager.Fire(EventEnum.Move_To_Previous_Program);
    }
}
