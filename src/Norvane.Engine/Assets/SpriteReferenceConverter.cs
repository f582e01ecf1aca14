using System.Text.Json;
using System.Text.Json.Serialization;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Assets;

/// <summary>
/// Reads a sprite member of a data asset as a reference to a sprite of an open bundle: {"$bundle", "$asset"} for a
/// sprite asset, with "$sprite" for one sprite of an atlas; null stays null.
/// </summary>
/// <remarks>
/// The bundle must be open when the data asset is read, which a dependency of the data asset's bundle always is. The
/// sprite is the bundle's own object, so records that name the same sprite hold the same one.
/// </remarks>
internal sealed class SpriteReferenceConverter : JsonConverter<Sprite>
{
    public const string BundleMember = "$bundle";
    public const string AssetMember = "$asset";
    public const string SpriteMember = "$sprite";

    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        using var document = JsonDocument.ParseValue(ref reader);
        var value = document.RootElement;
        if (value.ValueKind == JsonValueKind.Null)
        {
            return null;
        }
        if (value.ValueKind != JsonValueKind.Object
            || !value.TryGetProperty(BundleMember, out var bundleValue) || bundleValue.GetString() is not { Length: > 0 } bundleName
            || !value.TryGetProperty(AssetMember, out var assetValue) || assetValue.GetString() is not { Length: > 0 } assetName
            || value.EnumerateObject().Count() != (value.TryGetProperty(SpriteMember, out _) ? 3 : 2))
        {
            throw new JsonException($"a sprite is {{\"{BundleMember}\": name, \"{AssetMember}\": name}}, with \"{SpriteMember}\": name for a sprite of an atlas");
        }
        var bundle = AssetBundle.FindLoaded(bundleName) ?? throw new JsonException($"the bundle '{bundleName}' is not open");
        if (value.TryGetProperty(SpriteMember, out var spriteValue))
        {
            var spriteName = spriteValue.GetString() ?? "";
            var atlas = bundle.LoadAsset<SpriteAtlas>(assetName) ?? throw new JsonException($"the bundle '{bundleName}' holds no atlas '{assetName}'");
            return atlas.GetSprite(spriteName) ?? throw new JsonException($"the atlas '{assetName}' of '{bundleName}' has no sprite '{spriteName}'");
        }
        return bundle.LoadAsset<Sprite>(assetName) ?? throw new JsonException($"the bundle '{bundleName}' holds no sprite '{assetName}'");
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) =>
        throw new NotSupportedException("Sprites are stored in bundles; a data asset only names them.");
}
