using System.Text;
using Norvane.Engine.Animation;

namespace Norvane.Content;

/// <summary>Checks a legacy animation clip ("NAME.clip.json", the engine's clip JSON) and stores it as a clip asset, byte for byte.</summary>
public sealed class ClipCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".clip.json" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        try
        {
            AnimationClip.Parse(Encoding.UTF8.GetString(bytes), assetName);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            errors.Add(new ContentError(file.RelativePath, "", e.Message));
            return null;
        }
        return new CompiledAsset(assetName, AnimationClip.Kind, bytes);
    }
}
