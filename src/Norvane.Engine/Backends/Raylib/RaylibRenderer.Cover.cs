using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

// Which quads hide everything under them, so that the draws before them in a pass can be left out (UnseenDraws).
internal sealed partial class RaylibRenderer
{
    /// <summary>True when the quad hides all that was drawn before it in the target: an opaque picture drawn plainly "over"
    /// the whole of it (a material may only tint or grey it).</summary>
    public bool Covers(SpriteQuad quad, RenderTexture target)
    {
        if (quad.Material is { } material && !SpriteEffects.KeepsAlpha(material) || quad.Mask != SpriteMaskInteraction.None || quad.Blend != BlendMode.Alpha || RaylibBackend.ToRl(quad.Color).A != 255
            || !Upright(quad)
            || Math.Min(quad.TopLeft.X, quad.TopRight.X) > 0f || Math.Max(quad.TopLeft.X, quad.TopRight.X) < target.Width
            || Math.Min(quad.TopLeft.Y, quad.BottomLeft.Y) > 0f || Math.Max(quad.TopLeft.Y, quad.BottomLeft.Y) < target.Height)
        {
            return false;
        }
        Texture(quad.Texture);
        return textures[quad.Texture].Opaque;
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
    private static bool Upright(in SpriteQuad quad) =>
        quad.TopLeft.Y == quad.TopRight.Y && quad.BottomLeft.Y == quad.BottomRight.Y && quad.TopLeft.X == quad.BottomLeft.X && quad.TopRight.X == quad.BottomRight.X;
}
