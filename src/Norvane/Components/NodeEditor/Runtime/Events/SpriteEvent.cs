namespace Norvane.NodeEditor.Runtime;

/// <summary>A sprite cue of a node; it carries nothing yet and plays as nothing.</summary>
[DialogueEventPath("Image/Sprite")]
public sealed class SpriteEvent : DialogueEvent
{
    protected override Task CustomPlay(CancellationTokenSource? cts) => Task.CompletedTask;

    protected override void CustomStop()
    {
    }

    protected override void CustomSkipToTheEnd()
    {
    }
}
