/*
 * Validates an input map file and, when it has no fault, passes its bytes on unchanged as a text
 * asset. Compile creates one Check per file, which walks the JSON from the root through maps to
 * actions and bindings and adds errors as it goes. Most faults do not stop the walk, so one build
 * can show several. Within a map the actions are read before the bindings, because bindings are
 * looked up among the action names and ids gathered there.
 */
using System.Text.Json;
using Norvane.Engine.Assets;
using Norvane.Engine.Input;

namespace Norvane.Content;

/// <summary>
/// Stores "NAME.inputmap.json" files, input maps, as text assets once they are checked: a named object whose maps
/// each have a name of their own, actions of a known type with names of their own, and bindings with a control path
/// that name an action of their map; composite parts follow their composite; every id is a GUID, none given twice.
/// </summary>
/// <remarks>What the engine would only warn about and ignore at run time fails here, so a fault shows at build time.</remarks>
public sealed class InputMapCompiler : IAssetCompiler
{
    /// <summary>
    /// Longer than ".json", so under the longest-match rule it wins over a compiler that takes the
    /// plain ending.
    /// </summary>
    public const string Ending = ".inputmap.json";

    public IReadOnlyList<string> Endings { get; } = new[] { Ending };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        using var document = JsonDocument.Parse(bytes);
        // The collection may already hold errors of other files, so the file is judged by growth:
        // 3 before and 3 after gives the asset, 4 after gives null.
        var before = errors.Count;
        new Check(file, errors).Run(document.RootElement);
        return errors.Count == before ? new CompiledAsset(assetName, TextAsset.Kind, bytes) : null;
    }

    private sealed class Check(SourceFile file, ICollection<ContentError> errors)
    {
        /// <summary>
        /// Each id with the path of the element that had it first. Maps, actions and bindings share
        /// the table, so an action may not reuse the id of a map; it lives as long as the check of
        /// one file.
        /// </summary>
        private readonly Dictionary<Guid, string> ids = new();

        public void Run(JsonElement root)
        {
            // Stops here because TryGetProperty throws on anything but an object.
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("$", "an input map is an object");
                return;
            }
            RequiredText(root, "name", "", "an input map has a name");
            if (!root.TryGetProperty("maps", out var maps) || maps.ValueKind != JsonValueKind.Array)
            {
                Error("maps", "an input map lists its maps in an array");
            }
            else
            {
                // Case is ignored, so "Player" and "player" clash.
                var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
                var index = 0;
                foreach (var map in maps.EnumerateArray())
                {
                    Map(map, $"maps[{index++}]", names);
                }
            }
            // Control schemes may be left out; when present, each needs a name, and repeated names
            // are not reported.
            if (root.TryGetProperty("controlSchemes", out var schemes))
            {
                Items(schemes, "controlSchemes", (scheme, field) => RequiredText(scheme, "name", field, "a control scheme has a name"));
            }
        }

        private void Map(JsonElement map, string field, HashSet<string> names)
        {
            if (map.ValueKind != JsonValueKind.Object)
            {
                Error(field, "a map is an object");
                return;
            }
            // A missing name yields null and skips the duplicate test, so two nameless maps give
            // two missing-name errors and no clash.
            if (RequiredText(map, "name", field, "a map has a name") is { } name && !names.Add(name))
            {
                Error(Join(field, "name"), $"the map name '{name}' is given twice");
            }
            Id(map, field);
            // Actions by name and by id, as a binding may name them.
            var actions = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            if (map.TryGetProperty("actions", out var list))
            {
                Items(list, Join(field, "actions"), (action, at) => Action(action, at, actions));
            }
            if (map.TryGetProperty("bindings", out var bindings))
            {
                // Carries the state from one binding to the next, so the order in the file
                // matters. For composite, part, plain, part it becomes true, true, false, and the
                // last part is an error.
                var inComposite = false;
                Items(bindings, Join(field, "bindings"), (binding, at) => inComposite = Binding(binding, at, inComposite, actions));
            }
        }

        private void Action(JsonElement action, string field, HashSet<string> names)
        {
            if (RequiredText(action, "name", field, "an action has a name") is { } name && !names.Add(name))
            {
                Error(Join(field, "name"), $"the action name '{name}' is given twice in its map");
            }
            // An absent or empty type passes; a given one is matched without regard to case.
            if (Text(action, "type", field) is { Length: > 0 } type && !Enum.TryParse<InputActionType>(type, true, out _))
            {
                Error(Join(field, "type"), $"'{type}' is no action type ({string.Join(", ", Enum.GetNames<InputActionType>())})");
            }
            // These members are checked for being texts, not for what the texts say.
            foreach (var member in (string[])["expectedControlType", "processors", "interactions"])
            {
                Text(action, member, field);
            }
            Flag(action, "initialStateCheck", field);
            // The id joins the names in the standard form of Guid.ToString, the form Binding
            // converts to before its lookup.
            if (Id(action, field) is { } id)
            {
                names.Add(id.ToString());
            }
        }

        // Returns whether the bindings after this one may be parts of a composite.
        private bool Binding(JsonElement binding, string field, bool inComposite, HashSet<string> actions)
        {
            RequiredText(binding, "path", field, "a binding has a control path");
            // A GUID is brought to one form first, so upper case or braces around it still match
            // the action's id; other texts are compared as names, ignoring case.
            if (RequiredText(binding, "action", field, "a binding names its action") is { } action
                && !actions.Contains(Guid.TryParse(action, out var id) ? id.ToString() : action))
            {
                Error(Join(field, "action"), $"its map has no action '{action}'");
            }
            foreach (var member in (string[])["name", "interactions", "processors", "groups"])
            {
                Text(binding, member, field);
            }
            Id(binding, field);
            // Both flags are read before they are compared, so a wrong kind of value is reported
            // for either.
            var composite = Flag(binding, "isComposite", field);
            var part = Flag(binding, "isPartOfComposite", field);
            if (composite && part)
            {
                Error(Join(field, "isPartOfComposite"), "a binding is a composite or a part of one, not both");
            }
            else if (part && !inComposite)
            {
                Error(Join(field, "isPartOfComposite"), "a composite part follows its composite or another part");
            }
            // A stray part returns false, so a further part after it is reported as well. A
            // binding marked as both counts as a composite here, which spares its parts a
            // follow-on error.
            return composite || (part && inComposite);
        }

        /// <summary>
        /// Calls each with objects only, so the callbacks can look up members without testing the
        /// kind. The index also counts rejected items, so "bindings[2]" is the third entry as it
        /// stands in the file.
        /// </summary>
        private void Items(JsonElement list, string field, Action<JsonElement, string> each)
        {
            if (list.ValueKind != JsonValueKind.Array)
            {
                Error(field, "an array is required");
                return;
            }
            var index = 0;
            foreach (var item in list.EnumerateArray())
            {
                var at = $"{field}[{index++}]";
                if (item.ValueKind != JsonValueKind.Object)
                {
                    Error(at, "an object is required");
                    continue;
                }
                each(item, at);
            }
        }

        /// <summary>
        /// Ids are optional: absent or empty gives null without an error.
        /// </summary>
        private Guid? Id(JsonElement element, string field)
        {
            if (Text(element, "id", field) is not { Length: > 0 } text)
            {
                return null;
            }
            if (!Guid.TryParse(text, out var id))
            {
                Error(Join(field, "id"), $"'{text}' is not a GUID");
                return null;
            }
            // TryAdd keeps the first holder, which the message then names. The repeated id is
            // still returned, so bindings that name an action by it do not fail on top.
            if (!ids.TryAdd(id, field))
            {
                Error(Join(field, "id"), $"the id is also given to {ids[id]}");
            }
            return id;
        }

        private string? RequiredText(JsonElement element, string member, string field, string message)
        {
            // Null means Text has already reported a wrong kind, and empty means absent or blank,
            // which is reported here; either way the member gets one error and the caller gets
            // null.
            var text = Text(element, member, field);
            if (text is { Length: > 0 })
            {
                return text;
            }
            if (text is not null)
            {
                Error(Join(field, member), message);
            }
            return null;
        }

        // The member's text; empty when it is absent, null (with an error) when it is not a text.
        private string? Text(JsonElement element, string member, string field)
        {
            if (!element.TryGetProperty(member, out var value))
            {
                return "";
            }
            // A JSON null is not a string either, so it ends in the error below instead of
            // counting as absent.
            if (value.ValueKind == JsonValueKind.String)
            {
                return value.GetString()!;
            }
            Error(Join(field, member), "a text is required");
            return null;
        }

        private bool Flag(JsonElement element, string member, string field)
        {
            if (!element.TryGetProperty(member, out var value))
            {
                return false;
            }
            if (value.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return value.GetBoolean();
            }
            // A wrong kind reads as false so the walk can go on; the error added here still keeps
            // the file from becoming an asset.
            Error(Join(field, member), "true or false is required");
            return false;
        }

        private void Error(string field, string message) => errors.Add(new ContentError(file.FullPath, field, message));

        /// <summary>
        /// At the root the path is empty, so "name" stays "name"; below "maps[0]" it becomes
        /// "maps[0].name".
        /// </summary>
        private static string Join(string field, string member) => field.Length == 0 ? member : $"{field}.{member}";
    }
}
