using Norvane.Engine.Templates;

namespace Norvane.Content;

/// <summary>Stores "NAME.template.json" files as template assets named NAME, byte for byte (<see cref="TemplateCheck"/> checks them).</summary>
public sealed class TemplateCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { TemplateCheck.Ending };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors) =>
        new(assetName, GameObjectTemplate.Kind, File.ReadAllBytes(file.FullPath));
}
