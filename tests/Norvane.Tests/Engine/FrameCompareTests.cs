/*
 * Pins down when DrawCommand takes a new command or frame to look like the shown one, and when
 * SpriteEffects takes a material to be at rest. LooksLike compares two commands, LookAlike two
 * lists, and ChangesSlightly two lists with a wider margin; the new side comes first and the shown
 * one is the argument after it. The Quad helper makes a square ten pixels wide, so a case is given
 * by its shift and its colour alone. The later tests cover Invisible and the keywords that effects
 * switch on.
 */
using System.Numerics;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

public sealed class FrameCompareTests
{
    private static readonly Texture2D Picture = new(4, 4);

    private static SpriteQuad Quad(float x, Color color) =>
        new(Picture, new RectF(0f, 0f, 1f, 1f), new(x, 0f), new(x + 10f, 0f), new(x + 10f, 10f), new(x, 10f), color);

    /// <summary>
    /// The limit for a shift lies between 0.1 and 0.34 pixel. A red of 1 - 0.1/255 is 254.9 in byte
    /// steps and rounds to 255, while 254/255 is a full step away.
    /// </summary>
    public static TheoryData<string, float, Color, bool> Changes => new()
    {
        { "unchanged", 0f, Color.White, true },
        { "drifted a tenth of a pixel", 0.1f, Color.White, true },
        { "moved a third of a pixel", 0.34f, Color.White, false },
        { "a colour change that rounds to the same byte", 0f, Color.White with { R = 1f - 0.1f / 255f }, true },
        { "a colour one step darker", 0f, Color.White with { R = 254f / 255f }, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AQuadLooksLikeTheShownOneWhileItsCornersStayWithinAQuarterPixelAndItsColourBytesMatch(string change, float dx, Color color, bool alike)
    {
        var shown = DrawCommand.Draw(Quad(100f, Color.White));
        Assert.True(DrawCommand.Draw(Quad(100f + dx, color)).LooksLike(shown) == alike, change);
    }

    [Fact]
    public void AFrameDriftingASmallStepEachFrameLooksAlikeUntilItsDriftFromTheShownFrameIsVisible()
    {
        // Compared with the picture on screen, not the last frame: small steps add up and are drawn once they show.
        List<DrawCommand> shown = [DrawCommand.Draw(Quad(0f, Color.White))];
        var redrawnAt = new List<int>();
        // Each step is 0.05 pixel, so frame 5 stands 0.25 from the shown one and is drawn. It then
        // becomes the shown frame, and the next quarter is reached at frame 10.
        for (var frame = 1; frame <= 20; frame++)
        {
            List<DrawCommand> next = [DrawCommand.Draw(Quad(frame * 0.05f, Color.White))];
            if (!DrawCommand.LookAlike(next, shown))
            {
                redrawnAt.Add(frame);
                shown = next;
            }
        }
        Assert.Equal([5, 10, 15, 20], redrawnAt);
    }

    /// <summary>
    /// Alpha 251 is four steps below 255 and still slight, 250 is five and no longer so. For a
    /// shift the limit lies between 0.9 and 1.5 pixels.
    /// </summary>
    public static TheoryData<string, float, Color, bool> SlightChanges => new()
    {
        { "drifted under a pixel", 0.9f, Color.White, true },
        { "moved a pixel and a half", 1.5f, Color.White, false },
        { "faded by four steps", 0f, Color.White with { A = 251f / 255f }, true },
        { "faded by five steps", 0f, Color.White with { A = 250f / 255f }, false },
    };

    [Theory]
    [MemberData(nameof(SlightChanges))]
    public void AFrameChangesSlightlyWhileItsQuadsMoveUnderAPixelAndTheirColoursAFewSteps(string change, float dx, Color color, bool slight)
    {
        var texture = new Texture2D(2, 2);
        // The second quad has a texture of its own, so its pixels can change below without
        // touching the first quad.
        List<DrawCommand> shown = [DrawCommand.Draw(Quad(0f, Color.White)), DrawCommand.Draw(Quad(100f, Color.White) with { Texture = texture })];
        List<DrawCommand> next = [DrawCommand.Draw(Quad(dx, color)), shown[1]];
        Assert.True(DrawCommand.ChangesSlightly(next, shown) == slight, change);
        // Any other change is no slight one, however small the rest.
        texture.SetPixel(0, 0, Color.Black);
        texture.Apply();
        // The command has to be built again after Apply: shown[1] still stands for the texture's
        // earlier pixels, and the difference between the two is what the next check needs.
        next[1] = DrawCommand.Draw(Quad(100f, Color.White) with { Texture = texture });
        Assert.False(DrawCommand.ChangesSlightly(next, shown), change);
        // One command more than the shown frame, though the first two are the very same.
        Assert.False(DrawCommand.ChangesSlightly([.. shown, shown[0]], shown));
    }

    [Fact]
    public void ACommandOfAnotherKindOrATextureOfAnotherVersionNeverLooksAlike()
    {
        var texture = new Texture2D(2, 2);
        var quad = Quad(0f, Color.White) with { Texture = texture };
        var shown = DrawCommand.Draw(quad);
        Assert.False(DrawCommand.Mask(quad, 0.5f).LooksLike(shown));
        texture.SetPixel(0, 0, Color.Black);
        texture.Apply();
        // The quad is the one shown was made from; just the pixels of its texture have changed
        // since, and that is enough to tell the commands apart.
        Assert.False(DrawCommand.Draw(quad).LooksLike(shown));
        Assert.False(DrawCommand.LookAlike([shown, shown], [shown]));
    }

    [Fact]
    public void OnlyAFullyTransparentQuadThroughTheSpriteShaderIsLeftOut()
    {
        var clear = Quad(0f, Color.Clear);
        Assert.True(DrawCommand.Invisible(clear));
        Assert.True(DrawCommand.Invisible(clear with { Material = new Material(ShaderLibrary.SpriteShader), Blend = BlendMode.Additive }));
        Assert.False(DrawCommand.Invisible(Quad(0f, Color.Black with { A = 1f / 255f })));
        // Another shader may draw where the tint is transparent.
        Assert.False(DrawCommand.Invisible(clear with { Material = new Material(ImageEffectShaders.Vignette) }));
    }

    public static TheoryData<string, float> Effects => new()
    {
        { SpriteEffects.FadeAmount, 0.2f },
        { SpriteEffects.ChromAberrAmount, 0.5f },
        { SpriteEffects.GhostBlend, 1f },
        { SpriteEffects.HitEffectBlend, 0.3f },
        { SpriteEffects.Glow, 2f },
    };

    [Theory]
    [MemberData(nameof(Effects))]
    public void ASpriteMaterialIsAtRestOnlyWhileEveryEffectIsAtZero(string effect, float strength)
    {
        var material = new Material(ShaderLibrary.SpriteShader);
        // Neither value is zero, yet the material is at rest and has no active keyword: on their
        // own these two switch on no effect.
        material.SetFloat(SpriteEffects.GlowGlobal, 3f);
        material.SetFloat(SpriteEffects.GhostColorBoost, 1f);
        Assert.True(SpriteEffects.AtRest(material));
        Assert.Empty(SpriteEffects.ActiveKeywords(material));
        material.SetFloat(effect, strength);
        Assert.False(SpriteEffects.AtRest(material));
        // Only the effect in use is compiled in, beside the keyword that brings in the effects at all.
        var keywords = SpriteEffects.ActiveKeywords(material);
        Assert.Equal(2, keywords.Count);
        Assert.Equal(SpriteEffects.Keyword, keywords[0]);
        // The newline after the name makes the whole keyword match, so a longer one that begins
        // alike doesn't count. Carriage returns are taken out so that the line endings of the
        // shader source don't matter.
        Assert.Contains("#ifdef " + keywords[1] + "\n", SpriteEffects.Glsl.Replace("\r", "", StringComparison.Ordinal), StringComparison.Ordinal);
        // Back at zero the material is at rest again, so the answer follows the present values and
        // not what was set before.
        material.SetFloat(effect, 0f);
        Assert.True(SpriteEffects.AtRest(material));
    }
}
