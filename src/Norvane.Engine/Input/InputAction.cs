namespace Norvane.Engine.Input;

/// <summary>A named action of a map: its bindings' controls drive its phase, and each phase change raises a notification.</summary>
public sealed class InputAction
{
    // Stands for the plain bindings of a button or value action, which act together through their strongest control.
    private static readonly object DefaultDriver = new();

    private readonly List<InputBinding> bindings = new();
    private readonly List<BindingSource> sources = new();
    private readonly List<ActionBinding> plain = new();
    private readonly List<ActionBinding> interactive = new();
    private InputSystem? system;
    private object? driver;
    private InputValue value;
    private double startTime;
    private int version;
    private int evaluatingVersion;
    private int enabledAtUpdate = -1;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType, string interactions, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        Interactions = interactions;
        InitialStateCheck = initialStateCheck;
    }

    /// <summary>Raised when the action leaves waiting (a control moved off rest, a tap or hold began).</summary>
    public event Action<CallbackContext>? Started;

    /// <summary>Raised when the action does what it is for (a press, a completed tap or hold, a value change).</summary>
    public event Action<CallbackContext>? Performed;

    /// <summary>Raised when a started or performed action goes back to waiting (release, a tap held too long, disabling).</summary>
    public event Action<CallbackContext>? Canceled;

    public string Name { get; }

    public Guid Id { get; }

    public InputActionType Type { get; }

    public string ExpectedControlType { get; }

    /// <summary>The interactions that apply to every binding without interactions of its own.</summary>
    public string Interactions { get; }

    /// <summary>When set, controls already actuated as the map is enabled act as if they had just moved.</summary>
    public bool InitialStateCheck { get; }

    public InputActionMap ActionMap { get; }

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public bool Enabled => ActionMap.Enabled;

    /// <summary>The value the action last reported: float, <see cref="System.Numerics.Vector2"/> or bool (pressed).</summary>
    public T ReadValue<T>()
        where T : struct => value.Read<T>(InputSystem.DefaultPressPoint);

    public override string ToString() => $"{ActionMap.Name}/{Name}";

    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    internal void AddSource(BindingSource source, List<InputInteraction> interactions)
    {
        sources.Add(source);
        if (interactions.Count == 0)
        {
            plain.Add(new ActionBinding(source, null));
            return;
        }
        foreach (var interaction in interactions)
        {
            interactive.Add(new ActionBinding(source, interaction));
        }
    }

    internal void Enable(InputSystem input)
    {
        system = input;
        version++;
        enabledAtUpdate = input.UpdateCount;
        Phase = InputActionPhase.Waiting;
        driver = null;
        value = default;
        foreach (var source in sources)
        {
            source.Baseline(input, InitialStateCheck);
        }
        ResetInteractions();
    }

    internal void Disable()
    {
        var wasActive = Phase is InputActionPhase.Started or InputActionPhase.Performed;
        version++;
        driver = null;
        value = default;
        ResetInteractions();
        Phase = InputActionPhase.Disabled;
        if (wasActive)
        {
            Notify(InputActionPhase.Canceled, null);
        }
    }

    /// <remarks>Runs in the input phase, once per frame while the map is enabled.</remarks>
    internal void Evaluate()
    {
        // An action enabled during this update took its state from it and waits for the next.
        if (system is null || enabledAtUpdate == system.UpdateCount)
        {
            return;
        }
        evaluatingVersion = version;
        foreach (var source in sources)
        {
            source.Sample(system);
        }
        if (Type == InputActionType.PassThrough)
        {
            foreach (var binding in plain)
            {
                if (binding.Source.Changed && !Fire(InputActionPhase.Performed, null, binding.Source.Value, null, false))
                {
                    return;
                }
            }
        }
        else if (plain.Count > 0 && !RunDefault())
        {
            return;
        }
        foreach (var binding in interactive)
        {
            binding.Interaction!.Process(this, binding, system.Time);
            if (version != evaluatingVersion)
            {
                binding.Interaction.Reset();
                return;
            }
        }
    }

    internal void InteractionStarted(ActionBinding binding, string interaction)
    {
        if (version == evaluatingVersion && driver is null)
        {
            Fire(InputActionPhase.Started, binding, binding.Source.Value, interaction, false);
        }
    }

    internal void InteractionPerformed(ActionBinding binding, string interaction, bool stayPerformed)
    {
        if (version != evaluatingVersion || (driver is not null && driver != binding))
        {
            return;
        }
        // A binding whose start was passed over while another drove the action starts it now.
        if (driver is null && !Fire(InputActionPhase.Started, binding, binding.Source.Value, interaction, false))
        {
            return;
        }
        Fire(InputActionPhase.Performed, binding, binding.Source.Value, interaction, !stayPerformed);
    }

    internal void InteractionCanceled(ActionBinding binding, string interaction)
    {
        if (version == evaluatingVersion && driver == binding)
        {
            Fire(InputActionPhase.Canceled, binding, binding.Source.Value, interaction, true);
        }
    }

    // The plain bindings together: the strongest control decides; false when a notification disabled the action.
    private bool RunDefault()
    {
        var changed = false;
        BindingSource? strongest = null;
        foreach (var binding in plain)
        {
            changed |= binding.Source.Changed;
            if (strongest is null || binding.Source.Magnitude > strongest.Magnitude)
            {
                strongest = binding.Source;
            }
        }
        if (!changed || strongest is null || (driver is not null && driver != DefaultDriver))
        {
            return true;
        }
        var v = strongest.Value;
        var magnitude = strongest.Magnitude;
        if (Type == InputActionType.Button)
        {
            return Phase switch
            {
                InputActionPhase.Waiting when magnitude > 0f =>
                    Fire(InputActionPhase.Started, DefaultDriver, v, null, false)
                    && (magnitude < InputSystem.DefaultPressPoint || Fire(InputActionPhase.Performed, DefaultDriver, v, null, false)),
                InputActionPhase.Started when magnitude >= InputSystem.DefaultPressPoint =>
                    Fire(InputActionPhase.Performed, DefaultDriver, v, null, false),
                InputActionPhase.Started when magnitude == 0f =>
                    Fire(InputActionPhase.Canceled, DefaultDriver, v, null, true),
                InputActionPhase.Performed when magnitude < InputSystem.DefaultPressPoint * InputSystem.ReleaseShare =>
                    Fire(InputActionPhase.Canceled, DefaultDriver, v, null, true),
                _ => true,
            };
        }
        if (magnitude > 0f)
        {
            return (Phase != InputActionPhase.Waiting || Fire(InputActionPhase.Started, DefaultDriver, v, null, false))
                && Fire(InputActionPhase.Performed, DefaultDriver, v, null, false);
        }
        return Phase == InputActionPhase.Waiting || Fire(InputActionPhase.Canceled, DefaultDriver, v, null, true);
    }

    // Enters the phase and notifies; false when the subscriber disabled (or re-enabled) the action meanwhile.
    private bool Fire(InputActionPhase phase, object? by, InputValue v, string? interaction, bool thenWait)
    {
        if (phase == InputActionPhase.Started || (phase == InputActionPhase.Performed && Phase == InputActionPhase.Waiting))
        {
            startTime = system!.Time;
        }
        Phase = phase;
        driver = by;
        value = v;
        var before = version;
        Notify(phase, interaction);
        if (version != before)
        {
            return false;
        }
        if (thenWait)
        {
            Phase = InputActionPhase.Waiting;
            driver = null;
        }
        return true;
    }

    private void Notify(InputActionPhase phase, string? interaction)
    {
        var handler = phase switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        if (handler is null)
        {
            return;
        }
        var time = system?.Time ?? 0d;
        try
        {
            handler(new CallbackContext(this, phase, value, time, startTime, interaction));
        }
        catch (Exception e)
        {
            // One failing subscriber must not stop input for the rest of the frame.
            EngineHost.Log.Exception(e);
        }
    }

    private void ResetInteractions()
    {
        foreach (var binding in interactive)
        {
            binding.Interaction!.Reset();
        }
    }

    /// <summary>What a notification tells its subscriber: the action, the phase entered, the value and when.</summary>
    public readonly struct CallbackContext
    {
        private readonly InputValue value;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputValue value, double time, double startTime, string? interaction)
        {
            Action = action;
            Phase = phase;
            this.value = value;
            Time = time;
            StartTime = startTime;
            Interaction = interaction;
        }

        public InputAction Action { get; }

        public InputActionPhase Phase { get; }

        /// <summary>Unscaled input time of the notification, in seconds.</summary>
        public double Time { get; }

        /// <summary>When the action last left waiting.</summary>
        public double StartTime { get; }

        public double Duration => Time - StartTime;

        /// <summary>The interaction that caused the notification, or null for the action type's own rules.</summary>
        public string? Interaction { get; }

        /// <summary>Reads the value as float, <see cref="System.Numerics.Vector2"/> or bool (pressed).</summary>
        public T ReadValue<T>()
            where T : struct => value.Read<T>(InputSystem.DefaultPressPoint);
    }
}
