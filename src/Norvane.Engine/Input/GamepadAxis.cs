namespace Norvane.Engine.Input;

/// <summary>The analogue axes of a gamepad: sticks from -1 to 1 with y up, triggers from 0 (rest) to 1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
