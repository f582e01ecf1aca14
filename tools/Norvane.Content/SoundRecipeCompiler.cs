using System.Text.Json;
using Norvane.Engine.Audio;

namespace Norvane.Content;

/// <summary>Generates a clip from each "NAME.sound.json" recipe: a WAV of 16-bit PCM, the same bytes on every build.</summary>
public sealed class SoundRecipeCompiler : IAssetCompiler
{
    public const string Ending = ".sound.json";

    public IReadOnlyList<string> Endings { get; } = new[] { Ending };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(File.ReadAllBytes(file.FullPath));
        }
        catch (JsonException)
        {
            // The build has told the parse fault already, with its position.
            return null;
        }
        using (document)
        {
            return SoundRecipeReader.Read(file, document.RootElement, errors) is { } recipe
                ? new CompiledAsset(assetName, AudioClip.Kind, Generate(recipe))
                : null;
        }
    }

    /// <summary>The recipe's WAV file.</summary>
    public static byte[] Generate(SoundRecipe recipe) => WavWriter.Write(SoundSynth.Render(recipe), recipe.Channels, recipe.SampleRate);
}
