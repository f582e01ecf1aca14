/*
 * Places characters on lines in one greedy pass and searches for a font size by repeating that
 * pass. Layout remembers the latest allowed break in the current line, and when a character
 * overflows it closes the line there and moves the glyphs after it to the next. FitFontSize
 * bisects over sizes, asking Fits to lay the text out at each. All state is local to a call.
 */
using System.Text;

namespace Norvane.Engine.Text;

/// <summary>Lays a rich text out in lines, breaking where the line-break rules allow, and finds the size that fits a box.</summary>
public static class TextLayouter
{
    /// <summary>A line box is this many times the font size.</summary>
    public const float LineHeightFactor = 1.2f;

    /// <summary>Bold characters are drawn twice this share of the size apart, and advance as much further.</summary>
    public const float BoldExtra = 0.04f;

    /// <summary>
    /// Slack for float rounding, so that text measuring exactly the box width neither wraps nor
    /// fails to fit.
    /// </summary>
    private const float Tolerance = 0.001f;

    public static TextLayout Layout(RichText text, in TextLayoutSettings settings, IGlyphMetrics metrics)
    {
        var size = settings.FontSize;
        var lineHeight = size * LineHeightFactor;
        var plain = text.Plain;
        if (plain.Length == 0)
        {
            return new TextLayout(Array.Empty<LaidOutGlyph>(), Array.Empty<TextLine>(), size, lineHeight, 0f, 0f);
        }
        var glyphs = new List<LaidOutGlyph>(plain.Length);
        var lines = new List<TextLine>();
        var pitch = lineHeight + settings.LineSpacing;
        var lineStart = 0;
        var breakAt = -1;
        var previous = -1;
        var x = 0f;
        for (var i = 0; i < plain.Length;)
        {
            // An unpaired surrogate decodes to the replacement character and still uses one unit,
            // so the loop always advances.
            Rune.DecodeFromUtf16(plain.AsSpan(i), out var rune, out var units);
            var c = rune.Value;
            var at = i;
            i += units;
            if (c == '\n')
            {
                EndLine(glyphs, lines, lineStart, glyphs.Count, pitch);
                lineStart = glyphs.Count;
                breakAt = -1;
                previous = -1;
                x = 0f;
                continue;
            }
            if (c == '\r')
            {
                // Makes no glyph and leaves previous alone, so "\r\n" ends one line only.
                continue;
            }
            var advance = c == '\t' ? metrics.Advance(' ', size) * 4f : metrics.Advance(c, size);
            if (settings.Bold || text.Styles[at].Bold)
            {
                advance += size * BoldExtra;
            }
            // A break is kept as the index of the glyph that would open the next line, here the
            // one about to be added.
            if (glyphs.Count > lineStart && previous >= 0 && LineBreakRules.CanBreakBetween(previous, c))
            {
                breakAt = glyphs.Count;
            }
            // Spaces never wrap and may run past the edge. A line's first glyph doesn't either, so
            // a width too small for one character still gets one per line.
            if (settings.Wrap && glyphs.Count > lineStart && !LineBreakRules.IsSpace(c) && x + advance > settings.MaxWidth + Tolerance)
            {
                // With advances of 10 and a width of 45, "ab cd" overflows at d; the break at 3
                // ends the line after the space, and c moves to x 0. Without a break the word is
                // split before the current character.
                var start = breakAt > lineStart ? breakAt : glyphs.Count;
                EndLine(glyphs, lines, lineStart, start, pitch);
                x = 0f;
                // The finished line is already in the list, so its count is now the index of the
                // new line.
                for (var g = start; g < glyphs.Count; g++)
                {
                    glyphs[g] = glyphs[g] with { X = x, Line = lines.Count };
                    x += glyphs[g].Advance;
                }
                lineStart = start;
                breakAt = -1;
            }
            glyphs.Add(new LaidOutGlyph(at, c, x, advance, lines.Count));
            x += advance;
            previous = c;
        }
        // Closes the last line, which is empty when the text ends in a line break.
        EndLine(glyphs, lines, lineStart, glyphs.Count, pitch);
        var width = 0f;
        foreach (var line in lines)
        {
            width = Math.Max(width, line.Width);
        }
        var height = lines.Count * lineHeight + (lines.Count - 1) * settings.LineSpacing;
        return new TextLayout(glyphs.ToArray(), lines.ToArray(), size, lineHeight, width, height);
    }

    /// <summary>The largest size from <paramref name="min"/> to <paramref name="max"/> whose layout fits the box, on a grid of half a pixel; the minimum when none does.</summary>
    public static float FitFontSize(RichText text, TextLayoutSettings settings, float min, float max, float boxWidth, float boxHeight, IGlyphMetrics metrics)
    {
        // An empty or reversed range yields the minimum without a layout.
        if (max <= min || Fits(text, settings with { FontSize = max }, boxWidth, boxHeight, metrics))
        {
            return Math.Max(min, max);
        }
        // Sizes in half pixels; the lowest step stands for the minimum itself.
        var low = (int)MathF.Ceiling(min * 2f);
        // Rounding inwards keeps each step within range: 10.3 to 20.7 gives steps 21 to 41, sizes
        // 10.5 to 20.5.
        var high = (int)MathF.Floor(max * 2f);
        if (low > high || !Fits(text, settings with { FontSize = low / 2f }, boxWidth, boxHeight, metrics))
        {
            return min;
        }
        // Step low is known to fit throughout, and the search counts on smaller sizes fitting
        // whenever a larger one does.
        while (low < high)
        {
            // Rounds up, because with low 20 and high 21 rounding down would pick 20 again and
            // never end.
            var middle = (low + high + 1) / 2;
            if (Fits(text, settings with { FontSize = middle / 2f }, boxWidth, boxHeight, metrics))
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }
        return Math.Max(min, low / 2f);
    }

    private static bool Fits(RichText text, in TextLayoutSettings settings, float boxWidth, float boxHeight, IGlyphMetrics metrics)
    {
        // Wrapping alone doesn't bound the width: it may be off, or one character may be wider
        // than the box.
        var layout = Layout(text, settings with { MaxWidth = boxWidth }, metrics);
        return layout.Width <= boxWidth + Tolerance && layout.Height <= boxHeight + Tolerance;
    }

    /// <summary>
    /// Takes the glyphs from the first index up to but not including the second. The width ends at
    /// the last one that isn't a space, and is 0 if there is none.
    /// </summary>
    private static void EndLine(List<LaidOutGlyph> glyphs, List<TextLine> lines, int from, int to, float pitch)
    {
        var width = 0f;
        for (var g = to - 1; g >= from; g--)
        {
            if (!LineBreakRules.IsSpace(glyphs[g].Codepoint))
            {
                width = glyphs[g].X + glyphs[g].Advance;
                break;
            }
        }
        // The count before adding is this line's index, which times the pitch gives its top.
        lines.Add(new TextLine(from, to - from, width, lines.Count * pitch));
    }
}
