using Norvane.Engine.Audio;

namespace Norvane.Content;

/// <summary>Stores each OGG Vorbis file as a compressed clip, byte for byte, once it has been seen to decode.</summary>
public sealed class OggClipCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".ogg" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        try
        {
            // A broken file fails the build here rather than when the game first plays it.
            AudioClip.FromOgg(assetName, bytes);
        }
        catch (InvalidDataException ex)
        {
            errors.Add(new ContentError(file.FullPath, "", ex.Message));
            return null;
        }
        return new CompiledAsset(assetName, AudioClip.OggKind, bytes);
    }
}
