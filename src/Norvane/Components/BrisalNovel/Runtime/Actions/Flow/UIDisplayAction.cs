using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>Hides or restores the whole interface with the lock, so that it stays so across clicks; rewind does the opposite.</summary>
public sealed class UIDisplayAction : EventSwitchAction<UIDisplayAction.Operations>
{
    /// <summary>What the action does to the interface.</summary>
    public enum Operations
    {
        Show = 0,
        Hide = 1,
    }

    protected override EventEnum OnEvent => EventEnum.Restore_All_UI;

    protected override EventEnum OffEvent => EventEnum.Hide_All_UI;

    // The argument true sets or lifts the interface lock.
    protected override object[] EventArguments => [true];
}
