namespace Norvane.Engine.Text;

/// <summary>Where each line sits across its box.</summary>
public enum TextHorizontalAlignment
{
    Left,
    Center,
    Right,
}
