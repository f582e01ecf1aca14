using System.Numerics;
using Norvane.Engine.Templates;

namespace Norvane.Engine.Rendering;

/// <summary>Draws a sprite at its scene object's transform: tinted, flipped, simple or sliced or tiled to a size, sorted by layer and order, optionally masked.</summary>
[TemplateComponent]
public sealed class SpriteRenderer : Renderer
{
    // Reused by each frame's drawing.
    [ThreadStatic]
    private static List<SpriteGeometry.Piece>? pieces;

    private Vector2 size;

    /// <summary>The sprite drawn; null or a destroyed sprite draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>The tint multiplied over the sprite's pixels; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Mirrors the sprite left to right about its pivot.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the sprite top to bottom about its pivot.</summary>
    public bool FlipY { get; set; }

    public SpriteDrawMode DrawMode { get; set; }

    /// <summary>The area in local units that sliced and tiled drawing fill; the sprite's own size until set.</summary>
    public Vector2 Size
    {
        get => size == Vector2.Zero && Sprite is not null ? Sprite.Size : size;
        set => size = value;
    }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>The drawn area in world units (axis-aligned), or empty (zero size at the position) without a sprite.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var position = Transform.Position;
            if (!Alive(Sprite))
            {
                return (new Vector2(position.X, position.Y), new Vector2(position.X, position.Y));
            }
            var (min, max) = LocalArea();
            var matrix = Transform.LocalToWorldMatrix;
            var a = Vector2.Transform(min, matrix);
            var b = Vector2.Transform(max, matrix);
            var c = Vector2.Transform(new Vector2(min.X, max.Y), matrix);
            var d = Vector2.Transform(new Vector2(max.X, min.Y), matrix);
            return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    internal override void AddQuads(in OrthographicProjection projection, List<SpriteQuad> quads)
    {
        var sprite = Sprite;
        if (!Alive(sprite) || !Alive(sprite!.Texture) || Color.A <= 0f)
        {
            return;
        }
        var list = pieces ??= new List<SpriteGeometry.Piece>();
        list.Clear();
        SpriteGeometry.Build(sprite, DrawMode, Size, list);
        var matrix = Transform.LocalToWorldMatrix;
        var sx = FlipX ? -1f : 1f;
        var sy = FlipY ? -1f : 1f;
        var material = Alive(SharedMaterial) ? SharedMaterial : null;
        foreach (var piece in list)
        {
            quads.Add(new SpriteQuad(
                sprite.Texture,
                piece.Uv,
                projection.LocalToPixel(matrix, piece.XMin * sx, piece.YMax * sy),
                projection.LocalToPixel(matrix, piece.XMax * sx, piece.YMax * sy),
                projection.LocalToPixel(matrix, piece.XMax * sx, piece.YMin * sy),
                projection.LocalToPixel(matrix, piece.XMin * sx, piece.YMin * sy),
                Color,
                material,
                MaskInteraction));
        }
    }

    private (Vector2 Min, Vector2 Max) LocalArea()
    {
        var sprite = Sprite!;
        var area = DrawMode == SpriteDrawMode.Simple ? sprite.Size : Size;
        var min = -sprite.Pivot * area;
        var max = min + area;
        if (FlipX)
        {
            (min.X, max.X) = (-max.X, -min.X);
        }
        if (FlipY)
        {
            (min.Y, max.Y) = (-max.Y, -min.Y);
        }
        return (min, max);
    }
}
