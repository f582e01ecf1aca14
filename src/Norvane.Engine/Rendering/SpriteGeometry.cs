using System.Numerics;

namespace Norvane.Engine.Rendering;

/// <summary>The pieces a sprite is drawn as: one for simple drawing, nine for sliced, and a grid of tiles for tiled.</summary>
public static class SpriteGeometry
{
    // Reused by each frame's drawing, so building pieces allocates nothing.
    [ThreadStatic]
    private static List<Span>? xSpans;

    [ThreadStatic]
    private static List<Span>? ySpans;

    /// <summary>One piece: where it lies in the renderer's local units (y up) and which part of the texture it shows (UV, top-left origin).</summary>
    public readonly record struct Piece(float XMin, float YMin, float XMax, float YMax, RectF Uv);

    /// <summary>One span along an axis: its start and end in units and the part of the sprite it shows, from 0 to 1 along the axis.</summary>
    public readonly record struct Span(float Start, float End, float From, float To);

    /// <summary>The pieces of a sprite in a draw mode at a size (units; ignored when simple), placed by the sprite's pivot.</summary>
    public static void Build(Sprite sprite, SpriteDrawMode mode, Vector2 size, List<Piece> pieces)
    {
        var natural = sprite.Size;
        if (mode == SpriteDrawMode.Simple || size.X <= 0f || size.Y <= 0f)
        {
            mode = SpriteDrawMode.Simple;
            size = natural;
        }
        var ppu = sprite.PixelsPerUnit;
        var border = sprite.Border;
        var xs = xSpans ??= new List<Span>();
        var ys = ySpans ??= new List<Span>();
        xs.Clear();
        ys.Clear();
        var x0 = -sprite.Pivot.X * size.X;
        var y0 = -sprite.Pivot.Y * size.Y;
        // Borders are (left, bottom, right, top); along y the sprite's fraction counts from its bottom.
        Axis(mode, x0, size.X, natural.X, border.X / ppu, border.Z / ppu, xs);
        Axis(mode, y0, size.Y, natural.Y, border.Y / ppu, border.W / ppu, ys);
        var uv = sprite.UvRect;
        foreach (var y in ys)
        {
            foreach (var x in xs)
            {
                // UV y grows downwards, the sprite's fraction upwards.
                var piece = new RectF(uv.X + x.From * uv.Width, uv.Y + (1f - y.To) * uv.Height, (x.To - x.From) * uv.Width, (y.To - y.From) * uv.Height);
                pieces.Add(new Piece(x.Start, y.Start, x.End, y.End, piece));
            }
        }
    }

    /// <summary>
    /// The spans of one axis of length <paramref name="length"/> from <paramref name="start"/>, for a sprite <paramref name="natural"/> units long
    /// with borders <paramref name="lowBorder"/> and <paramref name="highBorder"/> (units). Borders that do not fit shrink in proportion.
    /// </summary>
    public static void Axis(SpriteDrawMode mode, float start, float length, float natural, float lowBorder, float highBorder, List<Span> spans)
    {
        if (mode == SpriteDrawMode.Simple)
        {
            spans.Add(new Span(start, start + length, 0f, 1f));
            return;
        }
        var low = lowBorder;
        var high = highBorder;
        if (low + high > length && low + high > 0f)
        {
            var shrink = length / (low + high);
            low *= shrink;
            high *= shrink;
        }
        var lowFraction = lowBorder / natural;
        var highFraction = 1f - highBorder / natural;
        if (low > 0f)
        {
            spans.Add(new Span(start, start + low, 0f, lowFraction));
        }
        var middleStart = start + low;
        var middleEnd = start + length - high;
        if (middleEnd > middleStart)
        {
            if (mode == SpriteDrawMode.Sliced)
            {
                spans.Add(new Span(middleStart, middleEnd, lowFraction, highFraction));
            }
            else
            {
                // Whole tiles of the sprite's middle, the last one cut to fit.
                var tile = natural - lowBorder - highBorder;
                if (tile <= 0f)
                {
                    spans.Add(new Span(middleStart, middleEnd, lowFraction, highFraction));
                }
                else
                {
                    for (var at = middleStart; at < middleEnd - 1e-5f; at += tile)
                    {
                        var end = Math.Min(at + tile, middleEnd);
                        spans.Add(new Span(at, end, lowFraction, lowFraction + (end - at) / natural));
                    }
                }
            }
        }
        if (high > 0f)
        {
            spans.Add(new Span(start + length - high, start + length, highFraction, 1f));
        }
    }
}
