namespace Norvane.Engine.Input;

/// <summary>How an action turns its controls' values into notifications.</summary>
public enum InputActionType
{
    /// <summary>Performs when the strongest bound control is pressed past the press point; cancels on release.</summary>
    Button,

    /// <summary>Starts when a control leaves rest, performs on every change of the strongest control's value, cancels at rest.</summary>
    Value,

    /// <summary>Performs on every change of any bound control, without choosing between controls.</summary>
    PassThrough,
}
