using System.Text.Json;

namespace Norvane.Content;

/// <summary>
/// Checks the story's assets: screenplays ("NAME.screenplay.json": a Guid and actions), action assets
/// ("NAME.action.json") and characters ("NAME.character.json"). Every screenplay and every action written in place
/// has a Guid and an action its "$type"; ids are unique in their file and every "$ref" names one; every
/// {"$bundle", "$asset"} names an asset of the right kind in the file's own bundle or one it depends on; every
/// choice offers at least one option and every option names its screenplay; every "$type" names an action kind
/// of the game (<see cref="ActionKindNames"/>). The fields of each kind are the game's business, checked when it
/// loads the screenplay.
/// </summary>
public static class StoryContentCheck
{
    public const string ScreenplayKind = "screenplay";
    public const string ActionKind = "action";
    public const string CharacterKind = "character";

    // The action kind of a choice.
    private const string ChoiceKind = "BranchAction";

    /// <summary>The file endings of the story's assets and the kinds they are stored under.</summary>
    public static readonly IReadOnlyDictionary<string, string> Kinds = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        [".screenplay.json"] = ScreenplayKind,
        [".action.json"] = ActionKind,
        [".character.json"] = CharacterKind,
    };

    /// <summary>
    /// The action kinds a screenplay may name in "$type": the game's concrete action classes, by class name. The
    /// tool runs before the game is built, so it keeps them itself; the game's tests hold the two lists equal.
    /// </summary>
    public static readonly IReadOnlySet<string> ActionKindNames = new HashSet<string>(StringComparer.Ordinal)
    {
        "AnalogGlitchAction", "AutoInterruptAction", "AutoSaveAction", "AvatarBindAction", "BackgroundAction",
        "BackgroundChromaticAberrationAction", "BackgroundFadeAction", "BackgroundFilterAction",
        "BackgroundGhostAction", "BackgroundGlowAction", "BackgroundTransformAction", "BlankAction", "BlurAction",
        "BranchAction", "BranchReturnAction", "CameraBackgroundColorAction", "CameraImpulseAction",
        "CameraNoiseAction", "CharacterAction_Dovrek", "CharacterAction_Ilvara", "CharacterAction_Kesmir",
        "CharacterAction_Ternaul", "CharacterAction_Varoth", "CharacterAliasAction", "CharacterAllGhostAction",
        "CharacterAllHitEffectAction", "CharacterNameOverwriteAction", "CollectionCharacterCardFlagAction",
        "CurtainTransitionAction", "CustomScriptAction", "DialogueAction", "DialogueEndingAction",
        "Effect_RainyWindowAction", "EventAction", "FadeAction", "FadeColorAction", "FadeLoadingAction",
        "FilmBorderAction", "GalleryFlagAction", "HeatDistortionAction", "HistoryAvatarAction", "HoldingPauseAction",
        "InputEnableAction", "LightGlobalRoomColorAction", "MovingFilterAction", "PauseAction",
        "ReturnToMainViewAction", "SceneObjectActiveAction", "SceneObjectTransformAction", "SingleBranchAction",
        "SoundAction", "SoundVolumeAction", "SpriteAction", "StageTagAction", "StorylineFlagAction",
        "TransitionFlagAction", "UIDisplayAction", "UIHeatDistortionAction", "VideoPlayerAction", "VignetteAction",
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
            string? kind = null;
            if (!action.TryGetProperty("$type", out var type) || type.ValueKind != JsonValueKind.String || type.GetString() is not { Length: > 0 } named)
            {
                Error(Join(field, "$type"), "an action names its kind in \"$type\"");
            }
            else if (!ActionKindNames.Contains(named))
            {
                // The game could not load the screenplay, and so could not start its stage.
                Error(Join(field, "$type"), $"no action kind is called '{named}'");
            }
            else
            {
                kind = named;
            }
            Guid(action, field);
            var options = action.TryGetProperty("BranchInfos", out var infos) ? infos : default;
            if (kind == ChoiceKind && (options.ValueKind != JsonValueKind.Array || options.GetArrayLength() == 0))
            {
                // A choice with nothing to offer would stop the story on the line before it.
                Error(Join(field, "BranchInfos"), "a choice offers at least one option");
            }
            if (options.ValueKind == JsonValueKind.Array)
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
