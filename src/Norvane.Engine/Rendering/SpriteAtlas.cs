using System.Numerics;
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Engine.Rendering;

/// <summary>Sprites packed into one texture, found by name; each name gives the same sprite object every time.</summary>
public sealed class SpriteAtlas : Asset
{
    /// <summary>The kind under which bundles store an atlas.</summary>
    public const string Kind = "atlas";

    private static ReadOnlySpan<byte> Magic => "NVSA"u8;

    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly List<Sprite> order = new();

    private SpriteAtlas(Texture2D texture)
    {
        Texture = texture;
    }

    /// <summary>The texture every sprite of the atlas is a rectangle of.</summary>
    public Texture2D Texture { get; }

    public int SpriteCount => order.Count;

    /// <summary>The sprite of this name (exact, ordinal), or null.</summary>
    public Sprite? GetSprite(string name) => sprites.GetValueOrDefault(name);

    /// <summary>Every sprite, in stored order.</summary>
    public Sprite[] GetSprites() => order.ToArray();

    /// <summary>One sprite of an atlas as the content build describes it.</summary>
    public readonly record struct Entry(string Name, RectF Rect, Vector2 Pivot, float PixelsPerUnit, Vector4 Border);

    /// <summary>The stored form of an atlas: its PNG image and its sprites' rectangles.</summary>
    public static byte[] Encode(byte[] png, IReadOnlyList<Entry> entries) =>
        PictureFile.Write(Magic, json =>
        {
            json.WriteStartObject();
            json.WriteStartArray("sprites");
            foreach (var e in entries)
            {
                json.WriteStartObject();
                json.WriteString("name", e.Name);
                json.WriteStartArray("rect");
                json.WriteNumberValue(e.Rect.X);
                json.WriteNumberValue(e.Rect.Y);
                json.WriteNumberValue(e.Rect.Width);
                json.WriteNumberValue(e.Rect.Height);
                json.WriteEndArray();
                Sprite.WriteSettings(json, e.Pivot, e.PixelsPerUnit, e.Border);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }, png);

    protected override void DestroySelf()
    {
        foreach (var sprite in order)
        {
            Destroy(sprite);
        }
        Destroy(Texture);
        base.DestroySelf();
    }

    internal static SpriteAtlas Decode(AssetData data)
    {
        var (description, texture) = PictureFile.Read(Magic, data.Bytes, data.Name);
        using (description)
        {
            var atlas = new SpriteAtlas(texture) { Name = data.Name };
            foreach (var item in description.RootElement.GetProperty("sprites").EnumerateArray())
            {
                var name = item.GetProperty("name").GetString()!;
                var r = item.GetProperty("rect");
                var rect = new RectF(r[0].GetSingle(), r[1].GetSingle(), r[2].GetSingle(), r[3].GetSingle());
                var (pivot, ppu, border) = Sprite.ReadSettings(item);
                var sprite = Sprite.InAtlas(texture, name, rect, pivot, ppu, border);
                if (!atlas.sprites.TryAdd(name, sprite))
                {
                    throw new InvalidDataException($"The atlas '{data.Name}' holds two sprites named '{name}'.");
                }
                atlas.order.Add(sprite);
            }
            return atlas;
        }
    }
}
