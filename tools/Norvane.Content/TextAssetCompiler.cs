using Norvane.Engine.Assets;

namespace Norvane.Content;

/// <summary>Stores text and JSON files as text assets, byte for byte (JSON is checked before any compiler runs).</summary>
public sealed class TextAssetCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".json", ".txt" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors) =>
        new(assetName, TextAsset.Kind, File.ReadAllBytes(file.FullPath));
}
