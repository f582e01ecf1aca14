using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>Locks or unlocks the player's input across clicks; rewind does the opposite.</summary>
public sealed class InputEnableAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

    /// <summary>What the action does to the input.</summary>
    public enum Operations
    {
        Enable = 0,
        Disable = 1,
    }

    public Operations Operation { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Fire(reverse: false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Fire(reverse: false);

    protected internal override void CustomRewind() => Fire(reverse: true);

    // The argument true sets or lifts the input lock.
    private void Fire(bool reverse)
    {
        var enable = Operation switch
        {
            Operations.Enable => true,
            Operations.Disable => false,
            _ => throw new ArgumentOutOfRangeException(null, Operation, "The Operation is outside its enumeration."),
        };
        eventManager?.Fire(enable != reverse ? EventEnum.Input_Enabled : EventEnum.Input_Disabled, true);
    }
}
