namespace Norvane.Engine.Text;

/// <summary>One laid-out character: its index in the plain text, its code point and its pen position in its line.</summary>
public readonly record struct LaidOutGlyph(int Index, int Codepoint, float X, float Advance, int Line);
