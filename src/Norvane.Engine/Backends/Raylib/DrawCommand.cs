using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The kinds of recorded draw calls.</summary>
internal enum DrawOp
{
    FillRect,
    Text,
    Quad,
    Glyph,
    ClipPush,
    ClipPop,
}

/// <summary>One recorded draw call; frames are compared command by command to skip redrawing an unchanged picture.</summary>
internal readonly partial record struct DrawCommand(DrawOp Op, RectF Rect, Color Color, string? Text = null, float Size = 0f, InterfaceDraw Interface = default)
{
    public static DrawCommand Fill(RectF rect, Color color) => new(DrawOp.FillRect, rect, color);

    public static DrawCommand Label(string text, Vector2 position, float size, Color color) =>
        new(DrawOp.Text, new RectF(position.X, position.Y, 0f, 0f), color, text, size);
}
