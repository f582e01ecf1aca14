/*
 * Checks which glyphs a text label sends to the backend and which font size it picks. Each test
 * sets up the shared label, a 400 × 100 box at size 20, and the drawing tests step the engine
 * before comparing Drawn with the expected glyph order. The auto-sizing test reads the label's
 * measurements without a step.
 */
using Norvane.Engine.UI;

namespace Norvane.Tests.Engine;

public sealed class UITextLabelTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly Text text;

    public UITextLabelTests()
    {
        var canvas = UITests.Canvas(eventSystem: false);
        text = UITests.Add<Text>("Label", canvas.Transform, new(500f, 500f), new(400f, 100f));
        text.FontSize = 20f;
    }

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(Text.NoVisibleLimit, "abcd")]
    [InlineData(4, "abc")]
    [InlineData(3, "ab")]
    [InlineData(0, "")]
    public void OnlyTheFirstVisibleCharactersOfTheTextWithoutTagsAreDrawn(int max, string drawn)
    {
        // Without tags, known or unknown, this is "ab cd", five characters. The space uses up the
        // limit but draws no glyph, so a limit of 4 shows "abc" and 3 shows "ab".
        text.Value = "<color=#ff0000>ab</color> c<unknown>d";
        text.MaxVisibleCharacters = max;

        engine.Step();

        Assert.Equal(5, text.CharacterCount);
        Assert.Equal(drawn, Drawn());
    }

    [Fact]
    public void BoldOutlineAndUnderlayDrawTheGlyphAgainUnderTheFace()
    {
        // Bold doubles each pass, so a is drawn 2 + 16 + 2 = 20 times and the plain b 1 + 8 + 1 =
        // 10 times.
        text.Value = "<b>a</b>b";
        text.OutlineWidth = 2f;
        text.UnderlayEnabled = true;

        engine.Step();

        // Underlay (bold twice, plain once), outline in eight directions each, then the faces.
        Assert.Equal("aab" + new string('a', 16) + new string('b', 8) + "aab", Drawn());
    }

    [Fact]
    public void AFontMaterialsUnderlaySettingsReplaceTheLabelsOwn()
    {
        text.Value = "ab";
        text.UnderlayEnabled = true;
        var material = new Norvane.Engine.Rendering.Material(Text.FontShader);
        // Once a font material is set, its keyword decides: the label's own underlay is ignored
        // while on, and its being off does not stop the material's.
        text.FontMaterial = material;
        engine.Step();
        Assert.Equal("ab", Drawn());

        material.EnableKeyword(Text.UnderlayKeyword);
        material.SetColor(Text.UnderlayColorProperty, new Norvane.Engine.Rendering.Color(0f, 0f, 0f, 0.5f));
        text.UnderlayEnabled = false;
        engine.Step();
        Assert.Equal("abab", Drawn());
    }

    [Fact]
    public void AutoSizingShrinksTheTextUntilItFitsItsBox()
    {
        text.Value = "你好你好你好你好你好你好你好你好你好你好";
        text.EnableAutoSizing = true;
        text.FontSizeMin = 10f;
        text.FontSizeMax = 60f;

        // Twenty ideographs in a 400 × 100 box: at 40 a line holds ten and two lines of 48 fit; at 40.5 a third line is needed.
        Assert.Equal(40f, text.RenderedFontSize);
        Assert.Equal(2, text.LineCount);

        // Two ideographs at the maximum of 60 take 120 by 72 and fit, so the size must grow back
        // rather than stay at 40.
        text.Value = "你好";
        Assert.Equal(60f, text.RenderedFontSize);
    }

    /// <summary>
    /// Joins the last frame's code points in drawing order, so a step must have run since the label
    /// changed.
    /// </summary>
    private string Drawn() => string.Concat(engine.Backend.LastFrameGlyphs.Select(c => char.ConvertFromUtf32(c)));
}
