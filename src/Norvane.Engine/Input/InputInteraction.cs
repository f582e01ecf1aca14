namespace Norvane.Engine.Input;

/// <summary>A pattern of press and release over time (press, tap, hold) that decides when a binding starts, performs or cancels its action.</summary>
internal abstract class InputInteraction
{
    /// <summary>Float frame times add up with rounding; a hold of exactly its duration still counts.</summary>
    protected const double TimeTolerance = 1e-5;

    protected InputInteraction(string name, float pressPoint)
    {
        Name = name;
        PressPoint = pressPoint;
    }

    public string Name { get; }

    protected float PressPoint { get; }

    protected float ReleasePoint => PressPoint * InputSystem.ReleaseShare;

    /// <summary>Builds a standard interaction from its text, or null for a name that is not known.</summary>
    public static InputInteraction? Create(NameAndParameters entry)
    {
        var pressPoint = entry.GetFloat("pressPoint", InputSystem.DefaultPressPoint);
        return entry.Name.ToLowerInvariant() switch
        {
            "press" => new PressInteraction(entry.Name, pressPoint, (PressInteraction.Behavior)entry.GetInt("behavior", 0)),
            "tap" => new TapInteraction(entry.Name, pressPoint, entry.GetFloat("duration", TapInteraction.DefaultDuration)),
            "hold" => new HoldInteraction(entry.Name, pressPoint, entry.GetFloat("duration", HoldInteraction.DefaultDuration)),
            _ => null,
        };
    }

    /// <summary>Looks at the binding's latest sample (and the time, for timeouts) and reports phase changes to the action.</summary>
    public abstract void Process(InputAction action, ActionBinding binding, double time);

    /// <summary>Forgets any press in progress.</summary>
    public abstract void Reset();
}
