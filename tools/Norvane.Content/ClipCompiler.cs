using Norvane.Engine.Animation;

namespace Norvane.Content;

/// <summary>Checks a legacy animation clip ("NAME.clip.json": {"length"?, "wrapMode"?, "curves": [{"path", "property", "keys"}]}) and stores it as a clip asset.</summary>
public sealed class ClipCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".clip.json" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        try
        {
            AnimationClip.Parse(System.Text.Encoding.UTF8.GetString(bytes), assetName);
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or KeyNotFoundException)
        {
            errors.Add(new ContentError(file.RelativePath, "", e.Message));
            return null;
        }
        return new CompiledAsset(assetName, AnimationClip.Kind, bytes);
    }
}
