/*
 * Holds the state of keys, buttons, axes and mouse, which Read fills from the device in one go.
 * InputSystem keeps two instances, swaps them on each update and calls Read on the one that
 * becomes current, so snapshots are reused rather than created per frame. The accessors look only
 * at the stored copy.
 */
using System.Numerics;

namespace Norvane.Engine.Input;

/// <summary>One frame's copy of the device state, so controls compare this frame with the last without asking the platform twice.</summary>
internal sealed class InputSnapshot
{
    /// <summary>
    /// The counts size arrays indexed by the enum's numeric value, so the enums must run from 0
    /// without gaps; MouseButton's five values are 0 to 4.
    /// </summary>
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    private readonly bool[] keys = new bool[KeyCount];
    private readonly bool[] mouseButtons = new bool[MouseButtonCount];
    private readonly bool[] gamepadButtons = new bool[GamepadButtonCount];
    private readonly float[] gamepadAxes = new float[GamepadAxisCount];

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseWheel { get; private set; }

    public bool Key(Key key) => keys[(int)key];

    public bool AnyKey()
    {
        foreach (var down in keys)
        {
            if (down)
            {
                return true;
            }
        }
        return false;
    }

    public bool MouseButton(MouseButton button) => mouseButtons[(int)button];

    public bool GamepadButton(GamepadButton button) => gamepadButtons[(int)button];

    public float GamepadAxis(GamepadAxis axis) => gamepadAxes[(int)axis];

    /// <summary>True when any key went down or up between the two snapshots.</summary>
    public bool KeysDiffer(InputSnapshot other) => !keys.AsSpan().SequenceEqual(other.keys);

    /// <summary>
    /// Overwrites every element, since after the swap this instance still holds the state from
    /// before the last update.
    /// </summary>
    public void Read(IInputDevice device)
    {
        for (var i = 0; i < keys.Length; i++)
        {
            keys[i] = device.IsKeyDown((Key)i);
        }
        for (var i = 0; i < mouseButtons.Length; i++)
        {
            mouseButtons[i] = device.IsMouseButtonDown((MouseButton)i);
        }
        MousePosition = device.MousePosition;
        MouseWheel = device.MouseWheel;
        // Without a pad its buttons read up and its axes 0, so unplugging one looks like a release
        // of whatever was held.
        var pad = device.IsGamepadConnected;
        for (var i = 0; i < gamepadButtons.Length; i++)
        {
            gamepadButtons[i] = pad && device.IsGamepadButtonDown((GamepadButton)i);
        }
        for (var i = 0; i < gamepadAxes.Length; i++)
        {
            gamepadAxes[i] = pad ? device.GetGamepadAxis((GamepadAxis)i) : 0f;
        }
    }
}
