using Norvane.Engine.Time;

namespace Norvane.Engine.Input;

/// <summary>Reads the device once a frame and evaluates the actions of every enabled action map against it.</summary>
public sealed class InputSystem
{
    /// <summary>The press point of buttons and the share of it under which a pressed control counts as released.</summary>
    public const float DefaultPressPoint = 0.5f;
    public const float ReleaseShare = 0.75f;

    private readonly FrameClock clock;
    private readonly List<InputActionMap> enabledMaps = new();
    private readonly List<InputActionMap> walk = new();
    private InputSnapshot current = new();
    private InputSnapshot previous = new();

    public InputSystem(IInputDevice device, FrameClock clock)
    {
        Device = device;
        this.clock = clock;
    }

    public IInputDevice Device { get; }

    /// <summary>Unscaled seconds of input updates so far: pausing the game does not stretch taps and holds.</summary>
    public double Time { get; private set; }

    /// <summary>Input updates run so far.</summary>
    internal int UpdateCount { get; private set; }

    internal InputSnapshot Current => current;

    internal InputSnapshot Previous => previous;

    public bool IsKeyDown(Key key) => current.Key(key);

    public bool WasKeyPressedThisFrame(Key key) => current.Key(key) && !previous.Key(key);

    public bool WasKeyReleasedThisFrame(Key key) => !current.Key(key) && previous.Key(key);

    /// <summary>Takes the device state of this frame and runs the enabled maps' actions, which raise their notifications.</summary>
    /// <remarks>Runs in the input phase of every frame, after the clock advanced.</remarks>
    public void Update()
    {
        Time += clock.UnscaledDeltaTime;
        (previous, current) = (current, previous);
        current.Read(Device);
        UpdateCount++;
        // Maps enabled by a notification wait for the next frame; they took this frame's state as their start.
        walk.Clear();
        walk.AddRange(enabledMaps);
        foreach (var map in walk)
        {
            map.Evaluate(this);
        }
    }

    internal void Register(InputActionMap map) => enabledMaps.Add(map);

    internal void Unregister(InputActionMap map) => enabledMaps.Remove(map);
}
