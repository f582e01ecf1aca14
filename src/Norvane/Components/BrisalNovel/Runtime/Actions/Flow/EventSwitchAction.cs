using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>
/// The base of the actions that switch one state of the interface on or off through the event bus: play and
/// fast-forward fire the event of the operation, rewind the event of the other one.
/// </summary>
/// <typeparam name="TOperation">The kind's own operations: its member 0 switches on, its member 1 off.</typeparam>
public abstract class EventSwitchAction<TOperation> : ActionBase
    where TOperation : struct, Enum
{
    [Inject]
    private EventManager? eventManager = null;

    public TOperation Operation { get; set; }

    /// <summary>The event that switches the state on.</summary>
    protected abstract EventEnum OnEvent { get; }

    /// <summary>The event that switches the state off.</summary>
    protected abstract EventEnum OffEvent { get; }

    /// <summary>The arguments both events are fired with.</summary>
    protected virtual object[] EventArguments => [];

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Fire(reverse: false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Fire(reverse: false);

    protected internal override void CustomRewind() => Fire(reverse: true);

    private void Fire(bool reverse)
    {
        if (!Enum.IsDefined(Operation))
        {
            throw new ArgumentOutOfRangeException(null, Operation, "The Operation is outside its enumeration.");
        }
        var on = EqualityComparer<TOperation>.Default.Equals(Operation, default);
        eventManager?.Fire(on != reverse ? OnEvent : OffEvent, EventArguments);
    }
}
