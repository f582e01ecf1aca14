using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>What an interface draw call adds to a command: the transform to the window and the glyph drawn.</summary>
internal readonly record struct InterfaceDraw(Matrix3x2 Transform, int Codepoint);

internal readonly partial record struct DrawCommand
{
    public static DrawCommand Glyph(int codepoint, float size, Vector2 pen, Matrix3x2 transform, Color color) =>
        new(DrawOp.Glyph, new RectF(pen.X, pen.Y, 0f, 0f), color, Size: size) { Interface = new InterfaceDraw(transform, codepoint) };

    public static DrawCommand Clip(RectF rect) => new(DrawOp.ClipPush, rect, default);

    public static DrawCommand Unclip() => new(DrawOp.ClipPop, default, default);
}
