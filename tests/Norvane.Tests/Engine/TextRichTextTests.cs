/*
 * Checks how RichTextParser splits a source string into plain text and styles. Parse gives one
 * style per shown character, so the tests read a style by its position in Plain. VisibleLength
 * must agree with Parse on what counts as a tag, and TryParseColor is tested apart from the tags
 * that carry its values.
 */
using System.Text.RegularExpressions;
using Norvane.Engine.Rendering;
using Norvane.Engine.Text;

namespace Norvane.Tests.Engine;

public sealed class TextRichTextTests
{
    /// <summary>
    /// A tag needs a letter right after "&lt;" or "&lt;/" and runs to the next "&gt;", even over a
    /// line break or another "&lt;". So "&lt;b&lt;i&gt;" is a single tag, while "&lt;#ff0000&gt;"
    /// and "&lt;/ x&gt;" stay as text. Unknown and unmatched tags are dropped too.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("plain", "plain")]
    [InlineData("<b>你好</b>世界", "你好世界")]
    [InlineData("<color=#ff0000>红</color>", "红")]
    [InlineData("<size=40>x</size><unknown a=1>y", "xy")]
    [InlineData("a < b", "a < b")]
    [InlineData("<#ff0000>x", "<#ff0000>x")]
    [InlineData("1 </b> 2", "1  2")]
    [InlineData("<b><color=red>粗</color></b>体\n下一行", "粗体\n下一行")]
    [InlineData("<i>unclosed", "unclosed")]
    [InlineData("<<b>x", "<x")]
    [InlineData("<b<i>z", "z")]
    [InlineData("a<b", "a<b")]
    [InlineData("</ x> <a\n>y", "</ x> y")]
    [InlineData("x</>y<", "x</>y<")]
    public void EveryTagOfTheTagPatternIsMarkupAndTheRestIsShown(string source, string shown)
    {
        var parsed = RichTextParser.Parse(source);

        Assert.Equal(shown, parsed.Plain);
        Assert.Equal(parsed.Plain.Length, parsed.Styles.Length);
        Assert.Equal(shown.Length, RichTextParser.VisibleLength(source));
        // The pattern is a second, independent measure of the visible length; a change to the tag
        // rules must keep both in step.
        Assert.Equal(Regex.Replace(source, @"<\/?[a-zA-Z][^>]*>", "").Length, RichTextParser.VisibleLength(source));
    }

    [Fact]
    public void ColourTagsNestAndBoldCountsItsOpenings()
    {
        var parsed = RichTextParser.Parse("<color=red>a<color=#0000FF80>b<b>c</b></color>d</color>e");

        Assert.Equal("abcde", parsed.Plain);
        Assert.Equal(new Color(1f, 0f, 0f), parsed.Styles[0].Color);
        Assert.Equal(new Color(0f, 0f, 1f, 128 / 255f), parsed.Styles[1].Color);
        Assert.True(parsed.Styles[2].Bold);
        Assert.False(parsed.Styles[1].Bold);
        // The first closing tag ends the blue and brings back the red around it; the second leaves
        // "e" without a colour.
        Assert.Equal(new Color(1f, 0f, 0f), parsed.Styles[3].Color);
        Assert.False(parsed.Styles[4].HasColor);
    }

    /// <summary>
    /// Short forms double each digit, so the 8 in "#f008" becomes 0x88. Quotes around a value are
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData("#fff", 1f, 1f, 1f, 1f)]
    [InlineData("#f008", 1f, 0f, 0f, 0x88 / 255f)]
    [InlineData("\"#336699\"", 0x33 / 255f, 0x66 / 255f, 0x99 / 255f, 1f)]
    [InlineData("yellow", 1f, 1f, 0f, 1f)]
    public void ColourValuesReadHexAndNames(string text, float r, float g, float b, float a)
    {
        Assert.True(RichTextParser.TryParseColor(text, out var color));
        Assert.Equal(new Color(r, g, b, a), color);
    }

    [Fact]
    public void AColourThatDoesNotParseLeavesTheColourAsItWas()
    {
        // The failed tag still pairs with the first closing tag. If it did not, that tag would end
        // the red and "c" would lose its colour.
        var parsed = RichTextParser.Parse("<color=red>a<color=nope>b</color>c</color>");

        Assert.All(parsed.Styles, s => Assert.Equal(new Color(1f, 0f, 0f), s.Color));
    }

    [Fact]
    public void WithoutRichTextTagsAreShownAsTheyAre()
    {
        Assert.Equal("<b>x</b>", RichTextParser.Parse("<b>x</b>", richText: false).Plain);
    }
}
