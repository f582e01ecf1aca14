using Norvane.Scripts.Module.Stage;

namespace BrisalNovel.Actions.Bookkeeping;

/// <summary>Pushes a stage tag, which picks the avatar type of the backlog entries that follow.</summary>
public sealed class StageTagAction : ActionBase
{
    public StageTag StageTag { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        StageManager?.CurrentStage?.PushStageTag(StageTag);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => StageManager?.CurrentStage?.PushStageTag(StageTag);

    protected internal override void CustomRewind() => StageManager?.CurrentStage?.PopStageTag();
}
