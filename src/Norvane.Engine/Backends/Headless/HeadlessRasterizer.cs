/*
 * Records draw commands per render texture and replays them into RGBA byte arrays on demand. Add
 * appends to the target's pending list, and Flush, run by Read or by an overfull list, replays
 * that list in order onto the surface's lasting pixels. A command that draws another render
 * texture flushes that source first, so flushes can nest. Sprite and mask quads both go through
 * Walk, which finds the covered pixels and their texels; Blend and Add then write the colours. The
 * backend calls Sweep at each frame's end to drop the surfaces of dead textures.
 */
using System.Numerics;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Headless;

/// <summary>
/// A small CPU rasteriser for reading render textures back without a GPU: it keeps each target's draws since the last read and
/// draws them when the pixels are asked for. Quads sample their texture at the nearest pixel and blend over; masks, fills, the
/// tint, additive blending, the sprite shader's greyscale blend and drawn render textures are followed; text and other shader effects are not drawn.
/// </summary>
internal sealed class HeadlessRasterizer
{
    // Past this many waiting draws a target is drawn at once, so one never read does not grow without end.
    private const int MaxPending = 100_000;

    private readonly Dictionary<RenderTexture, Surface> surfaces = new();
    /// <summary>
    /// Targets being replayed right now; it stops the recursion when a target draws itself or two
    /// targets draw each other.
    /// </summary>
    private readonly HashSet<RenderTexture> flushing = new();

    private sealed class Surface(int width, int height)
    {
        public readonly List<DrawCommand> Pending = new();
        /// <summary>
        /// Kept on the surface, not local to a flush, because an overfull list can be flushed
        /// between the begin and the end of a mask.
        /// </summary>
        public readonly List<DrawCommand> MaskQuads = new();
        /// <summary>
        /// Null until the first flush with pending draws or the first read, so a target that is
        /// only recorded costs no pixel memory.
        /// </summary>
        public byte[]? Pixels;
        /// <summary>
        /// One flag per pixel, true where the last finished mask covers it; null until a mask has
        /// ended on this surface.
        /// </summary>
        public bool[]? Coverage;
        public int Width = width;
        public int Height = height;
    }

    public void Add(RenderTexture target, in DrawCommand command)
    {
        var surface = Get(target);
        if (command.Op == DrawOp.BeginTarget && command.Clear)
        {
            // A clear hides everything drawn before it.
            surface.Pending.Clear();
        }
        // The clearing command itself is still queued, since the replay must overwrite pixels left
        // by earlier flushes.
        surface.Pending.Add(command);
        if (surface.Pending.Count > MaxPending)
        {
            Flush(target);
        }
    }

    public byte[] Read(RenderTexture target)
    {
        Flush(target);
        var surface = Get(target);
        // Returns a copy, so the caller can change the array without touching the surface. A
        // target never drawn into reads as all zero bytes.
        return (byte[])Pixels(surface).Clone();
    }

    /// <summary>Forgets the surfaces of destroyed render textures.</summary>
    public void Sweep()
    {
        // Dictionary allows Remove during enumeration in modern .NET, so no list of dead keys is
        // needed.
        foreach (var texture in surfaces.Keys)
        {
            if (!texture.IsAlive)
            {
                surfaces.Remove(texture);
            }
        }
    }

    private Surface Get(RenderTexture target)
    {
        if (!surfaces.TryGetValue(target, out var surface))
        {
            // The size is taken on first use; the pixel array, the coverage and every index
            // computation rely on it.
            surface = new Surface(target.Width, target.Height);
            surfaces[target] = surface;
        }
        return surface;
    }

    private static byte[] Pixels(Surface surface) => surface.Pixels ??= new byte[surface.Width * surface.Height * 4];

    private void Flush(RenderTexture target)
    {
        var surface = Get(target);
        // A target already in the set returns at once, so a texture drawn into itself is read as
        // far as its replay has come.
        if (surface.Pending.Count == 0 || !flushing.Add(target))
        {
            return;
        }
        try
        {
            var pixels = Pixels(surface);
            foreach (var c in surface.Pending)
            {
                switch (c.Op)
                {
                    // A begin without a clear matches no case, which leaves the earlier picture in
                    // place for the new draws.
                    case DrawOp.BeginTarget when c.Clear:
                        Clear(pixels, c.Color);
                        break;
                    case DrawOp.FillRect:
                        Fill(surface, pixels, c.Rect, c.Color);
                        break;
                    case DrawOp.Quad:
                        Quad(surface, pixels, c.Quad, c.Quad.Mask, surface.Coverage);
                        break;
                    case DrawOp.BeginMask:
                        surface.MaskQuads.Clear();
                        break;
                    case DrawOp.MaskQuad:
                        surface.MaskQuads.Add(c);
                        break;
                    case DrawOp.EndMask:
                        BuildCoverage(surface);
                        break;
                    case DrawOp.DrawTarget when c.Target is { } source:
                        Blit(surface, pixels, source, c.Rect, c.Color);
                        break;
                }
            }
            // Emptied only after the whole list is drawn; the pixels stay, and the next flush
            // draws on top of them.
            surface.Pending.Clear();
        }
        finally
        {
            // Runs even when a draw throws; otherwise the target would stay marked and later
            // flushes would skip it.
            flushing.Remove(target);
        }
    }

    private static void Clear(byte[] pixels, Color color)
    {
        var (r, g, b, a) = (ToByte(color.R), ToByte(color.G), ToByte(color.B), ToByte(color.A));
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = a;
        }
    }

    private static void Fill(Surface surface, byte[] pixels, RectF rect, Color color)
    {
        // Edges round to whole pixels and the far edge is exclusive: X from 1.2 to 3.6 fills
        // columns 1, 2 and 3. Clamping to the surface keeps the index in range.
        var x0 = Math.Max(0, (int)MathF.Round(rect.X));
        var y0 = Math.Max(0, (int)MathF.Round(rect.Y));
        var x1 = Math.Min(surface.Width, (int)MathF.Round(rect.XMax));
        var y1 = Math.Min(surface.Height, (int)MathF.Round(rect.YMax));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                Blend(pixels, (y * surface.Width + x) * 4, color);
            }
        }
    }

    private void Blit(Surface surface, byte[] pixels, RenderTexture source, RectF rect, Color tint)
    {
        Flush(source);
        var from = Get(source);
        var sourcePixels = Pixels(from);
        var x0 = Math.Max(0, (int)MathF.Round(rect.X));
        var y0 = Math.Max(0, (int)MathF.Round(rect.Y));
        var x1 = Math.Min(surface.Width, (int)MathF.Round(rect.XMax));
        var y1 = Math.Min(surface.Height, (int)MathF.Round(rect.YMax));
        for (var y = y0; y < y1; y++)
        {
            // Maps the pixel's centre back to a source row: with the rectangle at Y 0, 100 high,
            // and a source of 50 rows, y = 10 gives 10.5 / 100 * 50 = 5.25, so row 5.
            var sy = Math.Clamp((int)((y + 0.5f - rect.Y) / rect.Height * from.Height), 0, from.Height - 1);
            for (var x = x0; x < x1; x++)
            {
                var sx = Math.Clamp((int)((x + 0.5f - rect.X) / rect.Width * from.Width), 0, from.Width - 1);
                var s = (sy * from.Width + sx) * 4;
                var color = new Color(sourcePixels[s] / 255f * tint.R, sourcePixels[s + 1] / 255f * tint.G, sourcePixels[s + 2] / 255f * tint.B, sourcePixels[s + 3] / 255f * tint.A);
                Blend(pixels, (y * surface.Width + x) * 4, color);
            }
        }
    }

    private static void BuildCoverage(Surface surface)
    {
        var coverage = surface.Coverage ??= new bool[surface.Width * surface.Height];
        // The array is reused, so flags of the previous mask must go before the new quads are
        // united in it.
        Array.Clear(coverage);
        foreach (var c in surface.MaskQuads)
        {
            Walk(surface, c.Quad, (index, texel) =>
            {
                // Strictly above the cut-off, and on the texture's own alpha: the quad's tint
                // plays no part.
                if (texel.A > c.Size)
                {
                    coverage[index] = true;
                }
            });
        }
    }

    private static void Quad(Surface surface, byte[] pixels, in SpriteQuad quad, SpriteMaskInteraction mask, bool[]? coverage)
    {
        // An in parameter can't be captured by a lambda, so the values the visitor needs are
        // copied to locals first.
        var tint = quad.Color;
        var additive = quad.Blend == BlendMode.Additive;
        var grey = quad.Material is { } material ? Math.Clamp(material.GetFloat(ShaderLibrary.GreyscaleBlend), 0f, 1f) : 0f;
        Walk(surface, quad, (index, texel) =>
        {
            // Without any finished mask each pixel counts as uncovered, and the interaction mode
            // decides whether that shows.
            if (mask != SpriteMaskInteraction.None && !SpriteMask.IsVisible(mask, coverage is not null && coverage[index]))
            {
                return;
            }
            var color = new Color(texel.R * tint.R, texel.G * tint.G, texel.B * tint.B, texel.A * tint.A);
            if (grey > 0f)
            {
                // Mixes the tinted colour towards its luma: pure red at grey 0.5 has y = 0.299 and
                // becomes (0.6495, 0.1495, 0.1495).
                var y = color.R * 0.299f + color.G * 0.587f + color.B * 0.114f;
                color = new Color(color.R + (y - color.R) * grey, color.G + (y - color.G) * grey, color.B + (y - color.B) * grey, color.A);
            }
            if (additive)
            {
                Add(pixels, index * 4, color);
            }
            else
            {
                Blend(pixels, index * 4, color);
            }
        });
    }

    // Calls the visitor with each target pixel whose centre lies in the quad (a parallelogram) and the texel under it.
    private static void Walk(Surface surface, in SpriteQuad quad, Action<int, Color> visit)
    {
        var origin = quad.TopLeft;
        var ex = quad.TopRight - origin;
        var ey = quad.BottomLeft - origin;
        var det = ex.X * ey.Y - ex.Y * ey.X;
        // A quad squashed to a line or point has no area, and dividing by its determinant would
        // give useless coordinates.
        if (MathF.Abs(det) < 1e-6f)
        {
            return;
        }
        var min = Vector2.Min(Vector2.Min(quad.TopLeft, quad.TopRight), Vector2.Min(quad.BottomLeft, quad.BottomRight));
        var max = Vector2.Max(Vector2.Max(quad.TopLeft, quad.TopRight), Vector2.Max(quad.BottomLeft, quad.BottomRight));
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(surface.Width - 1, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(surface.Height - 1, (int)MathF.Ceiling(max.Y));
        var texture = quad.Texture;
        var data = texture.Pixels;
        var uv = quad.Uv;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - origin;
                // Solves d = u * ex + v * ey by Cramer's rule. With ex = (10, 0), ey = (0, 20) and
                // d = (2.5, 5.5), det is 200, u = 50 / 200 = 0.25 and v = 55 / 200 = 0.275. A
                // mirrored quad flips the sign of both numerator and determinant, so it works too.
                var u = (d.X * ey.Y - d.Y * ey.X) / det;
                var v = (ex.X * d.Y - ex.Y * d.X) / det;
                // The far edges are excluded, so quads that share an edge don't both draw a pixel
                // centred on it.
                if (u < 0f || u >= 1f || v < 0f || v >= 1f)
                {
                    continue;
                }
                var tx = Math.Clamp((int)((uv.X + u * uv.Width) * texture.Width), 0, texture.Width - 1);
                var ty = Math.Clamp((int)((uv.Y + v * uv.Height) * texture.Height), 0, texture.Height - 1);
                var t = (ty * texture.Width + tx) * 4;
                visit(y * surface.Width + x, new Color(data[t] / 255f, data[t + 1] / 255f, data[t + 2] / 255f, data[t + 3] / 255f));
            }
        }
    }

    // Source over destination: colour weighted by the source's alpha, alpha accumulated.
    private static void Blend(byte[] pixels, int i, Color s)
    {
        var a = Math.Clamp(s.A, 0f, 1f);
        if (a <= 0f)
        {
            return;
        }
        // Half-transparent white over opaque black gives 128 in each colour channel and keeps
        // alpha at 255. The colour is not divided by the resulting alpha.
        pixels[i] = ToByte(s.R * a + pixels[i] / 255f * (1f - a));
        pixels[i + 1] = ToByte(s.G * a + pixels[i + 1] / 255f * (1f - a));
        pixels[i + 2] = ToByte(s.B * a + pixels[i + 2] / 255f * (1f - a));
        pixels[i + 3] = ToByte(a + pixels[i + 3] / 255f * (1f - a));
    }

    // Source added to destination, weighted by the source's alpha; the destination's alpha is kept.
    private static void Add(byte[] pixels, int i, Color s)
    {
        var a = Math.Clamp(s.A, 0f, 1f);
        // Sums saturate in ToByte: a byte of 200 plus a contribution of 100 ends at 255 instead of
        // wrapping.
        pixels[i] = ToByte(pixels[i] / 255f + s.R * a);
        pixels[i + 1] = ToByte(pixels[i + 1] / 255f + s.G * a);
        pixels[i + 2] = ToByte(pixels[i + 2] / 255f + s.B * a);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 becomes 128, and 1 becomes 255.5, cut to
    /// 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
}
