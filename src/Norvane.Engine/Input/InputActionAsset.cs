using System.Collections;

namespace Norvane.Engine.Input;

/// <summary>A set of action maps built from an action definition (JSON with name, maps and control schemes).</summary>
public sealed class InputActionAsset : IEnumerable<InputAction>, IDisposable
{
    private readonly List<InputActionMap> maps = new();
    private readonly List<string> controlSchemes = new();
    private bool disposed;

    internal InputActionAsset(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<InputActionMap> ActionMaps => maps;

    /// <summary>The names of the definition's control schemes.</summary>
    public IReadOnlyList<string> ControlSchemes => controlSchemes;

    /// <summary>Every binding of every map, in map order.</summary>
    public IEnumerable<InputBinding> Bindings => maps.SelectMany(m => m.Bindings);

    /// <summary>Reads a definition; bindings to unknown controls are logged once each and left out.</summary>
    /// <exception cref="FormatException">The text is not a valid definition.</exception>
    public static InputActionAsset FromJson(string json) => InputActionDefinitionReader.Read(json);

    /// <summary>Finds a map by name (any case) or id; null, or an error with the flag set, when there is none.</summary>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        var isId = Guid.TryParse(nameOrId, out var id);
        foreach (var map in maps)
        {
            if (map.Name.Equals(nameOrId, StringComparison.OrdinalIgnoreCase) || (isId && map.Id == id))
            {
                return map;
            }
        }
        return throwIfNotFound ? throw new ArgumentException($"Cannot find action map '{nameOrId}' in '{Name}'.", nameof(nameOrId)) : null;
    }

    /// <summary>Finds an action by "map/action", by id, or by name in the first map that has it.</summary>
    public InputAction? FindAction(string nameOrId, bool throwIfNotFound = false)
    {
        var slash = nameOrId.IndexOf('/');
        InputAction? found = null;
        if (slash >= 0)
        {
            found = FindActionMap(nameOrId[..slash])?.FindAction(nameOrId[(slash + 1)..]);
        }
        else
        {
            foreach (var map in maps)
            {
                found = map.FindAction(nameOrId);
                if (found is not null)
                {
                    break;
                }
            }
        }
        return found ?? (throwIfNotFound ? throw new ArgumentException($"Cannot find action '{nameOrId}' in '{Name}'.", nameof(nameOrId)) : null);
    }

    public bool Contains(InputAction action) => action.ActionMap.Asset == this;

    /// <summary>Enables every map.</summary>
    public void Enable()
    {
        foreach (var map in maps)
        {
            map.Enable();
        }
    }

    /// <summary>Disables every map.</summary>
    public void Disable()
    {
        foreach (var map in maps)
        {
            map.Disable();
        }
    }

    public IEnumerator<InputAction> GetEnumerator() => maps.SelectMany(m => m.Actions).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables every map for good; enabling one afterwards is an error.</summary>
    public void Dispose()
    {
        Disable();
        disposed = true;
    }

    public override string ToString() => Name;

    internal void AddMap(InputActionMap map) => maps.Add(map);

    internal void AddControlScheme(string name) => controlSchemes.Add(name);

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
