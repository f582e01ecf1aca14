namespace Norvane.Content;

/// <summary>Turns source files of some endings into bundle assets; generated pictures and sounds join as compilers of their description files.</summary>
public interface IAssetCompiler
{
    /// <summary>The file-name endings this compiler takes, such as ".json"; the longest matching ending picks the compiler.</summary>
    IReadOnlyList<string> Endings { get; }

    /// <summary>Makes the asset of one file, named as given; a fault is added to the errors and yields null.</summary>
    CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors);
}
