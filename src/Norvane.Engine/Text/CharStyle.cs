using Norvane.Engine.Rendering;

namespace Norvane.Engine.Text;

/// <summary>The markup that applies to one character: an optional colour and bold.</summary>
public readonly record struct CharStyle(bool HasColor, Color Color, bool Bold)
{
    /// <summary>The character's colour, or the label's own when the markup sets none.</summary>
    public Color ColorOr(Color fallback) => HasColor ? Color : fallback;
}
