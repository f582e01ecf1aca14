using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>Paints recipe layers, first to last, onto an RGBA canvas; edges are smoothed over one pixel, and the same layers always give the same bytes.</summary>
public static class PicturePainter
{
    /// <summary>The canvas of the given size with the layers painted over transparent black, as 8-bit RGBA rows top to bottom.</summary>
    public static byte[] Paint(int width, int height, IReadOnlyList<PictureLayer> layers)
    {
        // Premultiplied colour, so layering is one multiply-add per channel.
        var canvas = new float[width * height * 4];
        foreach (var layer in layers)
        {
            var (x0, y0, x1, y1) = Area(layer, width, height);
            for (var y = y0; y < y1; y++)
            {
                for (var x = x0; x < x1; x++)
                {
                    var p = new Vector2(x + 0.5f, y + 0.5f);
                    var coverage = Coverage(layer, p, width, height) * WithinCoverage(layer, p);
                    if (coverage <= 0f)
                    {
                        continue;
                    }
                    var i = (y * width + x) * 4;
                    if (layer.Erase)
                    {
                        var keep = 1f - coverage * layer.Opacity;
                        canvas[i] *= keep;
                        canvas[i + 1] *= keep;
                        canvas[i + 2] *= keep;
                        canvas[i + 3] *= keep;
                        continue;
                    }
                    var color = PaintAt(layer, p);
                    var a = color.A * coverage * layer.Opacity;
                    canvas[i] = color.R * a + canvas[i] * (1f - a);
                    canvas[i + 1] = color.G * a + canvas[i + 1] * (1f - a);
                    canvas[i + 2] = color.B * a + canvas[i + 2] * (1f - a);
                    canvas[i + 3] = a + canvas[i + 3] * (1f - a);
                }
            }
        }
        var rgba = new byte[canvas.Length];
        for (var i = 0; i < canvas.Length; i += 4)
        {
            var a = canvas[i + 3];
            rgba[i + 3] = ToByte(a);
            if (a > 0f)
            {
                rgba[i] = ToByte(canvas[i] / a);
                rgba[i + 1] = ToByte(canvas[i + 1] / a);
                rgba[i + 2] = ToByte(canvas[i + 2] / a);
            }
        }
        return rgba;
    }

    // The pixels a layer can touch: its shape's box grown by the one-pixel edge, within the canvas.
    private static (int X0, int Y0, int X1, int Y1) Area(PictureLayer layer, int width, int height)
    {
        var (min, max) = layer.Shape switch
        {
            PictureShape.Rect => (new Vector2(layer.Rect.X, layer.Rect.Y), new Vector2(layer.Rect.XMax, layer.Rect.YMax)),
            PictureShape.Ellipse => (layer.Center - layer.Radii, layer.Center + layer.Radii),
            _ => (Vector2.Zero, new Vector2(width, height)),
        };
        return (Math.Clamp((int)MathF.Floor(min.X) - 1, 0, width), Math.Clamp((int)MathF.Floor(min.Y) - 1, 0, height),
            Math.Clamp((int)MathF.Ceiling(max.X) + 1, 0, width), Math.Clamp((int)MathF.Ceiling(max.Y) + 1, 0, height));
    }

    /// <summary>How much of the pixel at p the layer's shape covers, from its signed distance to the edge.</summary>
    private static float Coverage(PictureLayer layer, Vector2 p, int width, int height)
    {
        float distance;
        switch (layer.Shape)
        {
            case PictureShape.Rect:
                var half = new Vector2(layer.Rect.Width, layer.Rect.Height) * 0.5f;
                var centre = new Vector2(layer.Rect.X, layer.Rect.Y) + half;
                var radius = Math.Clamp(layer.Radius, 0f, Math.Min(half.X, half.Y));
                var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
                distance = Vector2.Max(q, Vector2.Zero).Length() + Math.Min(Math.Max(q.X, q.Y), 0f) - radius;
                break;
            case PictureShape.Ellipse:
                distance = EllipseDistance(p - layer.Center, layer.Radii);
                break;
            default:
                return p.X < width && p.Y < height ? 1f : 0f;
        }
        return Math.Clamp(0.5f - distance, 0f, 1f);
    }

    // A layer kept within an ellipse paints only inside it, with the same one-pixel edge.
    private static float WithinCoverage(PictureLayer layer, Vector2 p)
    {
        if (layer.WithinRadii.X <= 0f || layer.WithinRadii.Y <= 0f)
        {
            return 1f;
        }
        return Math.Clamp(0.5f - EllipseDistance(p - layer.WithinCenter, layer.WithinRadii), 0f, 1f);
    }

    // The implicit function over its gradient: near the edge, close to the true distance on every side.
    private static float EllipseDistance(Vector2 offset, Vector2 radii)
    {
        var k0 = (offset / radii).Length();
        var k1 = (offset / (radii * radii)).Length();
        return k1 > 0f ? k0 * (k0 - 1f) / k1 : -Math.Min(radii.X, radii.Y);
    }

    private static Color PaintAt(PictureLayer layer, Vector2 p)
    {
        switch (layer.Paint)
        {
            case PaintKind.Linear:
                var axis = layer.To - layer.From;
                var lengthSquared = axis.LengthSquared();
                return Gradient(layer.Stops, lengthSquared > 0f ? Vector2.Dot(p - layer.From, axis) / lengthSquared : 0f);
            case PaintKind.Radial:
                return Gradient(layer.Stops, Vector2.Distance(p, layer.From) / layer.GradientRadius);
            default:
                return layer.Color;
        }
    }

    private static Color Gradient(IReadOnlyList<GradientStop> stops, float t)
    {
        if (stops.Count == 0)
        {
            return Color.Clear;
        }
        if (t <= stops[0].At)
        {
            return stops[0].Color;
        }
        for (var i = 1; i < stops.Count; i++)
        {
            if (t <= stops[i].At)
            {
                var span = stops[i].At - stops[i - 1].At;
                return span <= 0f ? stops[i].Color : Color.Lerp(stops[i - 1].Color, stops[i].Color, (t - stops[i - 1].At) / span);
            }
        }
        return stops[^1].Color;
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
