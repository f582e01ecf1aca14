using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Flow;

/// <summary>Switches the dialogue view's ending overlay on or off through the event bus; rewind does the opposite.</summary>
public sealed class DialogueEndingAction : EventSwitchAction<DialogueEndingAction.Operations>
{
    /// <summary>What the action does to the ending overlay.</summary>
    public enum Operations
    {
        Enable = 0,
        Disable = 1,
    }

    protected override EventEnum OnEvent => EventEnum.DialogueEnding_Enable;

    protected override EventEnum OffEvent => EventEnum.DialogueEnding_Disable;
}
