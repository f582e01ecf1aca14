/*
 * Checks which stretch of a recorded frame LayerCache decides to keep as pictures, by handing Plan
 * the frame to draw and the frame shown before it. Each case starts from Frame, whose commands sit
 * at fixed indices, and edits single entries, so the expected numbers are positions in that list.
 * The cache remembers its plan between calls, so the Plan calls on one instance depend on their
 * order and on the times given with them.
 */
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Engine;

public sealed class LayerCacheTests
{
    private static readonly RenderTexture Stage = RecordedFrames.Stage;
    private static readonly RenderTexture Other = RecordedFrames.Other;

    private static DrawCommand Quad(float x, float size = 10f, Color? color = null) => RecordedFrames.Quad(x, 0f, size, color);

    // A backdrop, a full-screen animation, still characters and a dialogue box over it, then the stage on the screen.
    private static List<DrawCommand> Frame(float rain, float character = 20f, DrawCommand? extra = null) =>
    [
        DrawCommand.Begin(Other, Color.Black),
        Quad(0f),
        DrawCommand.End(),
        DrawCommand.Begin(Stage, Color.Black),
        Quad(0f, 200f),
        Quad(0f, 200f, Color.White with { A = rain }),
        Quad(character),
        extra ?? Quad(60f),
        DrawCommand.Fill(new RectF(0f, 80f, 200f, 20f), Color.White),
        DrawCommand.End(),
        DrawCommand.Show(Stage, new RectF(0f, 0f, 400f, 200f), Color.White),
    ];

    [Fact]
    public void AChangeInOneStretchKeepsTheLayersAroundItThenReusesThemWhileOnlyThatStretchChanges()
    {
        var layers = new LayerCache();
        Assert.Equal(LayerUse.Keep, layers.Plan(Frame(0.5f), Frame(0.4f), 0.0));
        // Only index 5, the quad whose alpha is the rain, differs, so the stretch is 5 to 5 inside
        // the pass that opens at 3 and ends at 9.
        Assert.Equal((Stage, 3, 5, 5, 9), (layers.Target, layers.Pass, layers.First, layers.Last, layers.End));
        Assert.True(layers.Opaque);
        var under = layers.Under;
        Assert.Equal(LayerUse.Reuse, layers.Plan(Frame(0.6f), Frame(0.5f), 0.1));
        // The screen's own commands and other targets' passes do not touch what is kept.
        var onScreen = Frame(0.7f);
        // Indices 10 and 1 change besides 5. With a plan already held, the edit in Other's pass is
        // let through, while a new cache refuses a like edit below as changes in two targets.
        onScreen[^1] = DrawCommand.Show(Stage, new RectF(0f, 0f, 200f, 100f), Color.White);
        onScreen[1] = Quad(5f);
        Assert.Equal(LayerUse.Reuse, layers.Plan(onScreen, Frame(0.6f), 0.2));

        // A layer over the change moved: what was kept over it is stale, and the grown stretch is kept anew in the same textures.
        var moved = With(Frame(0.8f), 8, DrawCommand.Fill(new RectF(0f, 70f, 200f, 20f), Color.White));
        Assert.Equal(LayerUse.Keep, layers.Plan(moved, Frame(0.7f), 0.3));
        Assert.Equal((5, 8), (layers.First, layers.Last));
        Assert.Same(under, layers.Under);
    }

    [Fact]
    public void PassesThatGoOnDrawingOverTheTargetAreKeptOverTheChangeToo()
    {
        // Take(10) drops the closing Show, so the added pass runs from 10 to 12 with no clear
        // colour, and the clearing one from 13 to 15.
        List<DrawCommand> WithInterface(float rain) =>
            [.. Frame(rain).Take(10), DrawCommand.Begin(Stage, null), Quad(30f), DrawCommand.End(), DrawCommand.Begin(Stage, Color.Black), Quad(1f), DrawCommand.End()];
        var layers = new LayerCache();
        Assert.Equal(LayerUse.Keep, layers.Plan(WithInterface(0.5f), WithInterface(0.4f), 0.0));
        // The interface's pass draws over the change; the pass after it clears the target and is drawn as it comes.
        Assert.Equal(12, layers.End);
        Assert.Equal(LayerUse.Reuse, layers.Plan(WithInterface(0.6f), WithInterface(0.5f), 0.1));
    }

    public static TheoryData<string> Refused =>
    [
        "a mask under the change",
        "a clip open across the change",
        "a pass that draws another target",
        "changes in two targets",
        "a change on the screen only",
    ];

    [Theory]
    [MemberData(nameof(Refused))]
    public void NothingIsKeptWhereTheKeptLayersCouldNotStandForTheDrawing(string why)
    {
        // In the first three cases both frames carry the same obstacle and differ only in the
        // rain, so the refusal comes from the obstacle and not from the change. The last case
        // keeps the rain equal and alters only index 10.
        var (frame, shown) = why switch
        {
            "a mask under the change" => (With(Frame(0.5f), 4, DrawCommand.EndMask()), With(Frame(0.4f), 4, DrawCommand.EndMask())),
            "a clip open across the change" => (Clipped(0.5f), Clipped(0.4f)),
            "a pass that draws another target" =>
                (Frame(0.5f, extra: DrawCommand.Show(Other, new RectF(0f, 0f, 10f, 10f), Color.White)), Frame(0.4f, extra: DrawCommand.Show(Other, new RectF(0f, 0f, 10f, 10f), Color.White))),
            "changes in two targets" => (With(Frame(0.5f), 1, Quad(3f)), Frame(0.4f)),
            _ => (With(Frame(0.5f), 10, DrawCommand.Show(Stage, new RectF(0f, 0f, 200f, 100f), Color.White)), Frame(0.5f)),
        };
        Assert.Equal(LayerUse.None, new LayerCache().Plan(frame, shown, 0.0));
    }

    [Fact]
    public void KeptPicturesGoOnceNoFrameHasUsedThemForAWhile()
    {
        var layers = new LayerCache();
        layers.Plan(Frame(0.5f), Frame(0.4f), 0.0);
        var under = layers.Under!;
        layers.Expire(1.0);
        Assert.True(under.IsAlive);
        // Last used at 0.0, the pictures outlive a check at 1.0; by 3.0 they are destroyed and the
        // plan is dropped with them.
        layers.Expire(3.0);
        Assert.False(under.IsAlive);
        Assert.Null(layers.Target);
    }

    private static List<DrawCommand> Clipped(float rain)
    {
        var frame = Frame(rain);
        frame.Insert(4, DrawCommand.Clip(new RectF(0f, 0f, 100f, 100f)));
        // The first insertion moved everything from 4 on by one, so 8 falls right after the
        // character: the clip opens before the rain, now at 6, and closes after it.
        frame.Insert(8, DrawCommand.Unclip());
        return frame;
    }

    /// <summary>
    /// Edits the given list and hands the same one back; Frame builds a new list on each call, so
    /// no other frame sees the edit.
    /// </summary>
    private static List<DrawCommand> With(List<DrawCommand> frame, int index, DrawCommand command)
    {
        frame[index] = command;
        return frame;
    }
}
