namespace Norvane.Content;

/// <summary>Stores the story's JSON assets under their kinds, byte for byte: screenplays, action assets and characters (<see cref="StoryContentCheck"/> checks them).</summary>
public sealed class StoryAssetCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = StoryContentCheck.Kinds.Keys.ToArray();

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var ending = Endings.First(e => file.RelativePath.EndsWith(e, StringComparison.OrdinalIgnoreCase));
        return new CompiledAsset(assetName, StoryContentCheck.Kinds[ending], File.ReadAllBytes(file.FullPath));
    }
}
