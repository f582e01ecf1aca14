using System.Numerics;
using Norvane.Engine.Rendering;

namespace Norvane.Engine.Backends.Raylib;

/// <summary>The kinds of recorded draw calls.</summary>
internal enum DrawOp
{
    FillRect,
    Text,
    BeginTarget,
    EndTarget,
    Quad,
    BeginMask,
    MaskQuad,
    EndMask,
    DrawTarget,
    Glyph,
    ClipPush,
    ClipPop,
    DrawTargetThrough,
}

/// <summary>One recorded draw call; frames are compared command by command to skip redrawing an unchanged picture.</summary>
/// <remarks>Textures and materials are compared by reference and by the version they had when the call was recorded.</remarks>
internal readonly partial record struct DrawCommand(DrawOp Op, RectF Rect, Color Color, string? Text = null, float Size = 0f)
{
    public SpriteQuad Quad { get; init; }

    public RenderTexture? Target { get; init; }

    /// <summary>For a target pass: whether it starts by clearing to <see cref="Color"/>.</summary>
    public bool Clear { get; init; }

    public int TextureVersion { get; init; }

    public long MaterialVersion { get; init; }

    /// <summary>For an interface glyph: its transform and code point.</summary>
    public InterfaceDraw Interface { get; init; }

    /// <summary>For a picture drawn through a shader: its material, compared by reference and by <see cref="MaterialVersion"/>.</summary>
    public Material? Material { get; init; }

    public static DrawCommand Fill(RectF rect, Color color) => new(DrawOp.FillRect, rect, color);

    public static DrawCommand Label(string text, Vector2 position, float size, Color color) =>
        new(DrawOp.Text, new RectF(position.X, position.Y, 0f, 0f), color, text, size);

    public static DrawCommand Begin(RenderTexture target, Color? clear) =>
        new(DrawOp.BeginTarget, default, clear ?? default) { Target = target, Clear = clear.HasValue };

    public static DrawCommand End() => new(DrawOp.EndTarget, default, default);

    public static DrawCommand Draw(in SpriteQuad quad) => new(DrawOp.Quad, default, quad.Color)
    {
        Quad = quad,
        TextureVersion = quad.Texture.Version,
        MaterialVersion = quad.Material?.Version ?? 0,
    };

    public static DrawCommand BeginMask() => new(DrawOp.BeginMask, default, default);

    public static DrawCommand Mask(in SpriteQuad quad, float alphaCutoff) =>
        new(DrawOp.MaskQuad, default, default, null, alphaCutoff) { Quad = quad, TextureVersion = quad.Texture.Version };

    public static DrawCommand EndMask() => new(DrawOp.EndMask, default, default);

    public static DrawCommand Show(RenderTexture source, RectF destination, Color tint) =>
        new(DrawOp.DrawTarget, destination, tint) { Target = source, TextureVersion = source.ContentVersion };
}
