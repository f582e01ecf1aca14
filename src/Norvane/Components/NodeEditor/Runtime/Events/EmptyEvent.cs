namespace Norvane.NodeEditor.Runtime;

/// <summary>An event that does nothing; its one shared instance keys the group of events before a node's first pause.</summary>
public sealed class EmptyEvent : DialogueEvent
{
    private static EmptyEvent? share;

    public static EmptyEvent Share => share ??= new EmptyEvent();

    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomStop()
    {
    }

    protected override void CustomSkipToTheEnd()
    {
    }
}
