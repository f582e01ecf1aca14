using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

// Quads cut down to the parts of their picture that are not wholly transparent (a stage layer drawn over the whole screen
// whose drawing is a strip along its foot, or a rig along its top and speakers at its sides): the pixels left out would
// blend nothing in.
internal sealed partial class RaylibRenderer
{
    /// <summary>The quad cut to a visible part of its picture, where that leaves the same pixels; null when nothing of it shows.</summary>
    /// <remarks>Only a quad whose pixels keep the picture's alpha (no material, or one that only tints or greys) blended by
    /// that alpha: its transparent pixels then change nothing, in colour or alpha.</remarks>
    internal static SpriteQuad? Trimmed(in SpriteQuad quad, RectF visible)
    {
        var uv = quad.Uv;
        if (visible == Everything || !Trimmable(quad))
        {
            return quad;
        }
        var u0 = Math.Max(uv.X, visible.X);
        var v0 = Math.Max(uv.Y, visible.Y);
        var u1 = Math.Min(uv.XMax, visible.XMax);
        var v1 = Math.Min(uv.YMax, visible.YMax);
        if (u1 <= u0 || v1 <= v0)
        {
            return null;
        }
        if (u0 == uv.X && v0 == uv.Y && u1 == uv.XMax && v1 == uv.YMax)
        {
            return quad;
        }
        var origin = quad.TopLeft;
        var across = quad.TopRight - origin;
        var down = quad.BottomLeft - origin;
        Vector2 At(float u, float v) => origin + across * ((u - uv.X) / uv.Width) + down * ((v - uv.Y) / uv.Height);
        return quad with
        {
            Uv = new RectF(u0, v0, u1 - u0, v1 - v0),
            TopLeft = At(u0, v0),
            TopRight = At(u1, v0),
            BottomRight = At(u1, v1),
            BottomLeft = At(u0, v1),
        };
    }

    private static readonly RectF Everything = new(0f, 0f, 1f, 1f);

    /// <summary>True when the quad may be cut to parts of its picture (<see cref="Trimmed"/>): an upright rectangle whose
    /// transparent pixels blend nothing in.</summary>
    internal static bool Trimmable(in SpriteQuad quad) =>
        quad.Uv.Width > 0f && quad.Uv.Height > 0f && Upright(quad) && (quad.Blend is BlendMode.Alpha or BlendMode.Additive)
        && (quad.Material is not { } material || SpriteEffects.KeepsAlpha(material));

    // Bands of wholly transparent rows or columns at least this wide split a picture's visible part in two; grown by
    // PartReach each, the parts stay apart, so no pixel is blended twice.
    private const int PartGap = 8;

    // Bilinear sampling's reach past a part's pixels: one texel of the half-size copy, two of the picture, whichever of
    // them the quad samples (RaylibRenderer.HalfCopy.cs).
    private const int PartReach = 2;

    // At most 2^3 parts a picture.
    private const int PartCuts = 3;

    /// <summary>The parts of the picture with any pixel not wholly transparent, in texture coordinates: its visible bounds, cut
    /// in two along the widest band of wholly transparent rows or columns inside while one is <see cref="PartGap"/> pixels
    /// or wider (a lighting rig along the top and speakers at the sides), each part grown by <see cref="PartReach"/> pixels
    /// on each side for bilinear sampling's reach. None for a wholly transparent picture.</summary>
    internal static RectF[] VisibleParts(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var parts = new List<RectF>();
        Cut(words, width, height, (0, 0, width, height), PartCuts, parts);
        return [.. parts];
    }

    // Boxes are pixel ranges, the far ends exclusive.
    private static void Cut(ReadOnlySpan<uint> words, int width, int height, (int X0, int Y0, int X1, int Y1) box, int cuts, List<RectF> parts)
    {
        if (Tight(words, width, box) is not { } tight)
        {
            return;
        }
        var (x0, y0, x1, y1) = tight;
        if (cuts > 0)
        {
            var (rowStart, rowLength) = WidestGap(words, width, tight, rows: true);
            var (columnStart, columnLength) = WidestGap(words, width, tight, rows: false);
            if (Math.Max(rowLength, columnLength) >= PartGap)
            {
                if (rowLength >= columnLength)
                {
                    Cut(words, width, height, (x0, y0, x1, rowStart), cuts - 1, parts);
                    Cut(words, width, height, (x0, rowStart + rowLength, x1, y1), cuts - 1, parts);
                }
                else
                {
                    Cut(words, width, height, (x0, y0, columnStart, y1), cuts - 1, parts);
                    Cut(words, width, height, (columnStart + columnLength, y0, x1, y1), cuts - 1, parts);
                }
                return;
            }
        }
        var gx0 = Math.Max(0, x0 - PartReach);
        var gy0 = Math.Max(0, y0 - PartReach);
        var gx1 = Math.Min(width, x1 + PartReach);
        var gy1 = Math.Min(height, y1 + PartReach);
        parts.Add(new RectF((float)gx0 / width, (float)gy0 / height, (float)(gx1 - gx0) / width, (float)(gy1 - gy0) / height));
    }

    // The smallest box holding every pixel of the box not wholly transparent, or null when there is none.
    private static (int X0, int Y0, int X1, int Y1)? Tight(ReadOnlySpan<uint> words, int width, (int X0, int Y0, int X1, int Y1) box)
    {
        var (bx0, by0, bx1, by1) = box;
        var top = by0;
        while (top < by1 && !AnyAlpha(words.Slice(top * width + bx0, bx1 - bx0)))
        {
            top++;
        }
        if (top == by1)
        {
            return null;
        }
        var bottom = by1 - 1;
        while (!AnyAlpha(words.Slice(bottom * width + bx0, bx1 - bx0)))
        {
            bottom--;
        }
        var left = bx1;
        var right = bx0 - 1;
        for (var y = top; y <= bottom; y++)
        {
            var row = words.Slice(y * width, width);
            for (var x = bx0; x < left; x++)
            {
                if ((row[x] & 0xFF000000u) != 0)
                {
                    left = x;
                    break;
                }
            }
            for (var x = bx1 - 1; x > right; x--)
            {
                if ((row[x] & 0xFF000000u) != 0)
                {
                    right = x;
                    break;
                }
            }
        }
        return (left, top, right + 1, bottom + 1);
    }

    // The widest run of wholly transparent rows (or columns) inside a tight box: its first index and its length.
    private static (int Start, int Length) WidestGap(ReadOnlySpan<uint> words, int width, (int X0, int Y0, int X1, int Y1) box, bool rows)
    {
        var (x0, y0, x1, y1) = box;
        var count = rows ? y1 - y0 : x1 - x0;
        Span<bool> empty = count <= 4096 ? stackalloc bool[count] : new bool[count];
        if (rows)
        {
            for (var y = y0; y < y1; y++)
            {
                empty[y - y0] = !AnyAlpha(words.Slice(y * width + x0, x1 - x0));
            }
        }
        else
        {
            empty.Fill(true);
            for (var y = y0; y < y1; y++)
            {
                var row = words.Slice(y * width + x0, x1 - x0);
                for (var x = 0; x < row.Length; x++)
                {
                    empty[x] &= (row[x] & 0xFF000000u) == 0;
                }
            }
        }
        var (start, length) = (0, 0);
        for (var i = 0; i < count;)
        {
            if (!empty[i])
            {
                i++;
                continue;
            }
            var run = i;
            while (i < count && empty[i])
            {
                i++;
            }
            if (i - run > length)
            {
                (start, length) = (run + (rows ? y0 : x0), i - run);
            }
        }
        return (start, length);
    }

    private static bool AnyAlpha(ReadOnlySpan<uint> row)
    {
        var alpha = new Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i <= row.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            if ((new Vector<uint>(row[i..]) & alpha) != Vector<uint>.Zero)
            {
                return true;
            }
        }
        for (; i < row.Length; i++)
        {
            if ((row[i] & 0xFF000000u) != 0)
            {
                return true;
            }
        }
        return false;
    }
}
