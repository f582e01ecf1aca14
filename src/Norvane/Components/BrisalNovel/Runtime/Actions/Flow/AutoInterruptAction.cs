using Norvane.Engine.Core;

namespace BrisalNovel.Actions.Flow;

/// <summary>Ends skip and auto mode on the loaded stage.</summary>
/// <remarks>Both modes end whatever the two flags hold; they are authoring data the player does not read.</remarks>
public sealed class AutoInterruptAction : ActionBase
{
    public bool InterruptAuto { get; set; }

    public bool InterruptSkip { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Interrupt();
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Interrupt();

    protected internal override void CustomRewind()
    {
    }

    private void Interrupt()
    {
        var stage = StageManager?.CurrentStage;
        if (!EngineObject.Alive(stage))
        {
            return;
        }
        stage!.SkipState = false;
        stage.AutoState = false;
    }
}
