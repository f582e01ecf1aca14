namespace Norvane.Engine.Rendering;

/// <summary>How a sprite renderer fills its area: the sprite as it is, nine-sliced to a size, or tiled to a size.</summary>
public enum SpriteDrawMode
{
    Simple = 0,
    Sliced = 1,
    Tiled = 2,
}
