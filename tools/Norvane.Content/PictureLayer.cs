using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Content;

/// <summary>The shapes a picture recipe layer can draw.</summary>
public enum PictureShape
{
    Fill,
    Rect,
    Ellipse,
}

/// <summary>How a layer is coloured: one colour, a linear gradient between two points, or a radial gradient around a centre.</summary>
public enum PaintKind
{
    Solid,
    Linear,
    Radial,
}

/// <summary>One colour stop of a gradient, at a place from 0 to 1.</summary>
public readonly record struct GradientStop(float At, Color Color);

/// <summary>
/// One layer of a picture recipe, in canvas pixels from the top-left corner: its shape (a rectangle with an optional corner radius,
/// or an ellipse by centre and radii; a fill covers the canvas), its paint and its opacity, optionally kept within an ellipse
/// (<see cref="WithinRadii"/> above zero), so a shape can be cut to another without painting outside it.
/// </summary>
public sealed record PictureLayer(
    PictureShape Shape,
    RectF Rect,
    float Radius,
    Vector2 Center,
    Vector2 Radii,
    PaintKind Paint,
    Color Color,
    Vector2 From,
    Vector2 To,
    float GradientRadius,
    IReadOnlyList<GradientStop> Stops,
    float Opacity,
    bool Erase = false,
    Vector2 WithinCenter = default,
    Vector2 WithinRadii = default);
