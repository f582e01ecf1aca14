using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

// Quads cut down to the part of their picture that is not wholly transparent (a stage layer drawn over the whole screen
// whose drawing is a strip along its foot): the pixels left out would blend nothing in.
internal sealed partial class RaylibRenderer
{
    /// <summary>The quad cut to its picture's visible part, where that leaves the same pixels; null when nothing of it shows.</summary>
    /// <remarks>Only a quad whose pixels keep the picture's alpha (no material, or one that only tints or greys) blended by
    /// that alpha: its transparent pixels then change nothing, in colour or alpha.</remarks>
    internal static SpriteQuad? Trimmed(in SpriteQuad quad, RectF visible)
    {
        var uv = quad.Uv;
        if (visible == Everything || uv.Width <= 0f || uv.Height <= 0f || !Upright(quad) || quad.Blend is not (BlendMode.Alpha or BlendMode.Additive)
            || quad.Material is { } material && !SpriteEffects.KeepsAlpha(material))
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

    /// <summary>The part of the picture with any pixel not wholly transparent, in texture coordinates, grown by a pixel on
    /// each side for bilinear sampling's reach; empty for a wholly transparent picture.</summary>
    internal static RectF VisibleBounds(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var top = 0;
        while (top < height && !AnyAlpha(words.Slice(top * width, width)))
        {
            top++;
        }
        if (top == height)
        {
            return default;
        }
        var bottom = height - 1;
        while (!AnyAlpha(words.Slice(bottom * width, width)))
        {
            bottom--;
        }
        var left = width;
        var right = -1;
        for (var y = top; y <= bottom; y++)
        {
            var row = words.Slice(y * width, width);
            for (var x = 0; x < left; x++)
            {
                if ((row[x] & 0xFF000000u) != 0)
                {
                    left = x;
                    break;
                }
            }
            for (var x = width - 1; x > right; x--)
            {
                if ((row[x] & 0xFF000000u) != 0)
                {
                    right = x;
                    break;
                }
            }
        }
        var x0 = Math.Max(0, left - 1);
        var y0 = Math.Max(0, top - 1);
        var x1 = Math.Min(width, right + 2);
        var y1 = Math.Min(height, bottom + 2);
        return new RectF((float)x0 / width, (float)y0 / height, (float)(x1 - x0) / width, (float)(y1 - y0) / height);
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
