using System.Text.Json;
using System.Text.Json.Serialization;
using BrisalNovel.Characters;
using Norvane.Engine.Assets;

namespace Norvane.NodeEditor.Runtime;

/// <summary>Reads a character member of a dialogue tree as {"$bundle", "$asset"}: the character asset of an open bundle; null stays null.</summary>
/// <remarks>The tree's bundle and those it depends on are open while it is read, and the character is the bundle's own object.</remarks>
internal sealed class CharacterReferenceConverter : JsonConverter<Character>
{
    public override Character? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var value = document.RootElement;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object || value.EnumerateObject().Count() != 2
            || !value.TryGetProperty("$bundle", out var bundleValue) || bundleValue.GetString() is not { Length: > 0 } bundleName
            || !value.TryGetProperty("$asset", out var assetValue) || assetValue.GetString() is not { Length: > 0 } assetName)
        {
            throw new JsonException("a character is {\"$bundle\": name, \"$asset\": name}");
        }
        var bundle = AssetBundle.FindLoaded(bundleName) ?? throw new JsonException($"the bundle '{bundleName}' is not open");
        return bundle.LoadAsset<Character>(assetName) ?? throw new JsonException($"the bundle '{bundleName}' holds no character '{assetName}'");
    }

    public override void Write(Utf8JsonWriter writer, Character value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Characters are stored in bundles; a dialogue tree only names them.");
}
