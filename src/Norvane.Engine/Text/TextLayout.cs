namespace Norvane.Engine.Text;

/// <summary>A text laid out in lines: where each character's pen starts, in a space whose origin is the top left of the first line and whose y points down.</summary>
public sealed class TextLayout
{
    public static readonly TextLayout Empty = new(Array.Empty<LaidOutGlyph>(), Array.Empty<TextLine>(), 0f, 0f, 0f, 0f);

    public TextLayout(LaidOutGlyph[] glyphs, TextLine[] lines, float fontSize, float lineHeight, float width, float height)
    {
        Glyphs = glyphs;
        Lines = lines;
        FontSize = fontSize;
        LineHeight = lineHeight;
        Width = width;
        Height = height;
    }

    /// <summary>Every character of the plain text except line breaks, in text order.</summary>
    public LaidOutGlyph[] Glyphs { get; }

    public TextLine[] Lines { get; }

    public float FontSize { get; }

    /// <summary>The height of one line box, spacing between lines not included.</summary>
    public float LineHeight { get; }

    /// <summary>The widest line, trailing spaces not counted.</summary>
    public float Width { get; }

    /// <summary>All lines with the spacing between them.</summary>
    public float Height { get; }
}
