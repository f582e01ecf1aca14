namespace Norvane.Engine.Input;

/// <summary>A named group of actions enabled and disabled together; its actions react only while it is enabled.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> actions = new();
    private readonly List<InputBinding> bindings = new();
    private InputSystem? system;

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public InputActionAsset Asset { get; }

    public string Name { get; }

    public Guid Id { get; }

    public IReadOnlyList<InputAction> Actions => actions;

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public bool Enabled { get; private set; }

    /// <summary>Finds an action of this map by name (any case) or id; null, or an error with the flag set, when there is none.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        var isId = Guid.TryParse(nameOrId, out var id);
        foreach (var action in actions)
        {
            if (action.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && action.Id == id))
            {
                return action;
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"Cannot find action '{nameOrId}' in map '{Name}'.", nameof(nameOrId)) : null;
    }

    /// <summary>Makes the actions react from the next input update on; controls already held count only once released and pressed again.</summary>
    public void Enable()
    {
        Asset.ThrowIfDisposed();
        if (Enabled)
        {
            return;
        }
        var input = EngineHost.Input;
        system = input;
        Enabled = true;
        input.Register(this);
        foreach (var action in actions)
        {
            action.Enable(input);
        }
    }

    /// <summary>Stops the actions; one that was started or performed is canceled.</summary>
    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }
        Enabled = false;
        system?.Unregister(this);
        system = null;
        foreach (var action in actions)
        {
            action.Disable();
        }
    }

    public override string ToString() => Name;

    internal void AddAction(InputAction action) => actions.Add(action);

    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    internal void Evaluate(InputSystem input)
    {
        foreach (var action in actions)
        {
            // A notification may have switched this map off, or over to another engine.
            if (!Enabled || system != input)
            {
                return;
            }
            action.Evaluate();
        }
    }
}
