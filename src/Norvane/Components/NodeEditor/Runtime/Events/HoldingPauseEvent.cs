namespace Norvane.NodeEditor.Runtime;

/// <summary>A pause that holds its group back until every event of the group before it has ended.</summary>
[DialogueEventPath("Pause/HoldingPause")]
public sealed class HoldingPauseEvent : DialogueEvent
{
    public override bool DisplayFullHeaderColor => true;

    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomStop()
    {
    }

    protected override void CustomSkipToTheEnd()
    {
    }
}
