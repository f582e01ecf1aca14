using System.Diagnostics.CodeAnalysis;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine.Tasks;

namespace Norvane.Scripts.Module.Stage;

/// <summary>A run of active actions closed by its break action, entered, played, fast-forwarded, rewound and exited as a whole.</summary>
/// <remarks>
/// A visit: <see cref="Enter"/> (a fresh cancellation source; the first time also the sequence analysis, injection and
/// enter steps), a play or fast-forward, replays of the break action, cancelling on a click, rewinds, <see cref="Exit"/>.
/// </remarks>
[SuppressMessage("Design", "CA1001", Justification = "The source lives for one visit: Exit and the break action's replay dispose it.")]
public sealed class Program
{
    private readonly Stage stage;
    private readonly List<ActionBase> actions;
    private List<Sequence>? sequenceActions;
    private bool analyzedSequence;
    private bool visiting;
    private CancellationTokenSource? actionCts;

    /// <summary>Makes a program of the stage from actions that were active when the screenplay was cut; the last is its break action.</summary>
    /// <remarks>The program keeps the list as its own: the caller hands it over and no longer changes it.</remarks>
    public Program(Stage stage, List<ActionBase> actions)
    {
        this.stage = stage;
        this.actions = actions;
        if (actions.Count == 0)
        {
            throw new ArgumentException("A program holds at least one action.", nameof(actions));
        }
        BreakAction = this.actions[^1];
    }

    /// <summary>The actions in authoring order.</summary>
    public IReadOnlyList<ActionBase> Actions => actions;

    /// <summary>The last action, which closes the program.</summary>
    public ActionBase BreakAction { get; }

    /// <summary>The first action is a choice; set on the first entry.</summary>
    public bool IsBranch { get; private set; }

    /// <summary>An active pause action splits the program into timed groups; set on the first entry.</summary>
    public bool IsSequence { get; private set; }

    /// <summary>The timed groups in order; empty without a pause action.</summary>
    public IReadOnlyList<Sequence> Sequences => sequenceActions ?? (IReadOnlyList<Sequence>)Array.Empty<Sequence>();

    /// <summary>Some action still plays.</summary>
    public bool IsPlaying => actions.Exists(action => action.IsPlaying);

    public bool ShouldPlayBreakActionAgain => BreakAction.ShouldPlayAgain;

    public int ShouldRewindBreakActionCount => BreakAction.ShouldRewindCount;

    /// <summary>The program holds a transition flag and no action asks to be played again.</summary>
    public bool HasTransition =>
        actions.Exists(action => action is TransitionFlagAction) && !actions.Exists(action => action.ShouldPlayAgain);

    /// <summary>The program ends the story: no last-exit save is written while it is current.</summary>
    public bool HasReturnToMainView => actions.Exists(action => action is ReturnToMainViewAction);

    /// <summary>The first action of the kind (or derived from it); false when the program holds none.</summary>
    public bool TryGetAction<T>([NotNullWhen(true)] out T? action) where T : ActionBase
    {
        action = actions.OfType<T>().FirstOrDefault();
        return action is not null;
    }

    // The source handed to the actions played in this visit, made when first asked for: a fast-forward hands none
    // out, so a restore makes none for the thousands of programs it passes. None outside a visit.
    private CancellationTokenSource? VisitSource => visiting ? actionCts ??= new CancellationTokenSource() : null;

    /// <summary>Starts a visit with a fresh cancellation source; only the first entry analyses, injects and runs the enter steps.</summary>
    public void Enter()
    {
        visiting = true;
        actionCts = null;
        if (analyzedSequence)
        {
            return;
        }
        AnalyzeSequence();
        IsBranch = actions[0] is BranchAction;
        var container = stage.Container;
        foreach (var action in actions)
        {
            if (action.Active)
            {
                container.Inject(action);
                action.OnEnter();
            }
        }
    }

    /// <summary>Starts every active action at once (or the timed groups), awaiting none; a choice is played by <see cref="PlayBranch"/>.</summary>
    public void Play()
    {
        if (IsBranch)
        {
            return;
        }
        if (IsSequence)
        {
            PlaySequence().Forget();
            return;
        }
        var source = VisitSource;
        foreach (var action in actions)
        {
            if (action.Active)
            {
                action.Play(source).Forget();
            }
        }
    }

    /// <summary>Plays the choice that begins the program; ends when the player has chosen.</summary>
    public Task PlayBranch()
    {
        var choice = actions[0];
        stage.Container.Inject(choice);
        return choice.Play(VisitSource);
    }

    /// <summary>Replays the break action with a fresh source, cutting short whatever still ran on the old one.</summary>
    public void PlayBreakAction()
    {
        if (actionCts is not null)
        {
            actionCts.Cancel();
            actionCts.Dispose();
        }
        visiting = true;
        actionCts = new CancellationTokenSource();
        BreakAction.Play(actionCts).Forget();
    }

    /// <summary>Cancels the visit's source while the program plays: a click finishes the step.</summary>
    public void CancelToken()
    {
        // Made if need be, so that what this visit still plays starts cut short, as with a source made at entry.
        if (IsPlaying && VisitSource is { } source)
        {
            source.Cancel();
        }
    }

    /// <summary>Fast-forwards every active action, one after the other.</summary>
    public Task FastForward() => FastForwardFrom(0);

    public Task FastForwardBreakAction() => BreakAction.FastForward();

    /// <summary>Rewinds every active action, last to first.</summary>
    public void Rewind()
    {
        for (var i = actions.Count - 1; i >= 0; i--)
        {
            if (actions[i].Active)
            {
                actions[i].Rewind();
            }
        }
    }

    public void RewindBreakAction() => BreakAction.Rewind();

    /// <summary>Ends the visit: cancels and drops its source, then runs the exit steps; a second exit without an entry does nothing.</summary>
    public void Exit()
    {
        if (!visiting)
        {
            return;
        }
        visiting = false;
        var source = actionCts;
        actionCts = null;
        source?.Cancel();
        source?.Dispose();
        foreach (var action in actions)
        {
            if (action.Active)
            {
                action.OnExit();
            }
        }
    }

    // Runs on at once while the actions' fast-forwards end at once, as nearly all do, and awaits only one that does
    // not: a restore passes thousands of programs.
    private Task FastForwardFrom(int first)
    {
        for (var i = first; i < actions.Count; i++)
        {
            if (!actions[i].Active)
            {
                continue;
            }
            var step = actions[i].FastForward();
            if (!step.IsCompletedSuccessfully)
            {
                return FastForwardAfter(step, i + 1);
            }
        }
        return Task.CompletedTask;
    }

    private async Task FastForwardAfter(Task step, int next)
    {
        await step;
        await FastForwardFrom(next);
    }

    private void AnalyzeSequence()
    {
        analyzedSequence = true;
        // Most programs hold no pause and play as one group: nothing to split.
        IsSequence = actions.Exists(static action => action is { Active: true } and (PauseAction or HoldingPauseAction));
        if (!IsSequence)
        {
            return;
        }
        var pending = new List<ActionBase>();
        for (var i = actions.Count - 1; i >= 0; i--)
        {
            var action = actions[i];
            if (!action.Active)
            {
                continue;
            }
            if (action is PauseAction or HoldingPauseAction)
            {
                pending.Reverse();
                (sequenceActions ??= new List<Sequence>()).Insert(0, new Sequence(action, pending));
                pending = new List<ActionBase>();
            }
            else
            {
                pending.Add(action);
            }
        }
        if (pending.Count > 0)
        {
            pending.Reverse();
            sequenceActions!.Insert(0, new Sequence(null, pending));
        }
    }

    // Each group starts after its head has done its part; the last group is not awaited.
    private async Task PlaySequence()
    {
        // The visit's own source: a later group of a cancelled visit starts cancelled and so fast-forwards.
        var source = VisitSource;
        var group = Task.CompletedTask;
        foreach (var sequence in sequenceActions!)
        {
            if (sequence.Key is PauseAction pause && !pause.Completed)
            {
                await pause.Play(source);
            }
            else if (sequence.Key is HoldingPauseAction hold && !group.IsCompleted)
            {
                await Hold(hold, group, source);
            }
            group = FrameTask.WhenAll(sequence.List.Select(action => action.Play(source)));
        }
    }

    private static async Task Hold(HoldingPauseAction hold, Task group, CancellationTokenSource? source)
    {
        hold.IsPlaying = true;
        try
        {
            await group;
            if (hold.PauseDuration > 0f && source is not { IsCancellationRequested: true })
            {
                await FrameTask.Delay(hold.PauseDuration, cancellation: source?.Token ?? default);
            }
        }
        catch (OperationCanceledException)
        {
            // A click cut the hold short.
        }
        finally
        {
            hold.IsPlaying = false;
        }
    }
}
