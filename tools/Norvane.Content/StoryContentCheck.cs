using System.Text.Json;

namespace Norvane.Content;

/// <summary>
/// Checks the story's assets: screenplays ("NAME.screenplay.json": a Guid and actions), action assets
/// ("NAME.action.json") and characters ("NAME.character.json"). Every screenplay and every action written in place
/// has a Guid and an action its "$type"; ids are unique in their file and every "$ref" names one; every
/// {"$bundle", "$asset"} names an asset of the right kind in the file's own bundle or one it depends on; every
/// option of a choice names its screenplay. Which action kinds exist and their fields is the game's business,
/// checked when it loads the screenplay.
/// </summary>
public static class StoryContentCheck
{
    public const string ScreenplayKind = "screenplay";
    public const string ActionKind = "action";
    public const string CharacterKind = "character";

    /// <summary>The file endings of the story's assets and the kinds they are stored under.</summary>
    public static readonly IReadOnlyDictionary<string, string> Kinds = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        [".screenplay.json"] = ScreenplayKind,
        [".action.json"] = ActionKind,
        [".character.json"] = CharacterKind,
    };

    // Fields whose reference must name an asset of one kind.
    private static readonly Dictionary<string, string> KindOfField = new(StringComparer.Ordinal)
    {
        ["Screenplays"] = ScreenplayKind,
        ["Character"] = CharacterKind,
    };

    public static void Check(IEnumerable<(SourceFile File, JsonDocument Document)> documents,
        IReadOnlyDictionary<BundleDefinition, List<CompiledAsset>> compiled, ICollection<ContentError> errors)
    {
        var bundles = compiled.Keys.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var kinds = compiled.ToDictionary(p => p.Key.Name, p => p.Value.ToDictionary(a => a.Name, a => a.Kind, StringComparer.OrdinalIgnoreCase), StringComparer.Ordinal);
        foreach (var (file, document) in documents)
        {
            var kind = Kinds.FirstOrDefault(k => file.RelativePath.EndsWith(k.Key, StringComparison.OrdinalIgnoreCase)).Value;
            if (kind is null)
            {
                continue;
            }
            var parts = file.RelativePath.Split('/');
            if (parts.Length < 3 || parts[0] != ContentBuilder.BundlesFolder || !bundles.TryGetValue(parts[1], out var bundle))
            {
                errors.Add(new ContentError(file.FullPath, "", $"a {kind} belongs in the folder of a bundle listed in {ContentBuilder.BundleListFile}"));
                continue;
            }
            new FileCheck(file, bundle, Reachable(bundle, bundles), kinds, errors).Run(kind, document.RootElement);
        }
    }

    /// <summary>The bundle itself and every bundle it depends on, directly or not: the ones open whenever it is.</summary>
    internal static HashSet<string> Reachable(BundleDefinition bundle, IReadOnlyDictionary<string, BundleDefinition> bundles)
    {
        var reached = new HashSet<string>(StringComparer.Ordinal);
        var pending = new Stack<string>();
        pending.Push(bundle.Name);
        while (pending.TryPop(out var name))
        {
            if (reached.Add(name) && bundles.TryGetValue(name, out var definition))
            {
                foreach (var dependency in definition.Dependencies)
                {
                    pending.Push(dependency);
                }
            }
        }
        return reached;
    }

    private sealed class FileCheck(
        SourceFile file,
        BundleDefinition bundle,
        HashSet<string> reachable,
        IReadOnlyDictionary<string, Dictionary<string, string>> kinds,
        ICollection<ContentError> errors)
    {
        private readonly HashSet<string> ids = new(StringComparer.Ordinal);

        public void Run(string kind, JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                Error("", $"a {kind} is an object");
                return;
            }
            switch (kind)
            {
                case ScreenplayKind:
                    Screenplay(root);
                    break;
                case ActionKind:
                    Action(root, "");
                    break;
                default:
                    Character(root);
                    break;
            }
        }

        private void Screenplay(JsonElement root)
        {
            Guid(root, "");
            if (!root.TryGetProperty("Actions", out var actions) || actions.ValueKind != JsonValueKind.Array)
            {
                Error("Actions", "a screenplay's actions are an array");
                return;
            }
            var index = 0;
            foreach (var entry in actions.EnumerateArray())
            {
                if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("$id", out var id))
                {
                    if (id.ValueKind != JsonValueKind.String || id.GetString() is not { Length: > 0 } name)
                    {
                        Error($"Actions[{index}].$id", "an action's id is a non-empty text");
                    }
                    else if (!ids.Add(name))
                    {
                        Error($"Actions[{index}].$id", $"the id '{name}' is given to two actions");
                    }
                }
                index++;
            }
            index = 0;
            foreach (var entry in actions.EnumerateArray())
            {
                var field = $"Actions[{index++}]";
                if (entry.ValueKind != JsonValueKind.Object)
                {
                    Error(field, "an action is an object");
                }
                else if (entry.TryGetProperty("$ref", out var reference))
                {
                    if (entry.EnumerateObject().Count() != 1 || reference.ValueKind != JsonValueKind.String || !ids.Contains(reference.GetString()!))
                    {
                        Error(field, "a reference to an action of this file is {\"$ref\": id} with the id of one of them");
                    }
                }
                else if (IsAssetReference(entry))
                {
                    Reference(entry, field, ActionKind);
                }
                else
                {
                    Action(entry, field);
                }
            }
        }

        private void Action(JsonElement action, string field)
        {
            if (!action.TryGetProperty("$type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() is not { Length: > 0 })
            {
                Error(Join(field, "$type"), "an action names its kind in \"$type\"");
            }
            Guid(action, field);
            if (action.TryGetProperty("BranchInfos", out var options) && options.ValueKind == JsonValueKind.Array)
            {
                var index = 0;
                foreach (var option in options.EnumerateArray())
                {
                    if (option.ValueKind == JsonValueKind.Object && !option.TryGetProperty("Screenplays", out _))
                    {
                        Error(Join(field, $"BranchInfos[{index}].Screenplays"), "an option names the screenplay it leads into");
                    }
                    index++;
                }
            }
            References(action, field, null);
        }

        private void Character(JsonElement root)
        {
            foreach (var member in new[] { "Id", "NameId" })
            {
                if (!root.TryGetProperty(member, out var value) || !value.TryGetInt32(out _))
                {
                    Error(member, "a character has an integer Id and NameId");
                }
            }
        }

        // Walks the fields of an action for references to assets, checking each against the kind its field holds.
        private void References(JsonElement value, string field, string? member)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.Object when IsAssetReference(value):
                    Reference(value, field, member is not null && KindOfField.TryGetValue(member, out var kind) ? kind : null);
                    break;
                case JsonValueKind.Object:
                    foreach (var property in value.EnumerateObject())
                    {
                        References(property.Value, Join(field, property.Name), property.Name);
                    }
                    break;
                case JsonValueKind.Array:
                    var index = 0;
                    foreach (var item in value.EnumerateArray())
                    {
                        References(item, $"{field}[{index++}]", member);
                    }
                    break;
            }
        }

        private void Reference(JsonElement reference, string field, string? kind)
        {
            if (reference.EnumerateObject().Count() != 2
                || !reference.TryGetProperty("$bundle", out var bundleValue) || bundleValue.ValueKind != JsonValueKind.String
                || bundleValue.GetString() is not { Length: > 0 } bundleName
                || !reference.TryGetProperty("$asset", out var assetValue) || assetValue.ValueKind != JsonValueKind.String
                || assetValue.GetString() is not { Length: > 0 } assetName)
            {
                Error(field, "a reference to an asset is {\"$bundle\": name, \"$asset\": name}");
                return;
            }
            if (!kinds.TryGetValue(bundleName, out var assets))
            {
                Error(Join(field, "$bundle"), $"'{bundleName}' is not a bundle listed in {ContentBuilder.BundleListFile}");
            }
            else if (!reachable.Contains(bundleName))
            {
                Error(Join(field, "$bundle"), $"the bundle {bundle.Name} does not depend on {bundleName}, so it may not be open");
            }
            else if (!assets.TryGetValue(assetName, out var found))
            {
                Error(Join(field, "$asset"), $"the bundle {bundleName} has no asset '{assetName}'");
            }
            else if (kind is not null && found != kind)
            {
                Error(Join(field, "$asset"), $"'{assetName}' of {bundleName} is {WithArticle(found)}, not {WithArticle(kind)}");
            }
        }

        private void Guid(JsonElement element, string field)
        {
            if (!element.TryGetProperty("Guid", out var guid) || guid.ValueKind != JsonValueKind.String || guid.GetString() is not { Length: > 0 })
            {
                Error(Join(field, "Guid"), "a non-empty Guid is required");
            }
        }

        private void Error(string field, string message) => errors.Add(new ContentError(file.FullPath, field, message));

        private static string WithArticle(string kind) => (kind[0] is 'a' or 'e' or 'i' or 'o' or 'u' ? "an " : "a ") + kind;

        private static bool IsAssetReference(JsonElement value) =>
            value.TryGetProperty("$bundle", out _) || value.TryGetProperty("$asset", out _);

        private static string Join(string field, string member) => field.Length == 0 ? member : $"{field}.{member}";
    }
}
