using System.Text.Json.Serialization;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>A choice: asks the player through the stage manager's choice prompt and keeps the answer until its program is left.</summary>
/// <remarks>The stage plays a program that begins with a choice apart, awaits the answer and then enters the chosen option's screenplay.</remarks>
public sealed class BranchAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

    [Inject]
    private BranchConditionManager? branchConditionManager = null;

    [Inject]
    private IDialogueViewSource? viewSource = null;

    /// <summary>Hook run when the choice begins.</summary>
    public BranchBeginOperations BeginOperation { get; set; }

    /// <summary>Authoring hook; nothing reads it.</summary>
    public BranchEndOperations EndOperation { get; set; }

    /// <summary>The options in authoring order.</summary>
    public List<BranchInfo> BranchInfos { get; set; } = new();

    /// <summary>The answer of the last ask: the chosen option's branch index; -1 while nothing is selected.</summary>
    [JsonIgnore]
    public int SelectedBranchIndex { get; private set; } = -1;

    /// <summary>The chosen option, or none.</summary>
    [JsonIgnore]
    public BranchInfo? SelectedBranch { get; private set; }

    public override bool ProgramBreak => true;

    public override void OnExit()
    {
        base.OnExit();
        SelectedBranch = null;
        SelectedBranchIndex = -1;
    }

    /// <summary>The options offered now, in list order: those whose display condition holds, and the faded ones.</summary>
    public IEnumerable<BranchInfo> GetBranchOperations()
    {
        foreach (var option in BranchInfos)
        {
            if (option.FadeTextColorInsteadOfHide || Flags.CheckDisplayCondition(option.DisplayCondition))
            {
                yield return option;
            }
        }
    }

    /// <summary>Applies the option's select operation, as when it is chosen.</summary>
    /// <remarks>When the stage replays a recorded choice while restoring a story position.</remarks>
    public void OnFastForward(BranchInfo option) => Flags.DoBranchSelectOperation(option.SelectOperation);

    /// <summary>Asks the player and keeps the offered option with the answer's branch index; a cancelled source ends the ask with nothing selected.</summary>
    /// <remarks>
    /// With nobody listening to the prompt, or with an answer that is none of the offered options, the error is logged
    /// and the choice is asked again (once a view listens), so a faulty view never ends the story or stops the frames.
    /// With no option to offer (none authored, or every one hidden) the error is logged and nothing is selected.
    /// </remarks>
    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        var stageManager = StageManager ?? throw new InvalidOperationException("The choice has not been injected.");
        if (stageManager.CurrentStage is { SkipState: true })
        {
            viewSource?.GetShowingDialogueView()?.OnPlayerSkipStop();
        }
        (eventManager ?? throw new InvalidOperationException("The choice has not been injected.")).Fire(EventEnum.Player_Choose_Branch_Start);
        var flags = Flags;
        flags.DoBranchBeginOperation(BeginOperation);
        var token = cts?.Token ?? CancellationToken.None;
        while (!token.IsCancellationRequested)
        {
            var options = GetBranchOperations().ToList();
            if (options.Count == 0)
            {
                // Asking would wait for an answer that cannot come; with nothing selected the next click goes on.
                DebugExtensions.ToLogStage($"The choice {Guid} has no option to offer; the story goes on past it", LogLevel.Error);
                return;
            }
            if (!stageManager.HasChoicesListener)
            {
                DebugExtensions.ToLogStage($"No view answers the choice prompt of {Guid}; it is asked again once one does", LogLevel.Error);
                if (await FrameTask.WaitUntil(() => stageManager.HasChoicesListener, token).SuppressCancellationThrow())
                {
                    return;
                }
                continue;
            }
            int answer;
            try
            {
                answer = await stageManager.AskChoices(options, cts);
            }
            catch (OperationCanceledException)
            {
                return;
            }
            var option = options.Find(info => info.BranchIndex == answer);
            if (option is null)
            {
                DebugExtensions.ToLogStage($"The answer {answer} is the branch index of no offered option of the choice {Guid}; it is asked again", LogLevel.Error);
                // A frame apart, so a view that keeps giving a wrong answer at once never holds the frame up.
                if (await FrameTask.NextFrame(token).SuppressCancellationThrow())
                {
                    return;
                }
                continue;
            }
            SelectedBranchIndex = answer;
            if (flags.Check(option.Condition))
            {
                SelectedBranch = option;
                flags.DoBranchSelectOperation(option.SelectOperation);
                return;
            }
            SelectedBranch = null;
        }
    }

    // Skip and fast-forward never answer a choice.
    protected override void CustomFastForward()
    {
    }

    // The flags of every option offered now are withdrawn, the chosen one's among them.
    protected internal override void CustomRewind() => Flags.RemoveSelectOperation(GetBranchOperations());

    private BranchConditionManager Flags => branchConditionManager ?? throw new InvalidOperationException("The choice has not been injected.");
}
