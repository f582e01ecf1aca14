namespace Norvane.Engine.Text;

/// <summary>One line: its characters' range in <see cref="TextLayout.Glyphs"/>, its width and the y of its top.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Width, float Top);
