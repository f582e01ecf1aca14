using System.Numerics;
using Norvane.Engine.Backends;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.UI;

/// <summary>What a graphic draws with: its rectangle's space mapped onto the target, and the alpha of the canvas groups above it.</summary>
public readonly struct UIPainter
{
    // A sprite's pixels count as canvas units at this many pixels per unit.
    private const float ReferencePixelsPerUnit = 100f;

    [ThreadStatic]
    private static List<SpriteGeometry.Piece>? pieces;

    [ThreadStatic]
    private static Texture2D? white;

    private readonly IBackend backend;

    internal UIPainter(IBackend backend, Matrix3x2 toWindow, float alpha)
    {
        this.backend = backend;
        ToWindow = toWindow;
        Alpha = alpha;
    }

    /// <summary>From the graphic's own space (y up) to target pixels (y down).</summary>
    public Matrix3x2 ToWindow { get; }

    /// <summary>The product of the canvas-group alphas above the graphic.</summary>
    public float Alpha { get; }

    /// <summary>A texture of one white pixel, for flat fills.</summary>
    public static Texture2D White => white ??= new Texture2D(1, 1, new byte[] { 255, 255, 255, 255 }) { Name = "UIWhite" };

    /// <summary>The canvas size of a sprite at its pixels per unit.</summary>
    public static Vector2 SpriteSize(Sprite sprite) => sprite.Size * ReferencePixelsPerUnit;

    /// <summary>Fills a rectangle of the graphic's own space; the colour's alpha is multiplied by the groups' alpha.</summary>
    public void Fill(RectF rect, Color color) => Quad(White, new RectF(0f, 0f, 1f, 1f), rect, color);

    /// <summary>Draws a sprite over a rectangle of the graphic's own space, simple, nine-sliced or tiled.</summary>
    public void Sprite(Sprite sprite, RectF rect, SpriteDrawMode mode, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || !sprite.IsAlive)
        {
            return;
        }
        var list = pieces ??= new List<SpriteGeometry.Piece>();
        list.Clear();
        // Geometry comes in sprite units about the sprite's pivot; scale it to canvas units and move it into the rectangle.
        var size = new Vector2(rect.Width, rect.Height) / ReferencePixelsPerUnit;
        SpriteGeometry.Build(sprite, mode, mode == SpriteDrawMode.Simple ? sprite.Size : size, list);
        var scale = mode == SpriteDrawMode.Simple ? new Vector2(rect.Width, rect.Height) / sprite.Size : new Vector2(ReferencePixelsPerUnit);
        var origin = mode == SpriteDrawMode.Simple ? sprite.Pivot * sprite.Size : sprite.Pivot * size;
        foreach (var piece in list)
        {
            var min = (new Vector2(piece.XMin, piece.YMin) + origin) * scale;
            var max = (new Vector2(piece.XMax, piece.YMax) + origin) * scale;
            Quad(sprite.Texture, piece.Uv, new RectF(rect.X + min.X, rect.Y + min.Y, max.X - min.X, max.Y - min.Y), color);
        }
    }

    /// <summary>Draws a render texture over a rectangle of the graphic's own space, as the window-aligned box around it.</summary>
    public void Texture(RenderTexture texture, RectF rect, Color color)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0f || rect.Width <= 0f || rect.Height <= 0f || !texture.IsAlive)
        {
            return;
        }
        var m = ToWindow;
        var a = Vector2.Transform(new Vector2(rect.X, rect.Y), m);
        var b = Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        backend.DrawRenderTexture(texture, new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y), c);
    }

    /// <summary>Draws a glyph at a pen in a y-down text space that <paramref name="textToLocal"/> places in the graphic's space.</summary>
    public void Glyph(int codepoint, float size, Vector2 pen, Matrix3x2 textToLocal, Color color)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A > 0f)
        {
            backend.DrawGlyph(codepoint, size, pen, textToLocal * ToWindow, c);
        }
    }

    private void Quad(Texture2D texture, RectF uv, RectF rect, Color color)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }
        var m = ToWindow;
        backend.DrawQuad(new SpriteQuad(texture, uv,
            Vector2.Transform(new Vector2(rect.X, rect.YMax), m),
            Vector2.Transform(new Vector2(rect.XMax, rect.YMax), m),
            Vector2.Transform(new Vector2(rect.XMax, rect.Y), m),
            Vector2.Transform(new Vector2(rect.X, rect.Y), m),
            c));
    }
}
