/*
 * Checks how parsed rich text is broken into lines, measured and fitted to a box. Text passes
 * through RichTextParser.Parse and then TextLayouter with the fixed advances of HeadlessGlyphs, so
 * expected widths come from counting characters. Layout does both steps at the shared size, and
 * LineTexts turns the resulting glyph ranges back into strings to compare.
 */
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Text;

namespace Norvane.Tests.Engine;

// Headless advances: half an em for Latin, one em for wide characters; at size 20 that is 10 and 20.
public sealed class TextLayoutTests
{
    private const float Size = 20f;

    /// <summary>
    /// A trailing space may overhang: "aaa bbb " is 80 wide, yet stays on a 75 line because its
    /// visible part is 70. At width 40, "你好" would fit, but "。" may not open a line, so "好" moves
    /// down with it. A word wider than the line is cut by letters, three to a 35 line.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb ", "ccc" })]
    [InlineData("你好世界和平", 50f, new[] { "你好", "世界", "和平" })]
    [InlineData("你好。世界", 40f, new[] { "你", "好。", "世界" })]
    [InlineData("「你好」世界", 80f, new[] { "「你好」", "世界" })]
    [InlineData("你「好」", 60f, new[] { "你", "「好」" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("Hello世界", 60f, new[] { "Hello", "世界" })]
    [InlineData("well-known", 60f, new[] { "well-", "known" })]
    [InlineData("a\nb", 1000f, new[] { "a", "b" })]
    [InlineData("ab\n\ncd", 1000f, new[] { "ab", "", "cd" })]
    public void LinesBreakAfterSpacesBetweenIdeographsAndNeverAroundClosingOrOpeningMarks(string text, float width, string[] lines)
    {
        var layout = Layout(text, width);

        Assert.Equal(lines, LineTexts(text, layout));
    }

    [Fact]
    public void LinesMeasureWithoutTrailingSpacesAndStackByLineHeightAndSpacing()
    {
        var layout = TextLayouter.Layout(RichTextParser.Parse("aaa bbb ccc"), new TextLayoutSettings(Size, 75f, LineSpacing: 6f), HeadlessGlyphs.Instance);

        Assert.Equal(70f, layout.Lines[0].Width);
        Assert.Equal(30f, layout.Lines[1].Width);
        Assert.Equal(Size * TextLayouter.LineHeightFactor + 6f, layout.Lines[1].Top);
        // Spacing lies between lines only, so two lines add it once.
        Assert.Equal(2 * Size * TextLayouter.LineHeightFactor + 6f, layout.Height);
        Assert.Equal(70f, layout.Width);
    }

    [Fact]
    public void GlyphsKeepTheirIndexInTheTextWithoutTagsAndBoldAdvancesFurther()
    {
        var layout = Layout("<b>ab</b>\nc", 1000f);

        // The line break holds index 2 in the plain text but yields no glyph.
        Assert.Equal(new[] { 0, 1, 3 }, layout.Glyphs.Select(g => g.Index));
        Assert.Equal(10f + Size * TextLayouter.BoldExtra, layout.Glyphs[1].X);
        Assert.Equal(1, layout.Glyphs[2].Line);
    }

    [Fact]
    public void WithoutWrappingOnlyLineBreaksEndLines()
    {
        var layout = TextLayouter.Layout(RichTextParser.Parse("aaa bbb ccc"), new TextLayoutSettings(Size, 20f, Wrap: false), HeadlessGlyphs.Instance);

        Assert.Single(layout.Lines);
        Assert.Equal(110f, layout.Width);
    }

    /// <summary>
    /// Four wide glyphs need 4 × size on one line, so a width of 80 gives 20. The last row returns
    /// the lower limit although four stacked glyphs do not fit its height.
    /// </summary>
    [Theory]
    [InlineData(80f, 30f, 20f)]
    [InlineData(1000f, 1000f, 40f)]
    [InlineData(10f, 10f, 10f)]
    public void AutoSizeTakesTheLargestSizeThatFitsTheBoxWithinTheLimits(float boxWidth, float boxHeight, float expected)
    {
        var size = TextLayouter.FitFontSize(RichTextParser.Parse("你好世界"), new TextLayoutSettings(40f, boxWidth), 10f, 40f, boxWidth, boxHeight, HeadlessGlyphs.Instance);

        Assert.Equal(expected, size);
    }

    private static TextLayout Layout(string text, float width) =>
        TextLayouter.Layout(RichTextParser.Parse(text), new TextLayoutSettings(Size, width), HeadlessGlyphs.Instance);

    private static string[] LineTexts(string source, TextLayout layout)
    {
        // Glyph indexes count characters without tags, so they must look up the plain text, not
        // the source.
        var plain = RichTextParser.Parse(source).Plain;
        return layout.Lines.Select(line => string.Concat(
            layout.Glyphs.Skip(line.FirstGlyph).Take(line.GlyphCount).Select(g => plain[g.Index]))).ToArray();
    }
}
