using System.Numerics;

namespace Norvane.Engine.Rendering;

/// <summary>
/// One textured quad for the backend: a rectangle of a texture (UV from 0 to 1, top-left origin) mapped onto four corners
/// in target pixels (top-left origin, y down), tinted, drawn with a material (null for the plain sprite shader), a mask test and a blend mode.
/// </summary>
public readonly record struct SpriteQuad(
    Texture2D Texture,
    RectF Uv,
    Vector2 TopLeft,
    Vector2 TopRight,
    Vector2 BottomRight,
    Vector2 BottomLeft,
    Color Color,
    Material? Material = null,
    SpriteMaskInteraction Mask = SpriteMaskInteraction.None,
    BlendMode Blend = BlendMode.Alpha);
