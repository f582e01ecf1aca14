/*
 * Turns JSON text into maps, actions and the sources their bindings read. Read creates one reader
 * per definition, which walks the maps in turn; within a map the actions come first, because
 * Resolve looks them up by name for each binding. Structural faults such as a missing name or a
 * malformed id throw FormatException and end the load. A binding, interaction or composite that
 * cannot be used is left out and the rest still loads.
 */
using System.Text.Json;

namespace Norvane.Engine.Input;

/// <summary>Builds an action set from its JSON definition and resolves every binding to controls.</summary>
internal sealed class InputActionDefinitionReader
{
    /// <summary>
    /// Holds the full message texts already logged, so an unknown path used by five bindings is
    /// reported once per definition.
    /// </summary>
    private readonly HashSet<string> warned = new();

    private InputActionDefinitionReader()
    {
    }

    public static InputActionAsset Read(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"The input action definition is not valid JSON: {e.Message}", e);
        }
        // The elements are only valid until the document is disposed, so what the asset keeps must
        // be read out of them before this block ends.
        using (document)
        {
            return new InputActionDefinitionReader().ReadAsset(document.RootElement);
        }
    }

    private InputActionAsset ReadAsset(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("The input action definition must be a JSON object.");
        }
        var asset = new InputActionAsset(Text(root, "name"));
        if (root.TryGetProperty("maps", out var maps))
        {
            foreach (var map in Array(maps, "maps"))
            {
                asset.AddMap(ReadMap(asset, map));
            }
        }
        if (root.TryGetProperty("controlSchemes", out var schemes))
        {
            foreach (var scheme in Array(schemes, "controlSchemes"))
            {
                asset.AddControlScheme(Text(scheme, "name"));
            }
        }
        return asset;
    }

    private InputActionMap ReadMap(InputActionAsset asset, JsonElement json)
    {
        var name = Required(json, "name", "map");
        var map = new InputActionMap(asset, name, Id(json));
        if (json.TryGetProperty("actions", out var actions))
        {
            foreach (var a in Array(actions, "actions"))
            {
                var actionName = Required(a, "name", $"action of map '{name}'");
                var typeText = Text(a, "type");
                // A missing or non-string type means Value. Letter case is ignored, so "button"
                // and "Button" are the same type.
                var type = typeText.Length == 0
                    ? InputActionType.Value
                    : Enum.TryParse<InputActionType>(typeText, true, out var t)
                        ? t
                        : throw new FormatException($"Action '{name}/{actionName}' has the unknown type '{typeText}'.");
                map.AddAction(new InputAction(map, actionName, Id(a), type, Text(a, "expectedControlType"), Text(a, "interactions"),
                    a.TryGetProperty("initialStateCheck", out var check) && check.ValueKind == JsonValueKind.True));
            }
        }
        // Collected in full before resolving, because a composite head has to look ahead to the
        // parts that follow it.
        var bindings = new List<InputBinding>();
        if (json.TryGetProperty("bindings", out var list))
        {
            foreach (var b in Array(list, "bindings"))
            {
                bindings.Add(new InputBinding(Text(b, "name"), Id(b), Text(b, "path"), Text(b, "interactions"), Text(b, "processors"),
                    Text(b, "groups"), Text(b, "action"), Flag(b, "isComposite"), Flag(b, "isPartOfComposite")));
            }
        }
        Resolve(map, bindings);
        return map;
    }

    /// <summary>
    /// Walks the bindings in file order, as a composite owns just the parts directly after it. For
    /// head, up, down, plain, the inner loop moves the index from 0 to 2 and the outer loop goes on
    /// with the plain binding at 3.
    /// </summary>
    private void Resolve(InputActionMap map, List<InputBinding> bindings)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var binding = bindings[i];
            // Added before any check, so the binding lists of the map and the action also show
            // bindings that end up with no source.
            map.AddBinding(binding);
            var action = map.FindAction(binding.Action);
            action?.AddBinding(binding);
            // Parts that follow a head are consumed by the loop below, so only a stray part gets
            // here.
            if (binding.IsPartOfComposite)
            {
                // A part without its head binds nothing.
                WarnOnce($"Input binding \"{binding.Path}\" in map '{map.Name}' is a composite part without a composite and is ignored.");
                continue;
            }
            var parts = new List<InputBinding>();
            if (binding.IsComposite)
            {
                while (i + 1 < bindings.Count && bindings[i + 1].IsPartOfComposite)
                {
                    i++;
                    map.AddBinding(bindings[i]);
                    // Parts go to the head's action, whatever action they name themselves.
                    action?.AddBinding(bindings[i]);
                    parts.Add(bindings[i]);
                }
            }
            // Tested after the parts are consumed; otherwise each part of a composite without an
            // action would also be reported as a stray.
            if (action is null)
            {
                WarnOnce($"Input binding \"{binding.Path}\" in map '{map.Name}' names no action '{binding.Action}' and is ignored.");
                continue;
            }
            if (binding.Processors.Length > 0)
            {
                WarnOnce($"Input processors \"{binding.Processors}\" on \"{binding.Path}\" are not supported and are ignored.");
            }
            var source = binding.IsComposite ? Composite(binding, parts) : Control(binding.Path) is { } control ? new ControlSource(control) : null;
            if (source is not null)
            {
                // A binding's own interactions replace those of the action and are not combined
                // with them: "tap" on the binding and "hold" on the action gives only "tap". The
                // list is built anew for each binding.
                action.AddSource(source, Interactions(binding.Interactions.Length > 0 ? binding.Interactions : action.Interactions, binding.Path));
            }
        }
    }

    /// <summary>
    /// Returns null when the composite is unknown or when no part found a control; the caller then
    /// adds no source.
    /// </summary>
    private BindingSource? Composite(InputBinding head, List<InputBinding> parts)
    {
        var entry = NameAndParameters.Parse(head.Path);
        // Parts with the same name in any letter case pool their controls, so two "up" parts on
        // different keys give that direction two controls.
        var byPart = new Dictionary<string, List<InputControl>>(StringComparer.OrdinalIgnoreCase);
        foreach (var part in parts)
        {
            if (!byPart.TryGetValue(part.Name, out var controls))
            {
                // Entered before the control is resolved, so a misspelt part name is still
                // reported below when its path yields no control.
                byPart[part.Name] = controls = new List<InputControl>();
            }
            if (Control(part.Path) is { } control)
            {
                controls.Add(control);
            }
        }
        string[] names;
        BindingSource? source;
        switch (entry.Name.ToLowerInvariant())
        {
            case "2dvector":
                // The part names this composite accepts, used only for the check after the switch.
                names = new[] { "up", "down", "left", "right" };
                var mode = (Vector2CompositeSource.Mode)entry.GetInt("mode", (int)Vector2CompositeSource.Mode.DigitalNormalized);
                source = new Vector2CompositeSource(Part(byPart, "up"), Part(byPart, "down"), Part(byPart, "left"), Part(byPart, "right"), mode);
                break;
            case "onemodifier":
                names = new[] { "modifier", "binding" };
                source = new OneModifierCompositeSource(Part(byPart, "modifier"), Part(byPart, "binding"));
                break;
            default:
                WarnOnce($"Input composite \"{head.Path}\" is not known and is ignored.");
                return null;
        }
        foreach (var part in byPart.Keys)
        {
            if (!names.Contains(part, StringComparer.OrdinalIgnoreCase))
            {
                WarnOnce($"Input composite \"{head.Path}\" has no part '{part}'; the part is ignored.");
            }
        }
        // A composite of devices this platform lacks binds nothing.
        return byPart.Values.Any(c => c.Count > 0) ? source : null;
    }

    /// <summary>
    /// A part that is absent gives an empty array. System.Array is written out because the method
    /// Array of this class hides the type's simple name.
    /// </summary>
    private static InputControl[] Part(Dictionary<string, List<InputControl>> byPart, string name) =>
        byPart.TryGetValue(name, out var controls) ? controls.ToArray() : System.Array.Empty<InputControl>();

    private InputControl? Control(string path)
    {
        var outcome = InputControlPaths.Resolve(path, out var control);
        // Only an unknown path is worth a warning; with another outcome the control can still be
        // null, and the binding is dropped silently.
        if (outcome == InputControlPaths.Outcome.Unknown)
        {
            WarnOnce($"Input binding path \"{path}\" matches no control and is ignored.");
        }
        return control;
    }

    /// <summary>
    /// Unknown entries are skipped. If none remain, the empty list makes the action treat the
    /// source as a plain binding, driven by the rules of its type.
    /// </summary>
    private List<InputInteraction> Interactions(string text, string path)
    {
        var list = new List<InputInteraction>();
        foreach (var entry in NameAndParameters.ParseList(text))
        {
            if (InputInteraction.Create(entry) is { } interaction)
            {
                list.Add(interaction);
            }
            else
            {
                WarnOnce($"Input interaction \"{entry.Name}\" on \"{path}\" is not known and is ignored.");
            }
        }
        return list;
    }

    private void WarnOnce(string message)
    {
        if (warned.Add(message))
        {
            EngineHost.Log.Warning(message);
        }
    }

    /// <summary>
    /// Callers skip an absent property, but one that is present with another kind of value, null
    /// included, throws.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Array ? element.EnumerateArray() : throw new FormatException($"'{name}' must be a JSON array.");

    /// <summary>
    /// A missing property and one that is not a string both read as empty text, so callers test the
    /// length and need no null check.
    /// </summary>
    private static string Text(JsonElement element, string name) =>
        element.ValueKind == JsonValueKind.Object && element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.String
            ? value.GetString()!
            : "";

    /// <summary>
    /// Refuses empty text as well as a missing name; the last argument completes the message, as in
    /// "An input map has no 'name'."
    /// </summary>
    private static string Required(JsonElement element, string name, string what)
    {
        var text = Text(element, name);
        return text.Length > 0 ? text : throw new FormatException($"An input {what} has no '{name}'.");
    }

    /// <summary>
    /// Only the JSON literal true counts; the string "true" reads as false.
    /// </summary>
    private static bool Flag(JsonElement element, string name) =>
        element.TryGetProperty(name, out var value) && value.ValueKind == JsonValueKind.True;

    /// <summary>
    /// Without an id a random one is made, so it differs at each load and such an item is best
    /// found by name. Text that is present but malformed throws.
    /// </summary>
    private static Guid Id(JsonElement element)
    {
        var text = Text(element, "id");
        if (text.Length == 0)
        {
            return Guid.NewGuid();
        }
        return Guid.TryParse(text, out var id) ? id : throw new FormatException($"'{text}' is not a GUID.");
    }
}
