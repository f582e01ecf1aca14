/*
 * Works in two phases, so that a recipe is either compiled whole or not at all. The first reads
 * all sprites and gathers faults through a RecipeReader; any fault ends the work with null. The
 * second places the sprites, which settles the atlas size, and then paints each one and copies it
 * to its place. The lists of sprites and places run in parallel, matched by index.
 */
using System.Text.Json;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>
/// Paints an atlas recipe ("NAME.atlas.json") into a sprite-atlas asset: {"padding"?, "maxWidth"?, "sprites": [{"name", and the picture
/// members of a picture recipe}]}. Sprites are packed in listed order, left to right in rows no wider than "maxWidth" (2048), each
/// with "padding" (2) transparent pixels around it.
/// </summary>
public sealed class AtlasCompiler : IAssetCompiler
{
    public IReadOnlyList<string> Endings { get; } = new[] { ".atlas.json" };

    public CompiledAsset? Compile(SourceFile file, string assetName, ICollection<ContentError> errors)
    {
        using var document = JsonDocument.Parse(File.ReadAllBytes(file.FullPath));
        var root = document.RootElement;
        var reader = new RecipeReader(file, errors);
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
        {
            reader.Fault("sprites", "an atlas recipe is an object with a non-empty array of sprites");
            return null;
        }
        reader.Known(root, "", "padding", "maxWidth", "sprites");
        var padding = root.TryGetProperty("padding", out _) ? (int)reader.Number(root, "", "padding") : 2;
        var maxWidth = root.TryGetProperty("maxWidth", out _) ? reader.Size(root, "", "maxWidth") : 2048;
        var sprites = new List<(string Name, int Width, int Height, SpriteAtlas.Entry Entry, List<PictureLayer> Layers)>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var item in list.EnumerateArray())
        {
            var field = $"sprites[{i}].";
            // Counted before the checks, so that a skipped entry does not shift the index in later
            // messages.
            i++;
            if (item.ValueKind != JsonValueKind.Object)
            {
                reader.Fault(field.TrimEnd('.'), "a sprite is an object with a name and picture members");
                continue;
            }
            reader.Known(item, field, "name", "width", "height", "pixelsPerUnit", "pivot", "border", "layers");
            var name = reader.Text(item, field, "name");
            var picture = reader.Picture(item, field);
            if (name is not null && !names.Add(name))
            {
                reader.Fault(field + "name", $"the atlas already has a sprite named '{name}'");
            }
            // The rectangle stays at its default here and is filled in once the sprite has been
            // placed.
            sprites.Add((name ?? "", picture.Width, picture.Height,
                new SpriteAtlas.Entry(name ?? "", default, picture.Pivot, picture.PixelsPerUnit, picture.Border), picture.Layers));
        }
        if (padding < 0)
        {
            reader.Fault("padding", "the padding is 0 or more pixels");
        }
        // Checked after the whole recipe is read, so one run reports the faults of all sprites
        // together.
        if (reader.Faults > 0)
        {
            return null;
        }
        // Shelf packing: rows in listed order, each as tall as its tallest sprite.
        var places = new List<(int X, int Y)>();
        int x = 0, y = 0, rowHeight = 0, width = 0;
        foreach (var s in sprites)
        {
            var w = s.Width + 2 * padding;
            // With padding 2 and maxWidth 100, sprites of 40x10 and 50x20 take 44 + 54 = 98 and
            // share a row, at (2, 2) and (46, 2). A third of 30x8 needs 34 more, so it opens a row
            // at y 24 and lands at (2, 26). The test for x > 0 keeps a sprite too wide for any row
            // from leaving an empty row before it.
            if (x > 0 && x + w > maxWidth)
            {
                y += rowHeight;
                x = 0;
                rowHeight = 0;
            }
            places.Add((x + padding, y + padding));
            x += w;
            rowHeight = Math.Max(rowHeight, s.Height + 2 * padding);
            // The atlas is as wide as its widest row, which may be less than maxWidth.
            width = Math.Max(width, x);
        }
        var height = y + rowHeight;
        // Four bytes a pixel; a new array is all zeros, so whatever no sprite covers stays
        // transparent.
        var atlas = new byte[width * height * 4];
        var entries = new List<SpriteAtlas.Entry>();
        for (var n = 0; n < sprites.Count; n++)
        {
            var s = sprites[n];
            var (px, py) = places[n];
            var pixels = PicturePainter.Paint(s.Width, s.Height, s.Layers);
            for (var row = 0; row < s.Height; row++)
            {
                // Copied row by row because the atlas rows are longer than the sprite's. In an
                // atlas 98 wide, a sprite at (46, 2) starts at byte (2 * 98 + 46) * 4 = 968.
                Buffer.BlockCopy(pixels, row * s.Width * 4, atlas, ((py + row) * width + px) * 4, s.Width * 4);
            }
            entries.Add(s.Entry with { Rect = new RectF(px, py, s.Width, s.Height) });
        }
        return new CompiledAsset(assetName, SpriteAtlas.Kind, SpriteAtlas.Encode(ImageCodec.EncodePng(width, height, atlas), entries));
    }
}
