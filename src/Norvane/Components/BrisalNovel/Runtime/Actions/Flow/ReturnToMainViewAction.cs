using Norvane.Engine.Tasks;

namespace BrisalNovel.Actions.Flow;

/// <summary>Ends the story: the first play or fast-forward leaves the stage for the title, deleting the last-exit save.</summary>
public sealed class ReturnToMainViewAction : ActionBase
{
    private bool played;

    public override bool ProgramBreak => true;

    public override void ResetRuntimeState() => played = false;

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Leave();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Leave();

    protected internal override void CustomRewind()
    {
    }

    // Not awaited: the program that holds the action goes on while the stage is being left.
    private void Leave()
    {
        if (played || StageManager is not { } manager)
        {
            return;
        }
        played = true;
        manager.FinishPerforming(true).Forget();
    }
}
