namespace Norvane.Engine.Input;

/// <summary>Where an action stands; the notifications carry the phase they enter.</summary>
public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
