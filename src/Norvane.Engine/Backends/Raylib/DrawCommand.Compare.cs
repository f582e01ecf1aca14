using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

internal readonly partial record struct DrawCommand
{
    /// <summary>How far a quad's corner may drift from where the shown picture has it before the picture is drawn again, in target pixels.</summary>
    /// <remarks>A slow pan or zoom moves its corners a few hundredths of a pixel a frame: it is redrawn as often as it moves visibly, not every frame.</remarks>
    internal const float CornerTolerance = 0.25f;

    /// <summary>How far a quad's corner may move, in target pixels, for the change to be slight (<see cref="ChangesSlightly"/>).</summary>
    internal const float SlightShift = 1f;

    /// <summary>How many 8-bit steps a quad's colour channel may move for the change to be slight.</summary>
    internal const int SlightSteps = 4;

    /// <summary>True when drawing this command gives the picture that drawing the shown one gave: the same call, its corners
    /// within <see cref="CornerTolerance"/> and its colours the same 8-bit values.</summary>
    public bool LooksLike(in DrawCommand shown) => Within(shown, CornerTolerance, 0);

    /// <summary>True when the frames differ at most by quads moved under <see cref="SlightShift"/> or recoloured by at most
    /// <see cref="SlightSteps"/>: a slow drift, zoom or fade, which looks the same shown a little less often.</summary>
    public static bool ChangesSlightly(List<DrawCommand> frame, List<DrawCommand> shown)
    {
        if (frame.Count != shown.Count)
        {
            return false;
        }
        for (var i = 0; i < frame.Count; i++)
        {
            if (!frame[i].Within(shown[i], SlightShift, SlightSteps))
            {
                return false;
            }
        }
        return true;
    }

    private bool Within(in DrawCommand shown, float corner, int steps)
    {
        if (Op is not (DrawOp.Quad or DrawOp.MaskQuad) || Op != shown.Op)
        {
            return Equals(shown);
        }
        var q = Quad;
        var s = shown.Quad;
        if (!Near(q.TopLeft, s.TopLeft, corner) || !Near(q.TopRight, s.TopRight, corner) || !Near(q.BottomRight, s.BottomRight, corner)
            || !Near(q.BottomLeft, s.BottomLeft, corner) || !NearBytes(q.Color, s.Color, steps) || !NearBytes(Color, shown.Color, steps))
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

    private static bool NearBytes(Color a, Color b, int steps)
    {
        var x = RaylibBackend.ToRl(a);
        var y = RaylibBackend.ToRl(b);
        return Math.Abs(x.R - y.R) <= steps && Math.Abs(x.G - y.G) <= steps && Math.Abs(x.B - y.B) <= steps && Math.Abs(x.A - y.A) <= steps;
    }

    private static bool Near(Vector2 a, Vector2 b, float tolerance) => MathF.Abs(a.X - b.X) < tolerance && MathF.Abs(a.Y - b.Y) < tolerance;
}
