/*
 * Turns a recipe into an encoded clip in two stages: everything is read and checked first, then
 * frames are painted. One RecipeReader collects faults across the root fields and both layer
 * lists, so a single build can report several, and painting starts only when its count is zero.
 * Each frame is painted from the still layers followed by the moving ones shifted for that frame,
 * encoded as PNG, and packed with the optional sound by VideoClip.Encode.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Norvane.Engine.Rendering;
using Norvane.Engine.Video;

namespace Norvane.Content;

/// <summary>
/// Generates a video from each "NAME.video.json" recipe: {"width", "height", "frameRate", "length", "layers": [...],
/// "moving"?: [...], "sound"?: {...}}. The layers are a picture recipe's, painted on every frame; a moving layer is a layer
/// with an "offset" [dx, dy] in pixels, by which it travels evenly from the first frame to the last; "sound" is a
/// sound recipe, rendered into the video's audio track. The same bytes come out on every build.
/// </summary>
public sealed class VideoRecipeCompiler : IAssetCompiler
{
    public const string Ending = ".video.json";

    /// <summary>
    /// Upper limit on the rounded frame count, inclusive: 30 frames a second for 20 seconds just
    /// fits.
    /// </summary>
    private const int MaxFrames = 600;

    public IReadOnlyList<string> Endings { get; } = new[] { Ending };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(file.FullPath));
        var root = document.RootElement;
        var reader = new RecipeReader(file, errors);
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Fault("$", "a video recipe is an object");
            return null;
        }
        reader.Known(root, "", "width", "height", "frameRate", "length", "layers", "moving", "sound");
        var width = reader.Size(root, "", "width");
        var height = reader.Size(root, "", "height");
        var frameRate = reader.Number(root, "", "frameRate");
        var length = reader.Number(root, "", "length");
        // Rounded, so 24 frames a second for 0.02 seconds gives 0.48, hence 0 frames, and is
        // rejected below although both values are above 0.
        var frames = (int)MathF.Round(frameRate * length);
        if (frameRate <= 0f || length <= 0f || frames < 1 || frames > MaxFrames)
        {
            // Reading goes on after this fault so that later ones are reported too; the Faults
            // check below stops the build before these values are used.
            reader.Fault("frameRate", $"a frame rate and a length above 0 that make 1 to {MaxFrames} frames are required");
        }
        var still = LayersOf(root, "layers", width, height, reader, out _);
        var moving = root.TryGetProperty("moving", out _) ? LayersOf(root, "moving", width, height, reader, out var offsets) : ([], []);
        byte[]? wav = null;
        if (root.TryGetProperty("sound", out var sound))
        {
            // The sound reader gets the error list, not this reader, so its failure shows as null
            // and not in Faults.
            var recipe = SoundRecipeReader.Read(file, sound, errors);
            if (recipe is null)
            {
                return null;
            }
            wav = SoundRecipeCompiler.Generate(recipe);
        }
        if (reader.Faults > 0)
        {
            return null;
        }
        var pngs = new List<byte[]>(frames);
        for (var i = 0; i < frames; i++)
        {
            // Runs from 0 to 1 inclusive: 5 frames give 0, 0.25, 0.5, 0.75 and 1. A single frame
            // stays at 0, which avoids dividing by zero.
            var t = frames > 1 ? i / (float)(frames - 1) : 0f;
            // A fresh list for each frame keeps moved layers from piling up in the still ones.
            var layers = new List<PictureLayer>(still.Layers);
            for (var m = 0; m < moving.Layers.Count; m++)
            {
                layers.Add(Moved(moving.Layers[m], moving.Offsets[m] * t));
            }
            pngs.Add(ImageCodec.EncodePng(width, height, PicturePainter.Paint(width, height, layers)));
        }
        return new CompiledAsset(assetName, VideoClip.Kind, VideoClip.Encode(width, height, frameRate, pngs, wav));
    }

    /// <summary>
    /// Shifts every position the layer holds and returns a copy, so each frame's offset is applied
    /// to the starting place, not to the previous frame's.
    /// </summary>
    private static PictureLayer Moved(PictureLayer layer, Vector2 by) => layer with
    {
        Rect = new RectF(layer.Rect.X + by.X, layer.Rect.Y + by.Y, layer.Rect.Width, layer.Rect.Height),
        Center = layer.Center + by,
        From = layer.From + by,
        To = layer.To + by,
    };

    // The layers are read as a picture of the video's size, each moving layer without its offset.
    private static (List<PictureLayer> Layers, List<Vector2> Offsets) LayersOf(
        JsonElement root, string member, int width, int height, RecipeReader reader, out List<Vector2> offsets)
    {
        offsets = new List<Vector2>();
        if (!root.TryGetProperty(member, out var list) || list.ValueKind != JsonValueKind.Array)
        {
            reader.Fault(member, "an array of layers is required");
            return ([], offsets);
        }
        var layers = new JsonArray();
        var index = 0;
        foreach (var item in list.EnumerateArray())
        {
            // Parsing the raw text gives an editable copy, from which the offset can be removed
            // before the picture reader sees the layer.
            var node = JsonNode.Parse(item.GetRawText());
            if (member == "moving" && node is JsonObject moving)
            {
                // A layer without an offset gets zero, keeping offsets in step with the layers,
                // which Compile pairs by index.
                var offset = item.TryGetProperty("offset", out _) ? reader.Point(item, $"{member}[{index}].", "offset") : Vector2.Zero;
                offsets.Add(offset);
                moving.Remove("offset");
            }
            layers.Add(node);
            index++;
        }
        var picture = new JsonObject { ["width"] = width, ["height"] = height, ["layers"] = layers };
        using var document = JsonDocument.Parse(picture.ToJsonString());
        var read = reader.Picture(document.RootElement, "");
        return (read.Layers, offsets);
    }
}
