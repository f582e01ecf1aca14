/*
 * Checks the search for the interface inside a frame's list of draw commands, and the rules for
 * reusing a picture of it. `Frame` and `Case` build the command lists, and `KeptInterface.Find`
 * returns the span from the world's stretch to the end of the interface, or null. That span goes
 * with the frame into `Holds`, `Drawn` and `Due`, so the two must come from the same layout of
 * commands. A `KeptInterface` carries state between calls: `Drawn` records what the picture shows,
 * `Holds` compares with that record, and `Forget` drops it.
 */
using System.Numerics;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

/// <summary>Which frames draw the interface from a kept picture composed with the world's stretch, and when that picture must be drawn again.</summary>
public sealed class KeptInterfaceTests
{
    private static readonly RenderTexture Stage = RecordedFrames.Stage;
    /// <summary>
    /// Half of `Whole` in both directions, so showing it over `Whole` is a real enlargement. At the
    /// picture's own size there would be no span to find.
    /// </summary>
    private static readonly RenderTexture World = new(100, 50) { Name = "World" };
    private static readonly RectF Whole = new(0f, 0f, 200f, 100f);

    private static DrawCommand Quad(float x) => RecordedFrames.Quad(x, 10f, 10f);

    private static DrawCommand Glyph(char c, Color color) => DrawCommand.Glyph(c, 20f, new Vector2(5f, 60f), Matrix3x2.Identity, color);

    /// <summary>
    /// The defaults give the stretch that qualifies; passing `rect` or `tint` spoils one condition
    /// at a time.
    /// </summary>
    private static DrawCommand Stretch(RenderTexture world, RectF? rect = null, Color? tint = null) => DrawCommand.Show(world, rect ?? Whole, tint ?? Color.White);

    // The world at half size, stretched over the screen's picture in a pass of its own, the interface's pass, the copy to the window.
    private static List<DrawCommand> Frame(params DrawCommand[] interfaceDraws) =>
    [
        DrawCommand.Begin(World, Color.Black), Quad(1f), DrawCommand.End(),
        DrawCommand.Begin(Stage, Color.Black), Stretch(World), DrawCommand.End(),
        DrawCommand.Begin(Stage, null), .. interfaceDraws, DrawCommand.End(),
        DrawCommand.Show(Stage, Whole, Color.White),
    ];

    // Each case: a frame, and the stretch's index and the end of the interface, or null when it is replayed as it is.
    public static TheoryData<string, int[]?> Frames => new()
    {
        { "the interface in a pass of its own, then the copy to the window", [4, 12] },
        { "the interface in the stretch's own pass, at the end of the frame", [1, 7] },
        { "an effect's pass after the interface", [4, 10] },
        { "the world at the picture's own size", null },
        { "the world sampled at the nearest pixel", null },
        { "the stretch tinted", null },
        { "the stretch over part of the picture", null },
        { "a pass clearing the picture after the interface", [4, 9] },
        { "a masked quad in the interface", null },
        { "a picture drawn in the interface", null },
        { "a clip left open", null },
        { "a clip closed that was not opened", null },
        { "only a clip after the stretch", null },
    };

    /// <summary>
    /// The text is the key that ties a row of `Frames` to its commands. The first row has no arm of
    /// its own and is built by the default arm, so a misspelt name would quietly test that frame
    /// instead.
    /// </summary>
    private static List<DrawCommand> Case(string frame)
    {
        var clip = DrawCommand.Clip(new RectF(0f, 0f, 50f, 50f));
        // The nested `with` copies the command and its quad, so the mask is the one thing that
        // differs from an ordinary quad.
        var masked = Quad(3f) with { Quad = Quad(3f).Quad with { Mask = SpriteMaskInteraction.VisibleInsideMask } };
        return frame switch
        {
            "the interface in the stretch's own pass, at the end of the frame" =>
                [DrawCommand.Begin(Stage, Color.Black), Stretch(World), Quad(2f), clip, Glyph('a', Color.White), DrawCommand.Unclip(), DrawCommand.End()],
            "an effect's pass after the interface" =>
                [.. Frame(Quad(2f), DrawCommand.Fill(Whole, Color.White))[..^1], DrawCommand.Begin(RecordedFrames.Other, Color.Clear), DrawCommand.Show(Stage, Whole, Color.White), DrawCommand.End()],
            "the world at the picture's own size" => [DrawCommand.Begin(Stage, Color.Black), Stretch(RecordedFrames.Other), Quad(2f), DrawCommand.End()],
            "the world sampled at the nearest pixel" =>
                [DrawCommand.Begin(Stage, Color.Black), Stretch(new RenderTexture(100, 50) { FilterMode = FilterMode.Point }), Quad(2f), DrawCommand.End()],
            "the stretch tinted" => [DrawCommand.Begin(Stage, Color.Black), Stretch(World, tint: new Color(1f, 1f, 1f, 0.5f)), Quad(2f), DrawCommand.End()],
            "the stretch over part of the picture" => [DrawCommand.Begin(Stage, Color.Black), Stretch(World, new RectF(0f, 0f, 100f, 100f)), Quad(2f), DrawCommand.End()],
            "a pass clearing the picture after the interface" => [.. Frame(Quad(2f))[..^1], DrawCommand.Begin(Stage, Color.Black), Quad(3f), DrawCommand.End()],
            "a masked quad in the interface" => Frame(Quad(2f), masked),
            "a picture drawn in the interface" => Frame(Quad(2f), DrawCommand.Show(RecordedFrames.Other, Whole, Color.White)),
            "a clip left open" => Frame(clip, Quad(2f)),
            "a clip closed that was not opened" => Frame(Quad(2f), DrawCommand.Unclip(), clip),
            "only a clip after the stretch" => Frame(clip, DrawCommand.Unclip()),
            _ => Frame(Quad(2f), clip, Glyph('a', Color.White), DrawCommand.Unclip()),
        };
    }

    /// <summary>
    /// The first number is the index of the stretch and the second is one past the last command of
    /// the interface. In `Frame` the stretch is command 4 and the interface's draws begin at 7, so
    /// four draws put the pass's end command at 11 and the span's end at 12.
    /// </summary>
    [Theory]
    [MemberData(nameof(Frames))]
    public void TheInterfaceIsKeptOnlyWhenItAloneIsDrawnOverTheWorldsStretchBeforeAnythingElse(string frame, int[]? span)
    {
        var found = KeptInterface.Find(Case(frame));
        // The target picture is part of the result, so a span found on another texture would not
        // match.
        Assert.Equal(span is null ? null : new InterfaceSpan(span[0], span[1], Stage), found);
    }

    [Fact]
    public void TheKeptPictureIsDrawnAgainOnTheFirstFrameWhoseInterfaceLooksOtherwiseThanTheOneItWasDrawnFrom()
    {
        var kept = new KeptInterface();
        var drawnFrom = Frame(Quad(2f), Glyph('a', Color.White));
        var span = KeptInterface.Find(drawnFrom)!.Value;
        // Nothing has been drawn yet, so there is no picture to reuse, even for the very frame
        // about to be drawn.
        Assert.False(kept.Holds(drawnFrom, span));
        kept.Drawn(drawnFrom, span);
        Assert.True(kept.Holds(Frame(Quad(2f), Glyph('a', Color.White)), span));
        // Drifts under a visible step each frame still add up to one, against the picture as it was drawn.
        Assert.True(kept.Holds(Frame(Quad(2.2f), Glyph('a', Color.White)), span));
        // 2.3 is just 0.1 away from the frame asked about before, but 0.3 away from the 2 that was
        // drawn. `Holds` must therefore leave its record alone, or slow drift would go unnoticed.
        Assert.False(kept.Holds(Frame(Quad(2.3f), Glyph('a', Color.White)), span));
        Assert.False(kept.Holds(Frame(Quad(2f), Glyph('a', new Color(1f, 1f, 1f, 0.9f))), span));
        Assert.False(kept.Holds(Frame(Quad(2f), Glyph('b', Color.White)), span));
        // An extra glyph moves the end of the interface by one, so this frame needs a span of its
        // own.
        Assert.False(kept.Holds(Frame(Quad(2f), Glyph('a', Color.White), Glyph('b', Color.White)), KeptInterface.Find(Frame(Quad(2f), Glyph('a', Color.White), Glyph('b', Color.White)))!.Value));
        // Same indices and same commands, but another target picture: the record does not carry
        // over.
        var elsewhere = new InterfaceSpan(span.Stretch, span.End, RecordedFrames.Other);
        Assert.False(kept.Holds(drawnFrom, elsewhere));
        kept.Forget();
        Assert.False(kept.Holds(drawnFrom, span));
    }

    /// <summary>
    /// `Due` is given the frame shown just before, and counts how many frames in a row look the
    /// same as their predecessor. The first "ab" frame differs from "a" and sets the count to zero,
    /// so it takes `StillFrames` more of them until the picture is due.
    /// </summary>
    [Fact]
    public void TheKeptPictureIsDueOnlyOnceTheInterfaceHasLookedTheSameOnEnoughShownFramesInARow()
    {
        var kept = new KeptInterface();
        List<DrawCommand> shown = [];
        var due = new List<bool>();
        // The text grows by a glyph and stands; a quad appears and drifts by less than a visible step a frame, which does not
        // start the count again.
        List<DrawCommand>[] frames =
        [
            Frame(Glyph('a', Color.White)),
            .. Enumerable.Repeat(Frame(Glyph('a', Color.White), Glyph('b', Color.White)), KeptInterface.StillFrames + 1),
            Frame(Glyph('a', Color.White), Glyph('b', Color.White), Quad(2.2f)),
            Frame(Glyph('a', Color.White), Glyph('b', Color.White), Quad(2.2f)),
            Frame(Glyph('a', Color.White), Glyph('b', Color.White), Quad(2.3f)),
            Frame(Glyph('a', Color.White), Glyph('b', Color.White), Quad(2.4f)),
        ];
        foreach (var frame in frames)
        {
            due.Add(kept.Due(frame, KeptInterface.Find(frame)!.Value, shown));
            shown = frame;
        }
        // The first part follows `StillFrames`, but the last four values are fixed: after the quad
        // appears, two matching frames are too few and the third is enough. They hold for a
        // `StillFrames` of 3 and need changing along with it.
        bool[] expected = [false, .. Enumerable.Repeat(false, KeptInterface.StillFrames), true, false, false, false, true];
        Assert.Equal(expected, due);
    }

    // Each case: the interface's quads (top and height), and the rows of the kept picture composed.
    public static TheoryData<float[], RectF> Areas => new()
    {
        { [11f, 10f], new RectF(0f, 10f, 200f, 12f) },
        { [30f, 4f, 60f, 5f], new RectF(0f, 30f, 200f, 36f) },
        { [-20f, 30f, 95f, 10f], new RectF(0f, 0f, 200f, 100f) },
        { [120f, 10f], default },
    };

    /// <summary>
    /// The area is the full width by the rows from the topmost to the lowest quad, gaps included,
    /// widened to even rows and cut to the picture. A quad from 11 to 21 gives rows 10 to 22, and
    /// quads at 30 to 34 and 60 to 65 give 30 to 66. One wholly below the picture leaves an empty
    /// area.
    /// </summary>
    [Theory]
    [MemberData(nameof(Areas))]
    public void TheKeptPictureIsComposedOverEvenRowsAroundAllTheInterfaceDrewInsideThePicture(float[] quads, RectF area)
    {
        // The numbers are read in pairs, top and then height, so a row of data needs an even count
        // of them.
        var draws = quads.Chunk(2).Select(q => RecordedFrames.Quad(5f, q[0], q[1])).ToArray();
        var frame = Frame(draws);
        var kept = new KeptInterface();
        // `Area` is read after `Drawn`, which is the call that takes in the interface's extent.
        kept.Drawn(frame, KeptInterface.Find(frame)!.Value);
        Assert.Equal(area, kept.Area);
    }
}
