/*
 * Checks which part of each render target FrameDamage finds changed between a new frame and the
 * shown one. Find takes the two command lists and returns false when the whole frame has to be
 * drawn again; when it returns true, Regions holds a rectangle for each changed target, in that
 * target's own pixels. The frames come from small builders, so a test calls the same builder twice
 * with different arguments and knows exactly what differs.
 */
using System.Numerics;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

public sealed class FrameDamageTests
{
    private static readonly RenderTexture Stage = RecordedFrames.Stage;
    private static readonly RenderTexture Other = RecordedFrames.Other;

    private static DrawCommand Quad(float x, float y = 10f, float size = 10f, Color? color = null) => RecordedFrames.Quad(x, y, size, color);

    // The stage: a backdrop, a moving thing, a dialogue panel over them, then the stage drawn on the screen.
    private static List<DrawCommand> Frame(DrawCommand moving, DrawCommand? onScreen = null, Color? clear = null) =>
    [
        DrawCommand.Begin(Stage, clear ?? Color.Black),
        Quad(0f, 0f, 200f),
        moving,
        DrawCommand.Fill(new RectF(0f, 80f, 200f, 20f), Color.White),
        DrawCommand.End(),
        DrawCommand.Begin(Other, Color.Black),
        Quad(50f),
        DrawCommand.End(),
        DrawCommand.Show(Stage, new RectF(0f, 0f, 400f, 200f), Color.White),
        onScreen ?? Quad(5f),
    ];

    [Fact]
    public void AMovedQuadMarksItsOldAndNewPlaceInItsOwnTargetAndWhereThatTargetIsShown()
    {
        var damage = new FrameDamage();
        Assert.True(damage.Find(Frame(Quad(40f)), Frame(Quad(20f))));
        // 20..50 across, 10..20 down, a pixel more on every side.
        Assert.Equal(new RectF(19f, 9f, 32f, 12f), damage.Regions[Stage]);
        Assert.False(damage.Regions.ContainsKey(Other));

        // Drawn into another target at twice its size, the changed part follows it there.
        var shownThere = new RenderTexture(400, 200);
        // Take(5) keeps the pass into the stage, from its Begin to its End, and drops the rest of
        // the frame; the stage is then copied into the second target.
        List<DrawCommand> Composed(float x) => [.. Frame(Quad(x)).Take(5), DrawCommand.Begin(shownThere, Color.Black), DrawCommand.Show(Stage, new RectF(0f, 0f, 400f, 200f), Color.White), DrawCommand.End()];
        Assert.True(damage.Find(Composed(40f), Composed(20f)));
        // The stage's region of 19..51 by 9..21 doubles to 38..102 by 18..42, and one more pixel
        // on every side gives 37..103 by 17..43.
        Assert.Equal(new RectF(37f, 17f, 66f, 26f), damage.Regions[shownThere]);
    }

    [Fact]
    public void ChangesOnTheScreenItselfAskForNoRegionSinceTheScreenIsDrawnWhole()
    {
        var damage = new FrameDamage();
        // The quad drawn outside any pass moves from 5 to 90. Find still succeeds, with no target
        // to list.
        Assert.True(damage.Find(Frame(Quad(20f), onScreen: Quad(90f)), Frame(Quad(20f))));
        Assert.Empty(damage.Regions);
    }

    public static TheoryData<string> WholeFrames =>
    [
        "a command more",
        "another clear colour",
        "a quad that became a glyph",
        "a mask shape moved",
        "a change over most of the target",
        "a changed target drawn through a shader",
        "a target changed after it was drawn elsewhere",
    ];

    [Theory]
    [MemberData(nameof(WholeFrames))]
    public void AChangeOtherThanMovedOrRecolouredQuadsAndRectanglesAsksForTheWholeFrame(string change)
    {
        // The new frame comes first in each pair. The quad 160 pixels wide is cut off by the
        // stage's 100 rows but still covers 160 of its 200 columns.
        var (frame, shown) = change switch
        {
            "a command more" => ([.. Frame(Quad(20f)), Quad(1f)], Frame(Quad(20f))),
            "another clear colour" => (Frame(Quad(20f), clear: Color.White), Frame(Quad(20f))),
            "a quad that became a glyph" => (Frame(DrawCommand.Glyph('a', 12f, Vector2.Zero, Matrix3x2.Identity, Color.White)), Frame(Quad(20f))),
            "a mask shape moved" => (Frame(DrawCommand.Mask(Quad(40f).Quad, 0.5f)), Frame(DrawCommand.Mask(Quad(20f).Quad, 0.5f))),
            "a change over most of the target" => (Frame(Quad(0f, 0f, 160f, Color.Black)), Frame(Quad(0f, 0f, 160f))),
            "a changed target drawn through a shader" => (ThroughAShader(40f), ThroughAShader(20f)),
            _ => (ChangedAfterShown(40f), ChangedAfterShown(20f)),
        };
        Assert.False(new FrameDamage().Find(frame, shown), change);
    }

    [Fact]
    public void ARegionCoversEveryChangeOfItsTargetAcrossItsPasses()
    {
        // The second pass has no clear, so it draws on top of what the first left in the same
        // target.
        List<DrawCommand> TwoPasses(float x, float y) =>
            [DrawCommand.Begin(Stage, Color.Black), Quad(x), DrawCommand.End(), DrawCommand.Begin(Stage, null), Quad(y, 50f), DrawCommand.End()];
        var damage = new FrameDamage();
        // Between x = 10 and 12 the quad touches 10..22, with the margin 9..23. The second pass is
        // the same in both frames and adds nothing.
        Assert.True(damage.Find(TwoPasses(12f, 150f), TwoPasses(10f, 150f)));
        Assert.Equal(new RectF(9f, 9f, 14f, 12f), damage.Regions[Stage]);
        // Now the second pass adds 150..170 by 50..60, so the one region spans 9..171 by 9..61,
        // with the unchanged space between.
        Assert.True(damage.Find(TwoPasses(12f, 160f), TwoPasses(10f, 150f)));
        Assert.Equal(new RectF(9f, 9f, 162f, 52f), damage.Regions[Stage]);
    }

    private static List<DrawCommand> ThroughAShader(float x) =>
        [.. Frame(Quad(x)).Take(5), DrawCommand.Begin(Other, null), DrawCommand.ShowThrough(Stage, new RectF(0f, 0f, 200f, 100f), Material), DrawCommand.End()];

    /// <summary>
    /// Other copies the stage before the stage is drawn, so the copy shows what the stage held
    /// earlier and not what this frame's pass draws into it.
    /// </summary>
    private static List<DrawCommand> ChangedAfterShown(float x) =>
        [DrawCommand.Begin(Other, Color.Black), DrawCommand.Show(Stage, new RectF(0f, 0f, 200f, 100f), Color.White), DrawCommand.End(), .. Frame(Quad(x)).Take(5)];

    /// <summary>
    /// Shared by both frames, so the draw through the shader is equal in each and just the stage it
    /// reads differs.
    /// </summary>
    private static readonly Material Material = new(ImageEffectShaders.Vignette);
}
