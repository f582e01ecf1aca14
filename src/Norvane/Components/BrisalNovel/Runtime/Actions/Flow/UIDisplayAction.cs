using Norvane.Engine.Injection;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>Hides or restores the whole interface with the lock, so that it stays so across clicks; rewind does the opposite.</summary>
public sealed class UIDisplayAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

    /// <summary>What the action does to the interface.</summary>
    public enum Operations
    {
        Show = 0,
        Hide = 1,
    }

    public Operations Operation { get; set; }

    protected override Task CustomPlay(CancellationTokenSource? cts)
    {
        Fire(reverse: false);
        return Task.CompletedTask;
    }

    protected override void CustomFastForward() => Fire(reverse: false);

    protected internal override void CustomRewind() => Fire(reverse: true);

    // The argument true sets or lifts the interface lock.
    private void Fire(bool reverse)
    {
        var show = Operation switch
        {
            Operations.Show => true,
            Operations.Hide => false,
            _ => throw new ArgumentOutOfRangeException(null, Operation, "The Operation is outside its enumeration."),
        };
        eventManager?.Fire(show != reverse ? EventEnum.Restore_All_UI : EventEnum.Hide_All_UI, true);
    }
}
