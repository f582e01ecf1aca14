using System.Numerics;
using Norvane.Engine.Backends;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.UI;

/// <summary>What a graphic draws with: its rectangle's space mapped onto the window, and the alpha of the canvas groups above it.</summary>
public readonly struct UIPainter
{
    private readonly IBackend backend;

    internal UIPainter(IBackend backend, Matrix3x2 toWindow, float alpha)
    {
        this.backend = backend;
        ToWindow = toWindow;
        Alpha = alpha;
    }

    /// <summary>From the graphic's own space (y up) to window pixels (y down).</summary>
    public Matrix3x2 ToWindow { get; }

    /// <summary>The product of the canvas-group alphas above the graphic.</summary>
    public float Alpha { get; }

    /// <summary>Fills a rectangle of the graphic's own space; the colour's alpha is multiplied by the groups' alpha.</summary>
    public void Fill(RectF rect, Color color)
    {
        var c = color with { A = color.A * Alpha };
        if (c.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            backend.FillQuad(rect, ToWindow, c);
        }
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
}
