using Norvane.Engine.Text;

namespace Norvane.Engine.Backends.Headless;

/// <summary>Fixed advances without a font: wide characters one em, every other half an em, so layout is the same on every machine.</summary>
public sealed class HeadlessGlyphs : IGlyphMetrics
{
    public static readonly HeadlessGlyphs Instance = new();

    public float Advance(int codepoint, float size) => LineBreakRules.IsWide(codepoint) ? size : size * 0.5f;
}
