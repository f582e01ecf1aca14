using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

internal readonly partial record struct DrawCommand
{
    /// <summary>How far a quad's corner may drift from where the shown picture has it before the picture is drawn again, in target pixels.</summary>
    /// <remarks>A slow pan or zoom moves its corners a few hundredths of a pixel a frame: it is redrawn as often as it moves visibly, not every frame.</remarks>
    internal const float CornerTolerance = 0.25f;

    /// <summary>True when drawing this command gives the picture that drawing the shown one gave: the same call, its corners
    /// within <see cref="CornerTolerance"/> and its colours the same 8-bit values.</summary>
    public bool LooksLike(in DrawCommand shown)
    {
        if (Op is not (DrawOp.Quad or DrawOp.MaskQuad) || Op != shown.Op)
        {
            return Equals(shown);
        }
        var q = Quad;
        var s = shown.Quad;
        if (!Near(q.TopLeft, s.TopLeft) || !Near(q.TopRight, s.TopRight) || !Near(q.BottomRight, s.BottomRight) || !Near(q.BottomLeft, s.BottomLeft)
            || !SameBytes(q.Color, s.Color) || !SameBytes(Color, shown.Color))
        {
            return false;
        }
        var moved = q with { TopLeft = s.TopLeft, TopRight = s.TopRight, BottomRight = s.BottomRight, BottomLeft = s.BottomLeft, Color = s.Color };
        return (this with { Quad = moved, Color = shown.Color }).Equals(shown);
    }

    /// <summary>True for a quad that leaves every pixel as it was: fully transparent through a shader that keeps the tint's alpha.</summary>
    /// <remarks>Both blend modes weigh the colour by its alpha and leave the target's alpha alone at zero; a fade cover at rest is such a quad.</remarks>
    public static bool Invisible(in SpriteQuad quad) =>
        RaylibBackend.ToRl(quad.Color).A == 0 && (quad.Material is null || quad.Material.ShaderName == ShaderLibrary.SpriteShader);

    /// <summary>True when the frames draw the same picture, command by command (<see cref="LooksLike"/>).</summary>
    public static bool LookAlike(List<DrawCommand> frame, List<DrawCommand> shown)
    {
        if (frame.Count != shown.Count)
        {
            return false;
        }
        for (var i = 0; i < frame.Count; i++)
        {
            if (!frame[i].LooksLike(shown[i]))
            {
                return false;
            }
        }
        return true;
    }

    private static bool SameBytes(Color a, Color b)
    {
        var x = RaylibBackend.ToRl(a);
        var y = RaylibBackend.ToRl(b);
        return x.R == y.R && x.G == y.G && x.B == y.B && x.A == y.A;
    }

    private static bool Near(Vector2 a, Vector2 b) => MathF.Abs(a.X - b.X) < CornerTolerance && MathF.Abs(a.Y - b.Y) < CornerTolerance;
}
