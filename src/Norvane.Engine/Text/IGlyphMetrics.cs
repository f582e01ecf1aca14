namespace Norvane.Engine.Text;

/// <summary>How far the pen moves for one character of the font, so layout measures exactly what is drawn.</summary>
public interface IGlyphMetrics
{
    /// <summary>The advance of a code point at a size in pixels.</summary>
    float Advance(int codepoint, float size);
}
