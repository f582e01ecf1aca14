using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>Fires an event of the bus on each verb, with the verb's text as its one argument; an event None is not fired.</summary>
public sealed class EventAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

    public EventEnum PlayEvent { get; set; }

    public EventEnum FastForwardEvent { get; set; }

    public EventEnum RewindEvent { get; set; }

    public string PlayEventParameters { get; set; } = "";

    public string FastForwardEventParameters { get; set; } = "";

    public string RewindEventParameters { get; set; } = "";

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Fire(PlayEvent, PlayEventParameters);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Fire(FastForwardEvent, FastForwardEventParameters);

    protected internal override void CustomRewind() => Fire(RewindEvent, RewindEventParameters);

    private void Fire(EventEnum id, string? text)
    {
        if (id != EventEnum.None)
        {
            eventManager?.Fire(id, text ?? "");
        }
    }
}
