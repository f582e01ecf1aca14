namespace Norvane.Engine.Input;

/// <summary>The mouse buttons the engine reads.</summary>
public enum MouseButton
{
    Left,
    Right,
    Middle,
    Forward,
    Back,
}
