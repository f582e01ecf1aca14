namespace Norvane.Engine.Text;

/// <summary>Where the block of lines sits down its box.</summary>
public enum TextVerticalAlignment
{
    Top,
    Middle,
    Bottom,
}
