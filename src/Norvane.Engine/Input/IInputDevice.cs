using System.Numerics;

namespace Norvane.Engine.Input;

/// <summary>The platform's raw input as it stands after the backend polled it: keyboard, mouse and the first gamepad.</summary>
public interface IInputDevice
{
    bool IsKeyDown(Key key);

    bool IsMouseButtonDown(MouseButton button);

    /// <summary>The pointer in window pixels, origin top left, y down.</summary>
    Vector2 MousePosition { get; }

    /// <summary>Wheel movement since the previous poll, in notches (y up, x right).</summary>
    Vector2 MouseWheel { get; }

    bool IsGamepadConnected { get; }

    bool IsGamepadButtonDown(GamepadButton button);

    float GetGamepadAxis(GamepadAxis axis);
}
