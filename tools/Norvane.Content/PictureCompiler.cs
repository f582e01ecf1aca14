using System.Text.Json;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>
/// Paints a picture recipe ("NAME.picture.json") into a sprite asset: {"width", "height", "pixelsPerUnit"?, "pivot"?, "border"?,
/// "filter"? ("bilinear", the default, or "point"), "layers": [...]}.
/// Each layer has a "shape" (fill; rect with "rect" [x, y, w, h] and an optional corner "radius"; circle with "center" and "radius";
/// ellipse with "center" and "radii"), one paint ("color"; "linear" {"from", "to", "stops"}; "radial" {"center", "radius", "stops"};
/// stops are [place, colour]) or "erase": true to clear its shape, and an optional "opacity". Coordinates are canvas pixels from the top-left corner.
/// </summary>
public sealed class PictureCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".picture.json" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(file.FullPath));
        var root = document.RootElement;
        var reader = new RecipeReader(file, errors);
        if (root.ValueKind != JsonValueKind.Object)
        {
            reader.Fault("$", "a picture recipe is an object");
            return null;
        }
        reader.Known(root, "", "width", "height", "pixelsPerUnit", "pivot", "border", "filter", "layers");
        var picture = reader.Picture(root, "");
        var filter = FilterMode.Bilinear;
        if (root.TryGetProperty("filter", out _))
        {
            filter = reader.Text(root, "", "filter") switch
            {
                "bilinear" => FilterMode.Bilinear,
                "point" => FilterMode.Point,
                var other => Unknown(reader, other),
            };
        }
        if (reader.Faults > 0)
        {
            return null;
        }
        var png = ImageCodec.EncodePng(picture.Width, picture.Height, PicturePainter.Paint(picture.Width, picture.Height, picture.Layers));
        return new CompiledAsset(assetName, Sprite.Kind, Sprite.Encode(png, picture.Pivot, picture.PixelsPerUnit, picture.Border, filter));
    }

    private static FilterMode Unknown(RecipeReader reader, string? filter)
    {
        if (filter is not null)
        {
            reader.Fault("filter", $"'{filter}': the filters are bilinear and point");
        }
        return FilterMode.Bilinear;
    }
}
