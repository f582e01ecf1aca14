using System.Numerics;
using System.Text.Json;
using Norvane.Engine.Assets;

namespace Norvane.Engine.Rendering;

/// <summary>A rectangle of a texture drawn as a picture in the world: its pixels, its pivot, its size in world units and the border for sliced drawing.</summary>
/// <remarks>
/// <see cref="Rect"/> counts in texture pixels from the texture's top-left corner. <see cref="Pivot"/> is normalised over the rectangle
/// with (0, 0) at its bottom-left corner and y up, as the world's axes are; <see cref="Border"/> is (left, bottom, right, top) in pixels.
/// </remarks>
public sealed class Sprite : Asset
{
    /// <summary>The kind under which bundles store a sprite with its own texture.</summary>
    public const string Kind = "sprite";

    internal static ReadOnlySpan<byte> Magic => "NVSP"u8;

    private readonly bool ownsTexture;

    private Sprite(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, bool ownsTexture)
    {
        if (pixelsPerUnit <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be above 0.");
        }
        if (rect.Width <= 0f || rect.Height <= 0f || rect.X < 0f || rect.Y < 0f || rect.XMax > texture.Width || rect.YMax > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"The rectangle {rect} is not inside the {texture.Width} x {texture.Height} texture.");
        }
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        this.ownsTexture = ownsTexture;
    }

    public Texture2D Texture { get; }

    /// <summary>The sprite's pixels in its texture, from the texture's top-left corner.</summary>
    public RectF Rect { get; }

    /// <summary>The point the sprite is placed by, normalised over its rectangle from the bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }

    /// <summary>The unstretched edges for sliced drawing, in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>The size in world units at scale 1.</summary>
    public Vector2 Size => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The sprite's rectangle in texture coordinates from 0 to 1, top-left origin.</summary>
    public RectF UvRect => new(Rect.X / Texture.Width, Rect.Y / Texture.Height, Rect.Width / Texture.Width, Rect.Height / Texture.Height);

    /// <summary>Makes a sprite of a rectangle of a texture (which the sprite does not own).</summary>
    public static Sprite Create(Texture2D texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border, ownsTexture: false);

    /// <summary>The stored form of a sprite over a whole PNG image, sampled between its pixels as the filter says.</summary>
    /// <remarks>Point sampling suits a smooth picture drawn larger than it is stored (a soft glow): it looks the same, and
    /// software GL reads one pixel for each drawn instead of blending four.</remarks>
    public static byte[] Encode(byte[] png, Vector2 pivot, float pixelsPerUnit, Vector4 border, FilterMode filter = FilterMode.Bilinear) =>
        PictureFile.Write(Magic, json =>
        {
            json.WriteStartObject();
            WriteSettings(json, pivot, pixelsPerUnit, border);
            if (filter == FilterMode.Point)
            {
                json.WriteString("filter", "point");
            }
            json.WriteEndObject();
        }, png);

    protected override void DestroySelf()
    {
        if (ownsTexture)
        {
            Destroy(Texture);
        }
        base.DestroySelf();
    }

    internal static Sprite Decode(AssetData data)
    {
        var (description, texture) = PictureFile.Read(Magic, data.Bytes, data.Name);
        using (description)
        {
            var root = description.RootElement;
            var (pivot, ppu, border) = ReadSettings(root);
            if (root.TryGetProperty("filter", out var filter) && filter.ValueEquals("point"u8))
            {
                texture.FilterMode = FilterMode.Point;
            }
            return new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), pivot, ppu, border, ownsTexture: true) { Name = data.Name };
        }
    }

    /// <summary>A sprite of an atlas: shares the atlas texture, which the atlas owns.</summary>
    internal static Sprite InAtlas(Texture2D texture, string name, RectF rect, Vector2 pivot, float pixelsPerUnit, Vector4 border) =>
        new(texture, rect, pivot, pixelsPerUnit, border, ownsTexture: false) { Name = name };

    internal static void WriteSettings(Utf8JsonWriter json, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        json.WriteStartArray("pivot");
        json.WriteNumberValue(pivot.X);
        json.WriteNumberValue(pivot.Y);
        json.WriteEndArray();
        json.WriteNumber("pixelsPerUnit", pixelsPerUnit);
        json.WriteStartArray("border");
        json.WriteNumberValue(border.X);
        json.WriteNumberValue(border.Y);
        json.WriteNumberValue(border.Z);
        json.WriteNumberValue(border.W);
        json.WriteEndArray();
    }

    internal static (Vector2 Pivot, float PixelsPerUnit, Vector4 Border) ReadSettings(JsonElement item)
    {
        var pivot = new Vector2(0.5f, 0.5f);
        if (item.TryGetProperty("pivot", out var p))
        {
            pivot = new Vector2(p[0].GetSingle(), p[1].GetSingle());
        }
        var ppu = item.TryGetProperty("pixelsPerUnit", out var u) ? u.GetSingle() : 100f;
        var border = Vector4.Zero;
        if (item.TryGetProperty("border", out var b))
        {
            border = new Vector4(b[0].GetSingle(), b[1].GetSingle(), b[2].GetSingle(), b[3].GetSingle());
        }
        return (pivot, ppu, border);
    }
}
