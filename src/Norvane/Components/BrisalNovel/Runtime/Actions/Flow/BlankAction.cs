namespace BrisalNovel.Actions.Flow;

/// <summary>An empty step that waits for the player; once played, stepping back rewinds its whole program.</summary>
public sealed class BlankAction : ActionBase
{
    public override bool ProgramBreak => true;

    public override void ResetRuntimeState() => ShouldRewindCount = 0;

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        ShouldRewindCount = 1;
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => ShouldRewindCount = 1;

    protected internal override void CustomRewind() => ShouldRewindCount = 0;
}
