/*
 * Checks the references inside data assets against what the bundles really hold, and reports
 * through the error collection alone. Check first builds lookups of bundles, asset kinds and atlas
 * sprite names, then Walk goes through each data asset and hands every reference it finds to a
 * callback. The callback sends references under a "Character" member to CheckCharacter and tests
 * the others as sprites. It needs the compiled assets of the bundles, so compiling comes first,
 * and the JSON documents must not be disposed before it returns.
 */
using System.Text.Json;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>
/// Checks the sprites that data assets ("NAME.asset.json" in a bundle's folder) name: every {"$bundle", "$asset"} is a
/// picture, and every {"$bundle", "$asset", "$sprite"} a sprite of an atlas, of the data asset's own bundle or one it
/// depends on, so that the bundle is open when the game reads the data asset. A member named "Character" names a
/// character asset the same way, {"$bundle", "$asset"}.
/// </summary>
public static class DataAssetSpriteCheck
{
    /// <summary>
    /// Compared with the nearest enclosing property name, case-sensitively. Walk hands that name on
    /// through arrays, so the items of "Character": [ ... ] count as characters too.
    /// </summary>
    private const string CharacterMember = "Character";

    public static void Check(IEnumerable<(SourceFile File, JsonDocument Document)> documents,
        IReadOnlyDictionary<BundleDefinition, List<CompiledAsset>> compiled, ICollection<ContentError> errors)
    {
        // ToDictionary throws on a duplicate key, so bundle names must be unique here, and asset
        // names unique within their bundle even when case is ignored.
        var bundles = compiled.Keys.ToDictionary(b => b.Name, StringComparer.Ordinal);
        var kinds = compiled.ToDictionary(p => p.Key.Name, p => p.Value.ToDictionary(a => a.Name, a => a.Kind, StringComparer.OrdinalIgnoreCase), StringComparer.Ordinal);
        // The documents are gone through twice, once for the atlases and once for the data assets,
        // so the sequence is read into a list. The atlases come first because a data asset may
        // name one that stands later in the list.
        var all = documents.ToList();
        var atlasSprites = AtlasSpriteNames(all);
        foreach (var (file, document) in all)
        {
            // A data asset counts when its path has at least the bundles folder, a listed bundle
            // and a file name; files elsewhere are passed over without an error.
            var parts = file.RelativePath.Split('/');
            if (!file.RelativePath.EndsWith(DataAssetCompiler.Ending, StringComparison.OrdinalIgnoreCase)
                || parts.Length < 3 || parts[0] != ContentBuilder.BundlesFolder || !bundles.TryGetValue(parts[1], out var bundle))
            {
                continue;
            }
            var reachable = StoryContentCheck.Reachable(bundle, bundles);
            Walk(document.RootElement, "", null, reference =>
            {
                var (value, field, member) = reference;
                if (member == CharacterMember)
                {
                    CheckCharacter(file, value, field, bundle.Name, reachable, kinds, errors);
                    return;
                }
                // The count must match exactly, so a stray member is a fault: "$bundle", "$asset"
                // and "size" make three names without "$sprite", where two are expected. Once this
                // test passes, the names used by the branches below are known to be non-empty
                // texts.
                var members = value.EnumerateObject().Select(m => m.Name).ToHashSet(StringComparer.Ordinal);
                var hasSprite = members.Contains("$sprite");
                if (members.Count != (hasSprite ? 3 : 2) || Text(value, "$bundle") is not { } bundleName || Text(value, "$asset") is not { } assetName
                    || (hasSprite && Text(value, "$sprite") is null))
                {
                    Error(file, field, "a sprite is {\"$bundle\": name, \"$asset\": name}, with \"$sprite\": name for a sprite of an atlas", errors);
                }
                else if (!kinds.TryGetValue(bundleName, out var assets))
                {
                    Error(file, field + ".$bundle", $"'{bundleName}' is not a bundle listed in {ContentBuilder.BundleListFile}", errors);
                }
                else if (!reachable.Contains(bundleName))
                {
                    Error(file, field + ".$bundle", $"the bundle {bundle.Name} does not depend on {bundleName}, so it may not be open", errors);
                }
                else if (!assets.TryGetValue(assetName, out var kind) || kind != (hasSprite ? SpriteAtlas.Kind : Sprite.Kind))
                {
                    Error(file, field + ".$asset", $"the bundle {bundleName} has no {(hasSprite ? "atlas" : "picture")} '{assetName}'", errors);
                }
                else if (hasSprite && !(atlasSprites.TryGetValue((bundleName, assetName), out var names) && names.Contains(Text(value, "$sprite")!)))
                {
                    Error(file, field + ".$sprite", $"the atlas '{assetName}' of {bundleName} has no sprite '{Text(value, "$sprite")}'", errors);
                }
            });
        }
    }

    // The sprite names of every atlas recipe, by bundle and atlas name.
    private static Dictionary<(string Bundle, string Atlas), HashSet<string>> AtlasSpriteNames(List<(SourceFile File, JsonDocument Document)> documents)
    {
        var names = new Dictionary<(string, string), HashSet<string>>();
        foreach (var (file, document) in documents)
        {
            var parts = file.RelativePath.Split('/');
            if (parts.Length < 3 || parts[0] != ContentBuilder.BundlesFolder || !file.RelativePath.EndsWith(".atlas.json", StringComparison.OrdinalIgnoreCase)
                || !document.RootElement.TryGetProperty("sprites", out var sprites) || sprites.ValueKind != JsonValueKind.Array)
            {
                continue;
            }
            // Subfolders do not enter the key: "icons.atlas.json" in the folder "hud" of bundle
            // "ui" is stored as ("ui", "icons"). A later recipe with the same key replaces the
            // earlier one.
            var atlas = Path.GetFileName(file.RelativePath)[..^".atlas.json".Length];
            names[(parts[1], atlas)] = sprites.EnumerateArray()
                .Select(s => s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out var n) ? n.GetString() : null)
                .OfType<string>().ToHashSet(StringComparer.Ordinal);
        }
        return names;
    }

    /// <summary>
    /// Tests in the same order as the sprite branch, but against the one character kind; owner
    /// serves just the message.
    /// </summary>
    private static void CheckCharacter(SourceFile file, JsonElement value, string field, string owner, HashSet<string> reachable,
        Dictionary<string, Dictionary<string, string>> kinds, ICollection<ContentError> errors)
    {
        if (value.EnumerateObject().Count() != 2 || Text(value, "$bundle") is not { } bundleName || Text(value, "$asset") is not { } assetName)
        {
            Error(file, field, "a character is {\"$bundle\": name, \"$asset\": name}", errors);
        }
        else if (!kinds.TryGetValue(bundleName, out var assets))
        {
            Error(file, field + ".$bundle", $"'{bundleName}' is not a bundle listed in {ContentBuilder.BundleListFile}", errors);
        }
        else if (!reachable.Contains(bundleName))
        {
            Error(file, field + ".$bundle", $"the bundle {owner} does not depend on {bundleName}, so it may not be open", errors);
        }
        else if (!assets.TryGetValue(assetName, out var kind) || kind != StoryContentCheck.CharacterKind)
        {
            Error(file, field + ".$asset", $"the bundle {bundleName} has no character '{assetName}'", errors);
        }
    }

    /// <summary>
    /// Goes depth-first and builds the path for the error as it goes: the first item of "Icons"
    /// inside "Hud" arrives as "Hud.Icons[0]" with the member "Icons". Plain values end the
    /// descent.
    /// </summary>
    private static void Walk(JsonElement value, string field, string? member, Action<(JsonElement Value, string Field, string? Member)> found)
    {
        switch (value.ValueKind)
        {
            // One of the two names is enough, so a half-written reference is reported instead of
            // overlooked. This case must stand before the plain object case, and nothing inside a
            // reference is walked.
            case JsonValueKind.Object when value.TryGetProperty("$bundle", out _) || value.TryGetProperty("$asset", out _):
                found((value, field, member));
                break;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    Walk(property.Value, field.Length == 0 ? property.Name : $"{field}.{property.Name}", property.Name, found);
                }
                break;
            case JsonValueKind.Array:
                var index = 0;
                foreach (var item in value.EnumerateArray())
                {
                    Walk(item, $"{field}[{index++}]", member, found);
                }
                break;
        }
    }

    /// <summary>
    /// Absent, not a text and empty all give null, so callers need a single test. The value must be
    /// an object, since TryGetProperty throws on other kinds.
    /// </summary>
    private static string? Text(JsonElement value, string member) =>
        value.TryGetProperty(member, out var text) && text.ValueKind == JsonValueKind.String && text.GetString() is { Length: > 0 } s ? s : null;

    private static void Error(SourceFile file, string field, string message, ICollection<ContentError> errors) =>
        errors.Add(new ContentError(file.FullPath, field, message));
}
