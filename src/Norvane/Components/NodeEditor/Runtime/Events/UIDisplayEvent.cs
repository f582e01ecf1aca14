using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Event;

namespace Norvane.NodeEditor.Runtime;

/// <summary>Hides the interface or shows it again through the event bus.</summary>
[DialogueEventPath("UI/UIDisplay")]
public sealed class UIDisplayEvent : DialogueEvent
{
    public enum Operations
    {
        Show = 0,
        Hide = 1,
    }

    [Inject]
    private EventManager? eventManager = null;

    [DialogueEventInspectorGroup("UIDisplay", true, 18)]
    public Operations Operation { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Fire();
        return Task.CompletedTask;
    }

    protected override void CustomStop()
    {
    }

    // A skip reaches the event only while it still waits out its delay, so it fires then.
    protected override void CustomSkipToTheEnd() => Fire();

    private void Fire()
    {
        var id = Operation switch
        {
            Operations.Show => EventEnum.Restore_All_UI,
            Operations.Hide => EventEnum.Hide_All_UI,
            _ => throw new ArgumentOutOfRangeException(nameof(Operation), Operation, "A display event shows or hides the interface."),
        };
        eventManager?.Fire(id);
    }
}
