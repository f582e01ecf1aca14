namespace BrisalNovel.Actions.Flow;

/// <summary>Heads a group that starts once the group before it has ended, and then <see cref="PauseDuration"/> seconds later.</summary>
/// <remarks>Its own verbs do nothing; the program's sequence player does the holding and marks it playing meanwhile.</remarks>
public sealed class HoldingPauseAction : ActionBase
{
    /// <summary>Extra seconds after the previous group has ended; 0 or below waits no more.</summary>
    public float PauseDuration { get; set; } = -1f;

    public override float ActionDuration => PauseDuration;

    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
