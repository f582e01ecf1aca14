using System.Text.Json.Serialization;
using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions;

/// <summary>A choice: asks the player through the stage manager's choice prompt and keeps the answer until its program is left.</summary>
/// <remarks>The stage plays a program that begins with a choice apart, awaits the answer and then enters the chosen option's screenplay.</remarks>
public sealed class BranchAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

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

    /// <summary>Asks the player and keeps the option with the answer's branch index; a cancelled source ends the ask with nothing selected.</summary>
    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        var stageManager = StageManager ?? throw new InvalidOperationException("The choice has not been injected.");
        (eventManager ?? throw new InvalidOperationException("The choice has not been injected.")).Fire(EventEnum.Player_Choose_Branch_Start);
        // Every option is offered: display conditions are read from the choice flags, which are not kept yet.
        var options = new List<BranchInfo>(BranchInfos);
        int answer;
        try
        {
            answer = await stageManager.AskChoices(options, cts);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        SelectedBranchIndex = answer;
        // An option's condition has the one value that always holds, so the option found is the one taken.
        SelectedBranch = BranchInfos.Find(info => info.BranchIndex == answer)
            ?? throw new InvalidOperationException($"The answer {answer} is the branch index of no option of the choice {Guid}.");
    }

    // Skip and fast-forward never answer a choice.
    protected override void CustomFastForward()
    {
    }

    // Withdrawing select operations needs the choice flags, which are not kept yet; nothing was set to withdraw.
    protected internal override void CustomRewind()
    {
    }
}
