/*
 * Validates a material recipe and then packs the file's own bytes, so the JSON itself is what the
 * asset holds. Compile parses the bytes, checks the member names and shader through a
 * RecipeReader, and has Each walk the three maps of named values with a small check for each kind.
 * Checking carries on after a fault within the object, so one run can report several, and the
 * reader's fault count decides at the end whether an asset comes out.
 */
using System.Text.Json;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>
/// Checks a material ("NAME.material.json") and stores it as a material asset: {"shader", "floats"?: {name: number},
/// "colors"?: {name: "#RRGGBB[AA]"}, "vectors"?: {name: [x, y, z, w]}, "keywords"?: [text]}. An unknown shader is a fault.
/// </summary>
public sealed class MaterialCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".material.json" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        var bytes = File.ReadAllBytes(file.FullPath);
        using var document = JsonDocument.Parse(bytes);
        var root = document.RootElement;
        var reader = new RecipeReader(file, errors);
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Fault("$", "a material is an object");
            return null;
        }
        reader.Known(root, "", "shader", "floats", "colors", "vectors", "keywords");
        // Text reports a missing or empty shader itself and returns null, so only a real name
        // reaches the library lookup and no fault is told twice.
        if (reader.Text(root, "", "shader") is { } shader && !ShaderLibrary.Contains(shader))
        {
            reader.Fault("shader", $"'{shader}' is not a shader of the engine");
        }
        Each(root, "floats", reader, (field, value) => value.ValueKind == JsonValueKind.Number ? null : "a number is required");
        Each(root, "colors", reader, (field, value) =>
            value.ValueKind == JsonValueKind.String && Color.TryParseHtml(value.GetString()!, out _) ? null : "a colour \"#RRGGBB\" or \"#RRGGBBAA\" is required");
        Each(root, "vectors", reader, (field, value) =>
            value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == 4 && value.EnumerateArray().All(n => n.ValueKind == JsonValueKind.Number)
                ? null : "an array of 4 numbers is required");
        if (root.TryGetProperty("keywords", out var keywords)
            && (keywords.ValueKind != JsonValueKind.Array || keywords.EnumerateArray().Any(k => k.ValueKind != JsonValueKind.String)))
        {
            reader.Fault("keywords", "an array of keyword texts is required");
        }
        // The count covers this reader's faults alone, so entries that were already in errors do
        // not hold this material back.
        return reader.Faults > 0 ? null : new CompiledAsset(assetName, Material.Kind, bytes);
    }

    /// <summary>
    /// The check returns null for a good value, or the message to report under a path such as
    /// floats.NAME. An absent map passes, as all three are optional.
    /// </summary>
    private static void Each(JsonElement root, string name, RecipeReader reader, Func<string, JsonElement, string?> check)
    {
        if (!root.TryGetProperty(name, out var values))
        {
            return;
        }
        if (values.ValueKind != JsonValueKind.Object)
        {
            reader.Fault(name, "an object of values by name is required");
            return;
        }
        foreach (var member in values.EnumerateObject())
        {
            if (check($"{name}.{member.Name}", member.Value) is { } problem)
            {
                reader.Fault($"{name}.{member.Name}", problem);
            }
        }
    }
}
