/*
 * Tests the ways a recorded command list is drawn with less work. UnseenDraws.Find is given a
 * frame and then answers by command index through Skips, SkipsClear and Shown; WindowPicture.Find
 * picks a target that can go straight onto the window; RaylibRenderer trims quads and chooses half
 * size; WholeChangePace holds frames back over time. Cases are named by strings, which switches
 * turn into commands. The last arm of those switches serves the cases without an arm of their own,
 * so a misspelt name would run that one instead.
 */
using System.Numerics;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

/// <summary>What the backend leaves out of a recorded frame's replay: draws nobody sees, and frames of a whole picture changing too often to see.</summary>
public sealed class FrameReplayTests
{
    private static readonly RenderTexture Stage = RecordedFrames.Stage;
    private static readonly RenderTexture Other = RecordedFrames.Other;
    private static readonly Material Material = new(ImageEffectShaders.Vignette);
    private static readonly RectF Whole = new(0f, 0f, 200f, 100f);

    private static DrawCommand Quad(float x) => RecordedFrames.Quad(x, 10f, 10f);

    /// <summary>
    /// Begin and End take an index each, so a pass with one draw fills three places. The case
    /// tables count on this: of two such passes, the second has its Begin at 3 and its draw at 4.
    /// </summary>
    private static DrawCommand[] Pass(RenderTexture target, Color? clear, params DrawCommand[] draws) =>
        [DrawCommand.Begin(target, clear), .. draws, DrawCommand.End()];

    // Each case: the frame, and the indices of the commands the replay leaves out.
    public static TheoryData<string, int[]> Frames => new()
    {
        { "a pass cleared over later", [0, 1, 2] },
        { "a pass drawn over without a clear", [] },
        { "a pass read before it is cleared over", [] },
        { "a pass read through a shader on the screen", [] },
        { "the last pass, kept for the next frame", [] },
        { "another target's clear", [] },
        { "an effect over a pass cleared over later", [0, 1, 2, 3, 4, 5, 6, 7, 8] },
        { "quads under a backdrop", [1, 2] },
        { "a mask under a backdrop", [1] },
        { "quads under a backdrop inside a clip", [] },
        { "a pass read only from under a backdrop, still kept for the next frame", [4] },
    };

    /// <summary>
    /// In the effect case commands 0 to 8 are three passes: the stage, a copy of it in Other, and
    /// that copy drawn back over the stage. The clears at 9 and 12 wipe both targets before the
    /// copies at 15 and 16 show them. In the mask case just the quad at 1 goes, and the mask's
    /// commands at 2 to 4 stay. The last arm is the pass read from under a backdrop: the copy at 4
    /// goes, but 0 to 2 stay, being the last pass into Other.
    /// </summary>
    private static DrawCommand[] Frame(string frame) => frame switch
    {
        // The stage's camera under a scene whose camera clears the screen: only the scene and the screen's copy are seen.
        "a pass cleared over later" => [.. Pass(Stage, Color.Black, Quad(1f)), .. Pass(Stage, Color.Black, Quad(2f)), DrawCommand.Show(Stage, Whole, Color.White)],
        "a pass drawn over without a clear" => [.. Pass(Stage, Color.Black, Quad(1f)), .. Pass(Stage, null, Quad(2f))],
        "a pass read before it is cleared over" =>
            [.. Pass(Stage, Color.Black, Quad(1f)), .. Pass(Other, Color.Black, DrawCommand.Show(Stage, Whole, Color.White)), .. Pass(Stage, Color.Black, Quad(2f))],
        "a pass read through a shader on the screen" => [.. Pass(Stage, Color.Black, Quad(1f)), DrawCommand.ShowThrough(Stage, Whole, Material), .. Pass(Stage, Color.Black, Quad(2f))],
        "the last pass, kept for the next frame" => Pass(Stage, Color.Black, Quad(1f)),
        "another target's clear" => [.. Pass(Stage, Color.Black, Quad(1f)), .. Pass(Other, Color.Black, Quad(2f))],
        // An effect under the scene: its copy and its pass go with the pass they read, as nothing sees them either.
        "an effect over a pass cleared over later" =>
            [.. Pass(Stage, Color.Black, Quad(1f)), .. Pass(Other, Color.Clear, DrawCommand.Show(Stage, Whole, Color.White)), .. Pass(Stage, null, DrawCommand.ShowThrough(Other, Whole, Material)),
             .. Pass(Other, Color.Clear, Quad(3f)), .. Pass(Stage, Color.Black, Quad(2f)), DrawCommand.Show(Stage, Whole, Color.White), DrawCommand.Show(Other, Whole, Color.White)],
        "quads under a backdrop" => Pass(Stage, Color.Black, Quad(1f), DrawCommand.Fill(Whole, Color.White), Backdrop, Quad(2f)),
        "quads under a backdrop inside a clip" => Pass(Stage, Color.Black, Quad(1f), DrawCommand.Clip(new RectF(0f, 0f, 50f, 50f)), Backdrop, DrawCommand.Unclip()),
        "a mask under a backdrop" => Pass(Stage, Color.Black, Quad(1f), DrawCommand.BeginMask(), DrawCommand.Mask(Quad(3f).Quad, 0.5f), DrawCommand.EndMask(), Backdrop, Quad(2f)),
        _ => [.. Pass(Other, Color.Black, Quad(1f)), .. Pass(Stage, Color.Black, DrawCommand.Show(Other, Whole, Color.White), Backdrop), DrawCommand.Show(Stage, Whole, Color.White)],
    };

    // A stand-in for the backend's test of an opaque picture over the whole target.
    private static readonly DrawCommand Backdrop = RecordedFrames.Quad(0f, 0f, 200f);

    /// <summary>
    /// Gives the rows a quad covers, or null when it hides nothing. It compares the width between
    /// the top corners with the target's and looks at neither the left edge nor the alpha, so a
    /// full-width quad in these cases has to be opaque and start at or left of column 0. The
    /// backdrop gives rows 0 to 200, the foot bar 80 to 110.
    /// </summary>
    private static (int Top, int Bottom)? Hides(SpriteQuad quad, RenderTexture target) =>
        quad.TopRight.X - quad.TopLeft.X >= target.Width ? ((int)quad.TopLeft.Y, (int)quad.BottomLeft.Y) : null;

    [Theory]
    [MemberData(nameof(Frames))]
    public void ADrawIsLeftOutOnlyWhenWhatItDrewIsClearedOrCoveredBeforeAnythingSeenReadsIt(string frame, int[] unseen)
    {
        var found = LeftOut(Frame(frame), draws => draws.Skips);
        Assert.True(unseen.SequenceEqual(found), $"{frame}: left out [{string.Join(", ", found)}]");
    }

    /// <summary>
    /// Find has to run before the predicate is asked, since the answers are about the whole frame.
    /// The indices come out in rising order, which the callers' SequenceEqual relies on.
    /// </summary>
    private static int[] LeftOut(DrawCommand[] commands, Func<UnseenDraws, Func<int, bool>> which)
    {
        var draws = new UnseenDraws();
        draws.Find([.. commands], Hides);
        return Enumerable.Range(0, commands.Length).Where(which(draws)).ToArray();
    }

    // Each case: the frame, and the indices of the passes whose clear the replay leaves out.
    public static TheoryData<string, int[]> Clears => new()
    {
        { "a backdrop over the clear", [0] },
        { "a backdrop inside a clip", [] },
        { "a backdrop over a pass without a clear", [] },
        { "an opaque picture over the whole clear", [3] },
        { "a picture cleared to no colour over the clear", [] },
        { "an opaque picture over part of the clear", [] },
        { "an opaque picture drawn see-through over the clear", [] },
    };

    /// <summary>
    /// The expected index is that of the Begin with the clear: 0 for a single pass, 3 when a pass
    /// into Other comes first. A copy hides the clear when its source was cleared to an opaque
    /// colour and its tint has full alpha; the last arm draws it at half alpha, where the black
    /// beneath would show through.
    /// </summary>
    private static DrawCommand[] ClearedFrame(string frame) => frame switch
    {
        "a backdrop over the clear" => Pass(Stage, Color.Black, Quad(1f), Backdrop, Quad(2f)),
        "a backdrop inside a clip" => Pass(Stage, Color.Black, DrawCommand.Clip(new RectF(0f, 0f, 50f, 50f)), Backdrop, DrawCommand.Unclip()),
        "a backdrop over a pass without a clear" => Pass(Stage, null, Backdrop),
        "an opaque picture over the whole clear" => [.. Pass(Other, Color.Black, Quad(1f)), .. Pass(Stage, Color.Black, DrawCommand.Show(Other, Whole, Color.White), Quad(2f))],
        "a picture cleared to no colour over the clear" => [.. Pass(Other, Color.Clear, Quad(1f)), .. Pass(Stage, Color.Black, DrawCommand.Show(Other, Whole, Color.White))],
        "an opaque picture over part of the clear" => [.. Pass(Other, Color.Black, Quad(1f)), .. Pass(Stage, Color.Black, DrawCommand.Show(Other, new RectF(0f, 0f, 100f, 100f), Color.White))],
        _ => [.. Pass(Other, Color.Black, Quad(1f)), .. Pass(Stage, Color.Black, DrawCommand.Show(Other, Whole, new Color(1f, 1f, 1f, 0.5f)))],
    };

    [Theory]
    [MemberData(nameof(Clears))]
    public void AClearIsLeftOutOnlyWhenAnOpaqueDrawOutsideAnyClipCoversTheWholeTarget(string frame, int[] skipped)
    {
        var found = LeftOut(ClearedFrame(frame), draws => draws.SkipsClear);
        Assert.True(skipped.SequenceEqual(found), $"{frame}: clears left out [{string.Join(", ", found)}]");
    }

    /// <summary>
    /// The picture is mapped whole onto the rectangle, 0 at the top and 1 at the foot, so a cut at
    /// some row has the texture coordinate (row - y) / height.
    /// </summary>
    private static DrawCommand Rect(float x, float y, float width, float height) =>
        DrawCommand.Draw(new SpriteQuad(RecordedFrames.Picture, new RectF(0f, 0f, 1f, 1f), new(x, y), new(x + width, y), new(x + width, y + height), new(x, y + height), Color.White));

    // Letterbox bars over the stage (200 x 100): 20 rows at the top, 20 at the foot.
    private static readonly DrawCommand TopBar = Rect(0f, 0f, 200f, 20f);
    /// <summary>
    /// Reaches past the stage on the left, the right and below, so a bar needn't match the target's
    /// edges to count.
    /// </summary>
    private static readonly DrawCommand FootBar = Rect(-5f, 80f, 210f, 30f);

    // Each case: the pass (the quad looked at comes first), and the rows and picture rows it is replayed over, or null when left out.
    public static TheoryData<string, float[]?> Bands => new()
    {
        { "a quad over both bars", [20f, 80f, 0.25f, 0.75f] },
        { "a quad upside down over both bars", [80f, 20f, 0.25f, 0.75f] },
        { "a quad under the top bar only", [20f, 80f, 0.25f, 1f] },
        { "a quad inside the foot bar", null },
        { "a quad drawn over the bars", [-10f, 110f, 0f, 1f] },
        { "bars inside a clip", [-10f, 110f, 0f, 1f] },
        { "bars not across the whole width", [-10f, 110f, 0f, 1f] },
        { "a band in the middle", [-10f, 110f, 0f, 1f] },
    };

    private static DrawCommand[] Banded(string pass)
    {
        // Runs from row -10 to 110, 120 rows in all. The bars leave rows 20 to 80 showing, which
        // are 30 and 90 rows down the quad, hence 0.25 and 0.75 in the picture.
        var tall = Rect(10f, -10f, 50f, 120f);
        // The picture's top is at row 110 here. The cut puts the top corners at 80, again 30 rows
        // in, so the coordinates stay 0.25 and 0.75 while the rows change places.
        var upsideDown = DrawCommand.Draw(tall.Quad with { TopLeft = new(10f, 110f), TopRight = new(60f, 110f), BottomRight = new(60f, -10f), BottomLeft = new(10f, -10f) });
        // The quad under the top bar only spans rows 0 to 80 and loses 20 of them, so its
        // coordinates run from 0.25 to 1. Bars 150 wide hide nothing by the measure of Hides. A
        // band across the middle leaves rows showing above and below it, and one quad can't be cut
        // to two pieces.
        return pass switch
        {
            "a quad upside down over both bars" => Pass(Stage, Color.Black, upsideDown, TopBar, FootBar),
            "a quad under the top bar only" => Pass(Stage, Color.Black, Rect(10f, 0f, 50f, 80f), TopBar, FootBar),
            "a quad inside the foot bar" => Pass(Stage, Color.Black, Rect(10f, 85f, 50f, 10f), TopBar, FootBar),
            "a quad drawn over the bars" => [DrawCommand.Begin(Stage, Color.Black), TopBar, FootBar, tall, DrawCommand.End()],
            "bars inside a clip" => Pass(Stage, Color.Black, tall, DrawCommand.Clip(new RectF(0f, 0f, 200f, 100f)), TopBar, FootBar, DrawCommand.Unclip()),
            "bars not across the whole width" => Pass(Stage, Color.Black, tall, Rect(0f, 0f, 150f, 20f), Rect(50f, 80f, 150f, 20f)),
            "a band in the middle" => Pass(Stage, Color.Black, tall, Rect(0f, 40f, 200f, 20f)),
            _ => Pass(Stage, Color.Black, tall, TopBar, FootBar),
        };
    }

    [Theory]
    [MemberData(nameof(Bands))]
    public void AQuadIsCutToTheRowsThatLaterOpaqueBandsFromTheTopOrTheFootLeaveShowing(string pass, float[]? shown)
    {
        var commands = Banded(pass);
        // Begin is command 0, so the quad looked at is 1, or 3 where both bars are drawn ahead of
        // it.
        var looked = pass == "a quad drawn over the bars" ? 3 : 1;
        var draws = new UnseenDraws();
        draws.Find([.. commands], Hides);
        // A quad with no row left is skipped altogether; Shown is asked just for one that still
        // has some.
        Assert.Equal(shown is null, draws.Skips(looked));
        if (shown is not null)
        {
            var quad = draws.Shown(commands[looked], looked).Quad;
            float[] found = [quad.TopLeft.Y, quad.BottomLeft.Y, quad.Uv.Y, quad.Uv.YMax];
            Assert.True(shown.Zip(found).All(p => Math.Abs(p.First - p.Second) < 1e-4f), $"{pass}: [{string.Join(", ", found)}]");
            // The cut must leave a rectangle: the top corners on one row, the bottom corners on
            // one row, and the right edge upright.
            Assert.Equal((quad.TopLeft.Y, quad.BottomLeft.Y, quad.TopRight.X), (quad.TopRight.Y, quad.BottomRight.Y, quad.BottomRight.X));
        }
    }

    // Each case: what the sprite material has, and whether what it draws keeps the picture's alpha (an opaque backdrop then covers).
    public static TheoryData<string, bool> SpriteMaterials => new()
    {
        { "nothing", true },
        { "an atlas rectangle", true },
        { "its effects at rest", true },
        { "a dissolve under way", false },
        { "a picture of its own", false },
        { "another shader", false },
    };

    [Theory]
    [MemberData(nameof(SpriteMaterials))]
    public void AMaterialKeepsTheSpritesAlphaOnlyThroughThePlainSpriteShader(string has, bool keeps)
    {
        var material = new Material(has == "another shader" ? ImageEffectShaders.Vignette : ShaderLibrary.SpriteShader);
        // "nothing" and "another shader" match no case here: the first leaves the sprite material
        // plain, the second differs by its shader alone.
        switch (has)
        {
            case "an atlas rectangle":
                material.EnableKeyword(SpriteAtlasUv.AtlasKeyword);
                break;
            case "its effects at rest" or "a dissolve under way":
                // The keyword by itself doesn't cost the alpha: with the fade at 0 it is kept, at
                // 0.3 it isn't.
                material.EnableKeyword(SpriteEffects.Keyword);
                material.SetFloat(SpriteEffects.FadeAmount, has == "a dissolve under way" ? 0.3f : 0f);
                break;
            case "a picture of its own":
                // One more texture is enough for the answer to be no, although the shader is still
                // the sprite shader.
                material.SetTexture("_NoiseTex", RecordedFrames.Picture);
                break;
        }
        Assert.Equal(keeps, SpriteEffects.KeepsAlpha(material));
    }

    // Each case: a frame on a window of the stage's size unless said, and whether the stage's passes go onto the window.
    public static TheoryData<string, bool> WindowPictures => new()
    {
        { "the screen's picture copied over the window, then the window's own drawing", true },
        { "the window drawn on before the copy", false },
        { "the copy tinted", false },
        { "the copy over part of the window", false },
        { "a window of another size", false },
        { "the picture's first pass not cleared to an opaque colour", false },
        { "the picture cleared again to a clear colour", false },
        { "the picture read by an effect", false },
        { "a pass into the picture after the copy", false },
    };

    [Theory]
    [MemberData(nameof(WindowPictures))]
    public void APictureGoesOntoTheWindowOnlyWhenAllItIsDrawnForIsItsOpaqueCopyOverTheWholeWindow(string frame, bool onWindow)
    {
        // The second pass has no clear and is part of the accepted case: later passes may draw
        // over the picture as long as it started from an opaque colour.
        DrawCommand[] passes = [.. Pass(Stage, Color.Black, Quad(1f)), .. Pass(Stage, null, Quad(2f))];
        var copy = DrawCommand.Show(Stage, Whole, Color.White);
        // The case with a transparent first clear has an opaque one after it and is refused all
        // the same. The last arm serves both the accepted case and the window of another size,
        // whose commands are equal.
        DrawCommand[] commands = frame switch
        {
            "the window drawn on before the copy" => [DrawCommand.Fill(Whole, Color.White), .. passes, copy],
            "the copy tinted" => [.. passes, DrawCommand.Show(Stage, Whole, new Color(1f, 1f, 1f, 0.5f))],
            "the copy over part of the window" => [.. passes, DrawCommand.Show(Stage, new RectF(0f, 0f, 100f, 100f), Color.White)],
            "the picture's first pass not cleared to an opaque colour" => [.. Pass(Stage, Color.Clear, Quad(1f)), .. passes, copy],
            "the picture cleared again to a clear colour" => [.. passes, .. Pass(Stage, Color.Clear, Quad(3f)), copy],
            "the picture read by an effect" => [.. passes, .. Pass(Other, Color.Black, DrawCommand.ShowThrough(Stage, Whole, Material)), copy],
            "a pass into the picture after the copy" => [.. passes, copy, .. Pass(Stage, null, Quad(3f))],
            _ => [.. passes, copy, DrawCommand.Fill(new RectF(0f, 0f, 10f, 10f), Color.White)],
        };
        // The copy is 200 wide, so it doesn't cover a window of 300.
        var width = frame == "a window of another size" ? 300 : Stage.Width;
        Assert.Equal(onWindow ? Stage : null, WindowPicture.Find([.. commands], width, Stage.Height));
    }

    // Pictures as rows of alphas: '.' transparent, 'o' half, '#' opaque.
    public static TheoryData<string, string[], RectF[]> Pictures => new()
    {
        { "a strip along its foot", ["........", "........", "........", "#o######"], [new RectF(0f, 0.25f, 1f, 0.75f)] },
        { "a dot in the middle, grown two pixels on each side", ["........", "...o....", "........", "........"], [new RectF(0.125f, 0f, 0.625f, 1f)] },
        { "wholly transparent", ["........", "........", "........", "........"], [] },
        {
            "two dots eight columns apart, in two parts",
            ["............", ".#..........", "............", "..........#."],
            [new RectF(0f, 0f, 4f / 12f, 1f), new RectF(8f / 12f, 0.25f, 4f / 12f, 0.75f)]
        },
        {
            "two dots seven columns apart, in one",
            ["..........", "#.........", "..........", "........#."],
            [new RectF(0f, 0f, 1f, 1f)]
        },
        {
            "a bar along the top and posts at the sides, cut three times",
            ["####################", .. Enumerable.Repeat("....................", 9), "#..................#"],
            [new RectF(0f, 0f, 1f, 3f / 11f), new RectF(0f, 8f / 11f, 3f / 20f, 3f / 11f), new RectF(17f / 20f, 8f / 11f, 3f / 20f, 3f / 11f)]
        },
    };

    /// <summary>
    /// Eight empty rows or columns between visible pixels split the picture, seven don't. Dots in
    /// columns 1 and 10 have eight between them; grown by two pixels and stopped at the edges they
    /// span columns 0..3 and 8..11. The bar and the posts are nine empty rows apart, and the posts
    /// eighteen columns from each other, which makes three parts.
    /// </summary>
    [Theory]
    [MemberData(nameof(Pictures))]
    public void APicturesVisiblePartsReachTwoPixelsPastTheirPixelsNotWhollyTransparentAndStayApart(string picture, string[] rows, RectF[] parts)
    {
        var width = rows[0].Length;
        var rgba = new byte[width * rows.Length * 4];
        for (var i = 0; i < rgba.Length / 4; i++)
        {
            // Colour in the transparent pixels too: only alpha counts.
            rgba[i * 4] = 200;
            // Four bytes a pixel with alpha last, and rows from the top: i / width is the row and
            // i % width the column. Half alpha is visible as much as full.
            rgba[i * 4 + 3] = rows[i / width][i % width] switch { '#' => 255, 'o' => 128, _ => 0 };
        }
        // SequenceEqual compares the order of the parts too, so the bar comes before the posts and
        // the left post before the right one.
        Assert.True(parts.SequenceEqual(RaylibRenderer.VisibleParts(rgba, width, rows.Length)), picture);
    }

    // A 100 x 100 quad whose picture shows only its lower half.
    public static TheoryData<string, float, float> Trims => new()
    {
        { "a plain quad", 50f, 100f },
        { "a quad turned upside down", 50f, 0f },
        { "a quad with a glow at work", 0f, 100f },
        { "a quad showing the picture's upper half only", float.NaN, float.NaN },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void AQuadIsCutToItsPicturesVisiblePartOnlyWhenItsTransparentPixelsBlendNothingIn(string quad, float top, float bottom)
    {
        var visible = new RectF(0f, 0.5f, 1f, 0.5f);
        // Upside down, the top corners are at 100 and the bottom ones at 0. The picture's lower
        // half then lies in rows 0 to 50, and the cut moves the top corners from 100 to 50.
        var (y0, y1) = quad == "a quad turned upside down" ? (100f, 0f) : (0f, 100f);
        var glow = new Material(ShaderLibrary.SpriteShader);
        // With a glow at work the quad stays whole, since the effect can add colour where the
        // picture itself is transparent.
        glow.EnableKeyword(SpriteEffects.Keyword);
        glow.SetFloat(SpriteEffects.Glow, 1f);
        var drawn = new SpriteQuad(RecordedFrames.Picture, quad == "a quad showing the picture's upper half only" ? new RectF(0f, 0f, 1f, 0.5f) : new RectF(0f, 0f, 1f, 1f),
            new(0f, y0), new(100f, y0), new(100f, y1), new(0f, y1), Color.White, quad == "a quad with a glow at work" ? glow : null);
        var trimmed = RaylibRenderer.Trimmed(drawn, visible);
        // NaN marks the case with nothing left: the quad shows the picture from 0 to 0.5 and the
        // visible part begins at 0.5. NaN equals nothing, itself included, so it takes IsNaN to
        // find it.
        if (float.IsNaN(top))
        {
            Assert.Null(trimmed);
            return;
        }
        Assert.NotNull(trimmed);
        var q = trimmed.Value;
        Assert.Equal((top, bottom), (q.TopLeft.Y, q.BottomLeft.Y));
        Assert.Equal((q.TopLeft.Y, q.BottomLeft.Y), (q.TopRight.Y, q.BottomRight.Y));
        Assert.Equal((0f, 100f), (q.TopLeft.X, q.TopRight.X));
        // The texture coordinates follow the corners, so every pixel left in samples where it did.
        Assert.Equal(top == 0f && bottom == 100f ? drawn.Uv : visible, q.Uv);
    }

    // A 1920 x 1080 picture (or the part given by the texture coordinates) drawn with the corners given, clockwise from the top left.
    public static TheoryData<string, RectF, Vector2[], bool> Shrinks => new()
    {
        { "at exactly half", new RectF(0f, 0f, 1f, 1f), [new(0f, 0f), new(960f, 0f), new(960f, 540f), new(0f, 540f)], true },
        { "smaller still, mirrored", new RectF(0f, 0f, 1f, 1f), [new(500f, 0f), new(20f, 0f), new(20f, 270f), new(500f, 270f)], true },
        { "a pixel wider than half", new RectF(0f, 0f, 1f, 1f), [new(0f, 0f), new(961f, 0f), new(961f, 540f), new(0f, 540f)], false },
        { "at half across but not down", new RectF(0f, 0f, 1f, 1f), [new(0f, 0f), new(960f, 0f), new(960f, 600f), new(0f, 600f)], false },
        { "turned a quarter, at half", new RectF(0f, 0f, 1f, 1f), [new(540f, 0f), new(540f, 960f), new(0f, 960f), new(0f, 0f)], true },
        { "turned a quarter, its sides taken the wrong way round", new RectF(0f, 0f, 1f, 1f), [new(960f, 0f), new(960f, 540f), new(0f, 540f), new(0f, 0f)], false },
        { "its left half at half", new RectF(0f, 0f, 0.5f, 1f), [new(0f, 0f), new(480f, 0f), new(480f, 540f), new(0f, 540f)], true },
        { "its left half at the whole picture's half", new RectF(0f, 0f, 0.5f, 1f), [new(0f, 0f), new(960f, 0f), new(960f, 540f), new(0f, 540f)], false },
    };

    /// <summary>
    /// The top edge is held against the picture's width and the side against its height, by length,
    /// so turning or mirroring the quad changes nothing. 1920 texels allow 960 pixels along the top
    /// and 1080 allow 540 down the side; the left half has 960 texels and allows 480. With the
    /// sides the wrong way round the top edge is 540 and fits, but the side is 960 and doesn't.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shrinks))]
    public void APictureIsDrawnAtHalfSizeWhenItsPartSpansNoMoreThanHalfItsTexelsAlongBothEdgesOfTheQuad(string drawn, RectF uv, Vector2[] corners, bool half)
    {
        var quad = new SpriteQuad(RecordedFrames.Picture, uv, corners[0], corners[1], corners[2], corners[3], Color.White);
        // The picture's size is passed on its own, so the small shared picture in the quad can
        // play the part of a large one.
        Assert.True(RaylibRenderer.DrawnAtHalfSize(quad, 1920, 1080) == half, drawn);
    }

    // Frames of the loop at 60 a second; each is (changed for its own picture, drawn whole, drawn whole or in a large part).
    public static TheoryData<string, (bool Changed, bool Whole, bool Large)[], int[]> Paces => new()
    {
        { "a whole picture changing frame after frame", Enumerable.Repeat((true, true, true), 8).ToArray(), [0, 2, 4, 6] },
        { "a small thing moving", Enumerable.Repeat((true, false, false), 4).ToArray(), [0, 1, 2, 3] },
        { "a crowd walking, drawn again in a large part", Enumerable.Repeat((true, false, true), 4).ToArray(), [0, 2] },
        { "a change starting after small parts were drawn", [(true, false, false), (true, true, true), (true, true, true), (true, true, true)], [0, 1, 3] },
        { "a damaged window", [(true, true, true), (false, true, true), (false, true, true), (true, true, true)], [0, 1, 2, 3] },
    };

    /// <summary>
    /// A large change is held when the frame shown 1/60 second before was one too, so frames 0, 2,
    /// 4 and 6 are shown. After a small change the first large one is shown at once, at frame 1,
    /// and frame 2 is held. In the damaged window frames 1 and 2 changed nothing of their own and
    /// are not held, nor is frame 3, which follows such a frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paces))]
    public void ALargeChangeOnEveryFrameIsShownOnEveryOtherOneAndItsFirstFrameAtOnce(string change, (bool Changed, bool Whole, bool Large)[] frames, int[] shownFrames)
    {
        var pace = new WholeChangePace();
        var shown = new List<int>();
        for (var i = 0; i < frames.Length; i++)
        {
            var now = 10.0 + i / 60.0;
            var (changed, whole, large) = frames[i];
            // Holds is asked before a frame is drawn, and Shown is told just of the frames that
            // were, never of a held one.
            if (!pace.Holds(now, changed, large))
            {
                pace.Shown(now, changed, whole, large);
                shown.Add(i);
            }
        }
        Assert.True(shownFrames.SequenceEqual(shown), $"{change}: shown [{string.Join(", ", shown)}]");
    }

    [Fact]
    public void AWholePictureChangeGoesOnOnceAQuarterSecondOfShownFramesChangedAllOverUntilAFrameIsStill()
    {
        var pace = new WholeChangePace();
        var shown = 0;
        // With every other frame held, sixteen turns show eight at most, at i = 0, 2 and so on to
        // 14. The loop stops early once Continues is true.
        for (var i = 0; i < 16 && !pace.Continues; i++)
        {
            var now = 10.0 + i / 60.0;
            if (!pace.Holds(now, true, true))
            {
                pace.Shown(now, true, true, true);
                shown++;
            }
        }
        Assert.Equal(8, shown);
        // Large but not changed all over, which is enough to end the run.
        pace.Shown(11.0, true, false, true);
        Assert.False(pace.Continues);
        // The frames are 1/30 second apart, the pace of shown frames, so Shown is called without
        // asking Holds.
        for (var i = 0; i < 8; i++)
        {
            pace.Shown(12.0 + i / 30.0, true, false, true);
        }
        // Large parts drawn again are paced, but the world is drawn at half size only for a picture changing all over.
        Assert.False(pace.Continues);
        // The same eight frames at the same pace, now changed all over: 8/30 second of them, just
        // past the quarter.
        for (var i = 0; i < 8; i++)
        {
            pace.Shown(13.0 + i / 30.0, true, true, true);
        }
        Assert.True(pace.Continues);
        pace.Still();
        Assert.False(pace.Continues);
    }
}
