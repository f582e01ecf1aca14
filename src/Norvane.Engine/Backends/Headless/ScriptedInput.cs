using System.Numerics;
using Norvane.Engine.Input;

namespace Norvane.Engine.Backends.Headless;

/// <summary>A device that tests drive: press and release keys and buttons, click, move the pointer, scroll and move sticks between frames.</summary>
/// <remarks>Changes made between two frames are seen by the next frame's input phase, as a real device's events are seen after the next poll.</remarks>
public sealed class ScriptedInput : IInputDevice
{
    private readonly bool[] keys = new bool[Enum.GetValues<Key>().Length];
    private readonly bool[] mouseButtons = new bool[Enum.GetValues<MouseButton>().Length];
    private readonly bool[] gamepadButtons = new bool[Enum.GetValues<GamepadButton>().Length];
    private readonly float[] gamepadAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly List<(Action release, int frames)> timedReleases = new();
    private readonly PressLatch taps = new(Enum.GetValues<Key>().Length);
    private Vector2 pendingWheel;

    public Vector2 MousePosition { get; private set; }

    public Vector2 MouseWheel { get; private set; }

    public bool IsGamepadConnected { get; set; }

    public bool IsKeyDown(Key key) => keys[(int)key] || taps[(int)key];

    public bool IsMouseButtonDown(MouseButton button) => mouseButtons[(int)button];

    public bool IsGamepadButtonDown(GamepadButton button) => gamepadButtons[(int)button];

    public float GetGamepadAxis(GamepadAxis axis) => gamepadAxes[(int)axis];

    public void Press(Key key) => keys[(int)key] = true;

    public void Release(Key key) => keys[(int)key] = false;

    /// <summary>Presses the key for the given number of frames, then releases it.</summary>
    public void Stroke(Key key, int frames = 1)
    {
        Press(key);
        ReleaseAfter(() => Release(key), frames);
    }

    /// <summary>Presses and lets go of the key before the next poll, as a quick tap between two frames does.</summary>
    public void Tap(Key key) => taps.Mark((int)key);

    public void Press(MouseButton button) => mouseButtons[(int)button] = true;

    public void Release(MouseButton button) => mouseButtons[(int)button] = false;

    /// <summary>Presses the mouse button for the given number of frames, then releases it.</summary>
    public void Click(MouseButton button = MouseButton.Left, int frames = 1)
    {
        Press(button);
        ReleaseAfter(() => Release(button), frames);
    }

    /// <summary>Moves the pointer to a window position in pixels (origin top left).</summary>
    public void MovePointer(Vector2 position) => MousePosition = position;

    /// <summary>Turns the wheel by notches (positive y away from the player); the next frame sees it, the one after sees rest.</summary>
    public void Scroll(float notchesY, float notchesX = 0f) => pendingWheel += new Vector2(notchesX, notchesY);

    /// <summary>Presses a gamepad button, connecting the gamepad if it was not.</summary>
    public void Press(GamepadButton button)
    {
        IsGamepadConnected = true;
        gamepadButtons[(int)button] = true;
    }

    public void Release(GamepadButton button) => gamepadButtons[(int)button] = false;

    /// <summary>Presses the gamepad button for the given number of frames, then releases it.</summary>
    public void Stroke(GamepadButton button, int frames = 1)
    {
        Press(button);
        ReleaseAfter(() => Release(button), frames);
    }

    /// <summary>Sets one raw axis (sticks -1 to 1 with y up, triggers 0 to 1), connecting the gamepad if it was not.</summary>
    public void SetAxis(GamepadAxis axis, float value)
    {
        IsGamepadConnected = true;
        gamepadAxes[(int)axis] = value;
    }

    public void MoveLeftStick(Vector2 position)
    {
        SetAxis(GamepadAxis.LeftStickX, position.X);
        SetAxis(GamepadAxis.LeftStickY, position.Y);
    }

    public void MoveRightStick(Vector2 position)
    {
        SetAxis(GamepadAxis.RightStickX, position.X);
        SetAxis(GamepadAxis.RightStickY, position.Y);
    }

    /// <summary>Lets go of every key, button, stick and trigger.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouseButtons);
        Array.Clear(gamepadButtons);
        Array.Clear(gamepadAxes);
        timedReleases.Clear();
        taps.Clear();
    }

    /// <summary>Delivers what was scripted since the last frame; called by the backend's poll.</summary>
    internal void Poll()
    {
        MouseWheel = pendingWheel;
        pendingWheel = Vector2.Zero;
        taps.Poll();
        for (var i = timedReleases.Count - 1; i >= 0; i--)
        {
            var (release, frames) = timedReleases[i];
            if (frames == 0)
            {
                release();
                timedReleases.RemoveAt(i);
            }
            else
            {
                timedReleases[i] = (release, frames - 1);
            }
        }
    }

    private void ReleaseAfter(Action release, int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        timedReleases.Add((release, frames));
    }
}
