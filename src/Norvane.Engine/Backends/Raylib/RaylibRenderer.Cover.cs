using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

// Which quads hide what lies under them, so that the draws before them in a pass can be left out or cut (UnseenDraws).
internal sealed partial class RaylibRenderer
{
    /// <summary>The rows of the target the quad hides all that was drawn before them in, from the first to the one past the
    /// last: an opaque picture drawn plainly "over" a band across the target's whole width (a backdrop, a letterbox bar; a
    /// material may only tint or grey it); null when it hides no whole row.</summary>
    /// <remarks>A pixel is the band's when its centre is: a bar a hair short of the edge still covers every column, and a row it
    /// cuts through is still drawn under it.</remarks>
    public (int Top, int Bottom)? HiddenRows(SpriteQuad quad, RenderTexture target)
    {
        if (quad.Material is { } material && !SpriteEffects.KeepsAlpha(material) || quad.Mask != SpriteMaskInteraction.None || quad.Blend != BlendMode.Alpha || RaylibBackend.ToRl(quad.Color).A != 255
            || !Upright(quad) || Math.Min(quad.TopLeft.X, quad.TopRight.X) >= 0.5f || Math.Max(quad.TopLeft.X, quad.TopRight.X) <= target.Width - 0.5f)
        {
            return null;
        }
        var top = (int)MathF.Ceiling(Math.Max(0f, Math.Min(quad.TopLeft.Y, quad.BottomLeft.Y)));
        var bottom = (int)MathF.Floor(Math.Min(target.Height, Math.Max(quad.TopLeft.Y, quad.BottomLeft.Y)));
        if (bottom <= top)
        {
            return null;
        }
        Texture(quad.Texture);
        return textures[quad.Texture].Opaque ? (top, bottom) : null;
    }

    private static bool Opaque(ReadOnlySpan<byte> rgba)
    {
        // Little-endian: the alpha byte of each pixel is the top byte of its word.
        var words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        var alpha = new Vector<uint>(0xFF000000u);
        var i = 0;
        for (; i <= words.Length - Vector<uint>.Count; i += Vector<uint>.Count)
        {
            if ((new Vector<uint>(words[i..]) & alpha) != alpha)
            {
                return false;
            }
        }
        for (; i < words.Length; i++)
        {
            if ((words[i] & 0xFF000000u) != 0xFF000000u)
            {
                return false;
            }
        }
        return BitConverter.IsLittleEndian;
    }

    // An unturned rectangle: its corners on two rows and two columns of the target.
    internal static bool Upright(in SpriteQuad quad) =>
        quad.TopLeft.Y == quad.TopRight.Y && quad.BottomLeft.Y == quad.BottomRight.Y && quad.TopLeft.X == quad.BottomLeft.X && quad.TopRight.X == quad.BottomRight.X;
}
