namespace BrisalNovel.Actions.Flow;

/// <summary>Ends a branch track and sends the story back to the choice it came from, which is then offered again.</summary>
public sealed class BranchReturnAction : ActionBase
{
    public override bool ProgramBreak => true;

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        ReturnToChoice();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => ReturnToChoice();

    protected internal override void CustomRewind()
    {
    }

    private void ReturnToChoice() => StageManager?.CurrentStage?.TrackReturn();
}
