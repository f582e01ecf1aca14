using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Content;

/// <summary>Stores "NAME.asset.json" files as data assets: a JSON object naming its type in "$type", read by the game's registered types.</summary>
/// <remarks>The tool does not know the game's types, so it checks the form here and the game's tests read every data asset the build ships.</remarks>
public sealed class DataAssetCompiler : IAssetCompiler
{
    public const string Ending = ".asset.json";

    public IReadOnlyList<string> Endings { get; } = new[] { Ending };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            errors.Add(new ContentError(file.FullPath, "$", "a data asset is an object"));
            return null;
        }
        if (!root.TryGetProperty(JsonDataAssets.TypeMember, out var type) || type.ValueKind != JsonValueKind.String || type.GetString()!.Length == 0)
        {
            errors.Add(new ContentError(file.FullPath, JsonDataAssets.TypeMember, "a data asset names its type"));
            return null;
        }
        return new CompiledAsset(assetName, DataAsset.Kind, bytes);
    }
}
