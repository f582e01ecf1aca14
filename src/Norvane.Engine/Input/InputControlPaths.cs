/*
 * Maps binding paths to functions that read a value from an input snapshot. The keyboard, mouse
 * and gamepad tables are built when the class initialises and only looked up afterwards, without
 * regard to case. Resolve splits a path into device and control name, picks the table and wraps
 * the function it finds in a new InputControl, so nothing is read until that control is given a
 * snapshot. The builders share helpers that turn a button into 0 or 1 and a vector into its axes
 * and half axes.
 */
using System.Numerics;

namespace Norvane.Engine.Input;

/// <summary>Resolves binding paths ("&lt;Keyboard&gt;/space", "&lt;Gamepad&gt;/leftStick/up") to the controls of the devices the engine has.</summary>
internal static class InputControlPaths
{
    /// <summary>Sticks read 0 inside this radius and full beyond the outer one, as worn sticks never rest at exactly 0 nor reach 1.</summary>
    public const float StickDeadzoneMin = 0.125f;
    /// <summary>
    /// Must stay above the minimum, since ProcessStick divides by the difference of the two, here
    /// 0.8.
    /// </summary>
    public const float StickDeadzoneMax = 0.925f;

    // The wheel reads 120 per notch, the step size that desktop platforms report.
    private const float WheelStep = 120f;

    // Devices the definition may name that this platform never has: their bindings stay silent.
    private static readonly HashSet<string> AbsentDevices = new(StringComparer.OrdinalIgnoreCase)
    {
        "Touchscreen", "Pen", "Joystick", "XRController",
    };

    private static readonly Dictionary<string, Func<InputSnapshot, InputValue>> KeyboardControls = BuildKeyboard();
    private static readonly Dictionary<string, Func<InputSnapshot, InputValue>> MouseControls = BuildMouse();
    private static readonly Dictionary<string, Func<InputSnapshot, InputValue>> GamepadControls = BuildGamepad();

    /// <summary>What a path names: a control, a device this platform lacks, or nothing known.</summary>
    public enum Outcome
    {
        Resolved,
        NoDevice,
        /// <summary>
        /// Covers a malformed path, a device in neither list and a control name missing from its
        /// table.
        /// </summary>
        Unknown,
    }

    public static Outcome Resolve(string path, out InputControl? control)
    {
        control = null;
        var close = path.IndexOf('>');
        // The length test comes before the index, so a path ending in '>' is rejected rather than
        // read past its end.
        if (!path.StartsWith('<') || close < 0 || close + 1 >= path.Length || path[close + 1] != '/')
        {
            return Outcome.Unknown;
        }
        // For "<Keyboard>/space" close is 9: the device is characters 1 to 8 and the name starts
        // at 11. A name may itself hold a slash, as in "leftStick/up"; an empty one is not found
        // in the table.
        var device = path[1..close];
        var name = path[(close + 2)..];
        // Tested before the tables, so any control name on such a device, even a misspelt one,
        // gives NoDevice and not Unknown.
        if (AbsentDevices.Contains(device))
        {
            return Outcome.NoDevice;
        }
        Dictionary<string, Func<InputSnapshot, InputValue>>? table = device.ToLowerInvariant() switch
        {
            "keyboard" => KeyboardControls,
            "mouse" => MouseControls,
            "gamepad" => GamepadControls,
            _ => null,
        };
        if (table is null || !table.TryGetValue(name, out var read))
        {
            return Outcome.Unknown;
        }
        // The tables are compared by reference, so only the keyboard's entry gets the key-watching
        // flag; ignoring case here matches the table lookup.
        var anyKey = table == KeyboardControls && name.Equals("anyKey", StringComparison.OrdinalIgnoreCase);
        control = new InputControl(path, read, anyKey);
        return Outcome.Resolved;
    }

    /// <summary>Applies the radial dead zone to a raw stick position.</summary>
    public static Vector2 ProcessStick(Vector2 raw)
    {
        var length = raw.Length();
        // Returning here also keeps a length of 0 out of the division below.
        if (length < StickDeadzoneMin)
        {
            return Vector2.Zero;
        }
        // Rescales the range between the radii to 0 to 1, so the output grows from 0 at the inner
        // edge without a jump. A raw (0.3, 0.4) has length 0.5, gives 0.375 / 0.8 = 0.469 and
        // becomes about (0.281, 0.375), its direction unchanged.
        var scaled = (MathF.Min(length, StickDeadzoneMax) - StickDeadzoneMin) / (StickDeadzoneMax - StickDeadzoneMin);
        return raw / length * scaled;
    }

    private static InputValue Button(bool down) => InputValue.Float(down ? 1f : 0f);

    private static Dictionary<string, Func<InputSnapshot, InputValue>> BuildKeyboard()
    {
        var table = new Dictionary<string, Func<InputSnapshot, InputValue>>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            var name = key.ToString();
            Func<InputSnapshot, InputValue> read = s => Button(s.Key(key));
            // Only the first letter is lowered, so Key.LeftCtrl is listed as "leftCtrl".
            table[char.ToLowerInvariant(name[0]) + name[1..]] = read;
            if (name.StartsWith("Digit", StringComparison.Ordinal))
            {
                // A second entry for the same key, so "digit1" and "1" both find it.
                table[name["Digit".Length..]] = read;
            }
        }
        // Either side counts, and the result drops to 0 only when both are up.
        table["ctrl"] = s => Button(s.Key(Key.LeftCtrl) || s.Key(Key.RightCtrl));
        table["shift"] = s => Button(s.Key(Key.LeftShift) || s.Key(Key.RightShift));
        table["alt"] = s => Button(s.Key(Key.LeftAlt) || s.Key(Key.RightAlt));
        table["anyKey"] = s => Button(s.AnyKey());
        return table;
    }

    /// <summary>
    /// The wheel's directions split by sign: a wheel Y of -1 reads 120 on scroll/down and 0 on
    /// scroll/up.
    /// </summary>
    private static Dictionary<string, Func<InputSnapshot, InputValue>> BuildMouse() =>
        new(StringComparer.OrdinalIgnoreCase)
        {
            ["leftButton"] = s => Button(s.MouseButton(MouseButton.Left)),
            ["rightButton"] = s => Button(s.MouseButton(MouseButton.Right)),
            ["middleButton"] = s => Button(s.MouseButton(MouseButton.Middle)),
            ["forwardButton"] = s => Button(s.MouseButton(MouseButton.Forward)),
            ["backButton"] = s => Button(s.MouseButton(MouseButton.Back)),
            ["position"] = s => InputValue.Vector2D(s.MousePosition),
            ["position/x"] = s => InputValue.Float(s.MousePosition.X),
            ["position/y"] = s => InputValue.Float(s.MousePosition.Y),
            ["scroll"] = s => InputValue.Vector2D(s.MouseWheel * WheelStep),
            ["scroll/x"] = s => InputValue.Float(s.MouseWheel.X * WheelStep),
            ["scroll/y"] = s => InputValue.Float(s.MouseWheel.Y * WheelStep),
            ["scroll/up"] = s => InputValue.Float(MathF.Max(0f, s.MouseWheel.Y) * WheelStep),
            ["scroll/down"] = s => InputValue.Float(MathF.Max(0f, -s.MouseWheel.Y) * WheelStep),
            ["scroll/left"] = s => InputValue.Float(MathF.Max(0f, -s.MouseWheel.X) * WheelStep),
            ["scroll/right"] = s => InputValue.Float(MathF.Max(0f, s.MouseWheel.X) * WheelStep),
        };

    private static Dictionary<string, Func<InputSnapshot, InputValue>> BuildGamepad()
    {
        var table = new Dictionary<string, Func<InputSnapshot, InputValue>>(StringComparer.OrdinalIgnoreCase)
        {
            ["buttonSouth"] = s => Button(s.GamepadButton(GamepadButton.South)),
            ["buttonEast"] = s => Button(s.GamepadButton(GamepadButton.East)),
            ["buttonWest"] = s => Button(s.GamepadButton(GamepadButton.West)),
            ["buttonNorth"] = s => Button(s.GamepadButton(GamepadButton.North)),
            ["leftShoulder"] = s => Button(s.GamepadButton(GamepadButton.LeftShoulder)),
            ["rightShoulder"] = s => Button(s.GamepadButton(GamepadButton.RightShoulder)),
            ["select"] = s => Button(s.GamepadButton(GamepadButton.Select)),
            ["start"] = s => Button(s.GamepadButton(GamepadButton.Start)),
            ["leftStickPress"] = s => Button(s.GamepadButton(GamepadButton.LeftStickPress)),
            ["rightStickPress"] = s => Button(s.GamepadButton(GamepadButton.RightStickPress)),
            ["leftTrigger"] = s => InputValue.Float(Math.Clamp(s.GamepadAxis(GamepadAxis.LeftTrigger), 0f, 1f)),
            ["rightTrigger"] = s => InputValue.Float(Math.Clamp(s.GamepadAxis(GamepadAxis.RightTrigger), 0f, 1f)),
        };
        // The dead zone judges both axes together, so a slight x survives while y is large.
        AddVector(table, "leftStick", s => ProcessStick(new Vector2(s.GamepadAxis(GamepadAxis.LeftStickX), s.GamepadAxis(GamepadAxis.LeftStickY))));
        AddVector(table, "rightStick", s => ProcessStick(new Vector2(s.GamepadAxis(GamepadAxis.RightStickX), s.GamepadAxis(GamepadAxis.RightStickY))));
        // Has to run before the four direction entries are set, as it writes the same names and
        // would overwrite them. The x and y axes it adds stay parts of the normalised vector,
        // about 0.707 on a diagonal.
        AddVector(table, "dpad", Dpad);
        // The pad's directions are buttons of their own, not halves of the normalised vector.
        table["dpad/up"] = s => Button(s.GamepadButton(GamepadButton.DpadUp));
        table["dpad/down"] = s => Button(s.GamepadButton(GamepadButton.DpadDown));
        table["dpad/left"] = s => Button(s.GamepadButton(GamepadButton.DpadLeft));
        table["dpad/right"] = s => Button(s.GamepadButton(GamepadButton.DpadRight));
        return table;
    }

    // A vector control with its x and y axes and its four half axes (0 to 1).
    private static void AddVector(Dictionary<string, Func<InputSnapshot, InputValue>> table, string name, Func<InputSnapshot, Vector2> read)
    {
        table[name] = s => InputValue.Vector2D(read(s));
        table[name + "/x"] = s => InputValue.Float(read(s).X);
        table[name + "/y"] = s => InputValue.Float(read(s).Y);
        // A half axis is 0 on the opposite side: y = -0.4 gives up 0 and down 0.4.
        table[name + "/up"] = s => InputValue.Float(MathF.Max(0f, read(s).Y));
        table[name + "/down"] = s => InputValue.Float(MathF.Max(0f, -read(s).Y));
        table[name + "/left"] = s => InputValue.Float(MathF.Max(0f, -read(s).X));
        table[name + "/right"] = s => InputValue.Float(MathF.Max(0f, read(s).X));
    }

    private static Vector2 Dpad(InputSnapshot s)
    {
        // Opposite directions held together cancel to 0.
        var x = (s.GamepadButton(GamepadButton.DpadRight) ? 1f : 0f) - (s.GamepadButton(GamepadButton.DpadLeft) ? 1f : 0f);
        var y = (s.GamepadButton(GamepadButton.DpadUp) ? 1f : 0f) - (s.GamepadButton(GamepadButton.DpadDown) ? 1f : 0f);
        var v = new Vector2(x, y);
        // Diagonals have length 1 like every other direction.
        return x != 0f && y != 0f ? Vector2.Normalize(v) : v;
    }
}
