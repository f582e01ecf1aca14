using System.Numerics;
using Norvane.Engine.Backends;
using Norvane.Engine.Input;
using Rl = Raylib_cs.Raylib;
using RlAxis = Raylib_cs.GamepadAxis;
using RlButton = Raylib_cs.GamepadButton;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>Keyboard, mouse and the first gamepad as the window last polled them.</summary>
internal sealed class RaylibInput : IInputDevice
{
    private const int Gamepad = 0;

    private static readonly RlKey[] Keys = BuildKeys();

    private static readonly Dictionary<int, int> KeyIndices = Keys.Select((k, i) => (k, i)).ToDictionary(p => (int)p.k, p => p.i);

    private static readonly RlMouse[] MouseButtons =
    {
        RlMouse.Left, RlMouse.Right, RlMouse.Middle,
        // The window system reports the forward and back thumb buttons as extra and side.
        RlMouse.Extra, RlMouse.Side,
    };

    private static readonly RlButton[] GamepadButtons =
    {
        RlButton.RightFaceDown, RlButton.RightFaceRight, RlButton.RightFaceLeft, RlButton.RightFaceUp,
        RlButton.LeftTrigger1, RlButton.RightTrigger1, RlButton.MiddleLeft, RlButton.MiddleRight,
        RlButton.LeftThumb, RlButton.RightThumb,
        RlButton.LeftFaceUp, RlButton.LeftFaceDown, RlButton.LeftFaceLeft, RlButton.LeftFaceRight,
    };

    // The held state misses a key pressed and let go between two polls; the window's press queue does not.
    private readonly PressLatch taps = new(Keys.Length);

    // The same for mouse buttons, by the window layer's button number, where its button callback can be chained.
    private readonly PressLatch clicks = new(8);

    private Vector2 seenPointer;
    private Vector2 seenWheel;

    public Vector2 MousePosition => Rl.GetMousePosition();

    public Vector2 MouseWheel => Rl.GetMouseWheelMoveV();

    public bool IsGamepadConnected => Rl.IsGamepadAvailable(Gamepad);

    public bool IsKeyDown(Key key) => Rl.IsKeyDown(Keys[(int)key]) || taps[(int)key];

    public bool IsMouseButtonDown(MouseButton button)
    {
        var platform = MouseButtons[(int)button];
        return Rl.IsMouseButtonDown(platform) || clicks[(int)platform];
    }

    public bool IsGamepadButtonDown(GamepadButton button) => Rl.IsGamepadButtonDown(Gamepad, GamepadButtons[(int)button]);

    public float GetGamepadAxis(GamepadAxis axis) => axis switch
    {
        GamepadAxis.LeftStickX => Rl.GetGamepadAxisMovement(Gamepad, RlAxis.LeftX),
        // The platform's stick y points down; ours points up.
        GamepadAxis.LeftStickY => -Rl.GetGamepadAxisMovement(Gamepad, RlAxis.LeftY),
        GamepadAxis.RightStickX => Rl.GetGamepadAxisMovement(Gamepad, RlAxis.RightX),
        GamepadAxis.RightStickY => -Rl.GetGamepadAxisMovement(Gamepad, RlAxis.RightY),
        // Triggers rest at -1 there and at 0 here.
        GamepadAxis.LeftTrigger => Trigger(Rl.GetGamepadAxisMovement(Gamepad, RlAxis.LeftTrigger)),
        GamepadAxis.RightTrigger => Trigger(Rl.GetGamepadAxisMovement(Gamepad, RlAxis.RightTrigger)),
        _ => 0f,
    };

    /// <summary>Where the window layer notes mouse presses as they arrive, by its button number.</summary>
    public PressLatch Clicks => clicks;

    /// <summary>Makes the keys and buttons that went down since the last poll the ones this frame sees.</summary>
    /// <remarks>Runs at the start of each frame, before the input phase reads the device.</remarks>
    public void Poll()
    {
        TakeKeyPresses();
        taps.Poll();
        clicks.Poll();
        seenPointer = Rl.GetMousePosition();
        seenWheel = Rl.GetMouseWheelMoveV();
    }

    /// <summary>Notes the keys the window's events pressed since the last look, for the next poll, and tells what arrived: a
    /// press since the last poll, else the pointer or wheel moving since the last look.</summary>
    /// <remarks>
    /// Between frames, after events were read: the window library empties its press queue at its own event read, which ends
    /// every frame, so what a wait between frames read must be taken before that.
    /// </remarks>
    public InputArrival TakeArrived()
    {
        TakeKeyPresses();
        if (taps.AnyNoted || clicks.AnyNoted)
        {
            return InputArrival.Press;
        }
        var pointer = Rl.GetMousePosition();
        var wheel = Rl.GetMouseWheelMoveV();
        if (pointer == seenPointer && wheel == seenWheel)
        {
            return InputArrival.None;
        }
        seenPointer = pointer;
        seenWheel = wheel;
        return InputArrival.Motion;
    }

    private void TakeKeyPresses()
    {
        int pressed;
        while ((pressed = Rl.GetKeyPressed()) != 0)
        {
            if (KeyIndices.TryGetValue(pressed, out var index))
            {
                taps.Mark(index);
            }
        }
    }

    private static float Trigger(float raw) => Math.Clamp((raw + 1f) * 0.5f, 0f, 1f);

    private static RlKey[] BuildKeys()
    {
        var keys = new RlKey[Enum.GetValues<Key>().Length];
        foreach (var key in Enum.GetValues<Key>())
        {
            keys[(int)key] = key switch
            {
                Key.Space => RlKey.Space,
                Key.Enter => RlKey.Enter,
                Key.Tab => RlKey.Tab,
                Key.Backquote => RlKey.Grave,
                Key.Quote => RlKey.Apostrophe,
                Key.Semicolon => RlKey.Semicolon,
                Key.Comma => RlKey.Comma,
                Key.Period => RlKey.Period,
                Key.Slash => RlKey.Slash,
                Key.Backslash => RlKey.Backslash,
                Key.LeftBracket => RlKey.LeftBracket,
                Key.RightBracket => RlKey.RightBracket,
                Key.Minus => RlKey.Minus,
                Key.Equals => RlKey.Equal,
                >= Key.A and <= Key.Z => RlKey.A + (key - Key.A),
                >= Key.Digit1 and <= Key.Digit9 => RlKey.One + (key - Key.Digit1),
                Key.Digit0 => RlKey.Zero,
                Key.LeftShift => RlKey.LeftShift,
                Key.RightShift => RlKey.RightShift,
                Key.LeftAlt => RlKey.LeftAlt,
                Key.RightAlt => RlKey.RightAlt,
                Key.LeftCtrl => RlKey.LeftControl,
                Key.RightCtrl => RlKey.RightControl,
                Key.LeftMeta => RlKey.LeftSuper,
                Key.RightMeta => RlKey.RightSuper,
                Key.ContextMenu => RlKey.KeyboardMenu,
                Key.Escape => RlKey.Escape,
                Key.LeftArrow => RlKey.Left,
                Key.RightArrow => RlKey.Right,
                Key.UpArrow => RlKey.Up,
                Key.DownArrow => RlKey.Down,
                Key.Backspace => RlKey.Backspace,
                Key.PageDown => RlKey.PageDown,
                Key.PageUp => RlKey.PageUp,
                Key.Home => RlKey.Home,
                Key.End => RlKey.End,
                Key.Insert => RlKey.Insert,
                Key.Delete => RlKey.Delete,
                Key.CapsLock => RlKey.CapsLock,
                Key.NumLock => RlKey.NumLock,
                Key.PrintScreen => RlKey.PrintScreen,
                Key.ScrollLock => RlKey.ScrollLock,
                Key.Pause => RlKey.Pause,
                Key.NumpadEnter => RlKey.KpEnter,
                Key.NumpadDivide => RlKey.KpDivide,
                Key.NumpadMultiply => RlKey.KpMultiply,
                Key.NumpadPlus => RlKey.KpAdd,
                Key.NumpadMinus => RlKey.KpSubtract,
                Key.NumpadPeriod => RlKey.KpDecimal,
                Key.NumpadEquals => RlKey.KpEqual,
                >= Key.Numpad0 and <= Key.Numpad9 => RlKey.Kp0 + (key - Key.Numpad0),
                >= Key.F1 and <= Key.F12 => RlKey.F1 + (key - Key.F1),
                _ => throw new InvalidOperationException($"Key {key} has no platform key."),
            };
        }
        return keys;
    }
}
