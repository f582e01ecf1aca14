using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>Locks or unlocks the player's input across clicks; rewind does the opposite.</summary>
public sealed class InputEnableAction : EventSwitchAction<InputEnableAction.Operations>
{
    /// <summary>What the action does to the input.</summary>
    public enum Operations
    {
        Enable = 0,
        Disable = 1,
    }

    protected override EventEnum OnEvent => EventEnum.Input_Enabled;

    protected override EventEnum OffEvent => EventEnum.Input_Disabled;

    // The argument true sets or lifts the input lock.
    protected override object[] EventArguments => [true];
}
