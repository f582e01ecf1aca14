namespace BrisalNovel.Actions.Flow;

/// <summary>Marks its program as a scene transition: a move onto it reports a transition, at which skipping may stop.</summary>
public sealed class TransitionFlagAction : ActionBase
{
    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
