namespace Norvane.Engine.Rendering;

/// <summary>A rectangle in pixels or normalised units, from its top-left corner.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;

    public float YMax => Y + Height;
}
