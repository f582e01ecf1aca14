/*
 * Checks what an archive's screenshot contains, using the real first scene and its interface. One
 * test records a view's alpha while the interface camera renders; the other compares pictures
 * pixel by pixel inside the dialogue box's rectangle. PictureRect turns that box into picture
 * coordinates, and Differing counts the pixels that changed between two captures.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.UI;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI;
using Norvane.Scripts.UI.Framework;
using Norvane.Scripts.UI.UIView;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

public sealed class ArchiveCaptureTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void OtherViewsAreLeftOutOfTheCaptureAndKeepTheAlphaTheyHad()
    {
        var scope = engine.LoadFirstScene();
        var ui = scope.Container.Resolve<UIManager>();
        engine.Step(5);
        var title = ui.GetShowingView<MainView2>()!;
        var group = title.SceneObject!.GetComponent<CanvasGroup>()!;
        // A value other than 0 and 1, so that a capture resetting the alpha to a constant would be
        // caught.
        group.Alpha = 0.4f;
        var seen = new List<float>();
        // Subscribed after the steps above, so the list holds the capture's own render: a single
        // entry of 0 means one render with the view hidden.
        ui.UICamera!.PreRender += _ => seen.Add(group.Alpha);

        var capture = scope.Container.Resolve<IArchiveCapture>().Capture(384, 216)!;

        Assert.Equal((384, 216), (capture.Width, capture.Height));
        Assert.Equal(new[] { 0f }, seen);
        Assert.Equal(0.4f, group.Alpha);
    }

    [Fact]
    public void TheDialogueBoxOfAShownLineIsInTheCaptureAndTheArchivePageOverItIsNot()
    {
        var scope = engine.LoadFirstScene();
        var ui = scope.Container.Resolve<UIManager>();
        var stages = scope.Container.Resolve<StageManager>();
        engine.Until(() => ui.GetShowingView<MainView2>() is { LoadingArchive: false });
        engine.Run(ui.GetShowingView<MainView2>()!.StartNewGame());
        // The box exists once the stage performs and a line has been handed to it; before that
        // there is nothing to compare.
        engine.Until(() => stages.IsPerforming && ui.GetShowingView<DialogueView2>() is { DialogueBox.ActionCache: not null });
        var dialogue = ui.GetShowingView<DialogueView2>()!;
        var box = dialogue.SceneObject!.GetComponentsInChildren<Image>().Single(i => i.GameObject.Name == "Avg_NormalPanel");
        // Waits for the fade and the typing to finish. Otherwise the box would change between
        // captures by itself and the pixel counts would mean nothing.
        engine.Until(() => CanvasGroup.EffectiveAlpha(box.GameObject) >= 1f && dialogue.DialogueBox!.TextTweener is not { IsPlaying: true });
        var capture = scope.Container.Resolve<IArchiveCapture>();
        var region = PictureRect(box.RectTransform, 384, 216);

        var shown = capture.Capture(384, 216)!;
        var group = dialogue.SceneObject.GetComponent<CanvasGroup>()!;
        // Hiding the dialogue by hand yields the picture of the bare stage, against which the box
        // is measured.
        group.Alpha = 0f;
        var without = capture.Capture(384, 216)!;
        // Must be back at 1 before the page opens, or the later capture would lack the box for the
        // wrong reason.
        group.Alpha = 1f;
        var archive = engine.Run(ui.ShowUIAsync<ArchiveView>(UIViewInfoReference.ArchiveView.ToUIViewInfo()))!;
        engine.Run(FrameTask.WaitUntil(() => archive.UIState == EnumViewState.Shown));
        var under = capture.Capture(384, 216)!;
        // The same two cameras rendered without the capture's hiding, to prove that the page
        // really covers the box at this moment.
        var withPage = EngineExtensions.CameraToTexture2D(384, 216, scope.MainCamera!, ui.UICamera!);

        // Most of the box's pixels are the box's, not the stage behind it.
        Assert.True(Differing(shown, without, region) > region.Width * region.Height / 2, $"box region {region}");
        // The interface camera draws the page, and the capture leaves it out.
        Assert.True(Differing(withPage, under, region) > region.Width * region.Height / 2);
    }

    // The rectangle's screen corners in the picture's pixels (top-left origin).
    private Rectangle PictureRect(RectTransform rect, int width, int height)
    {
        // Corner 0 is the lower left and corner 2 the upper right, with y growing upwards; the
        // picture's y grows downwards, hence the subtraction from the screen height. Left and top
        // round up, right and bottom round down, so pixels the box covers in part stay out. On a
        // 1920 wide screen the scale is 384 / 1920 = 0.2, and a left edge at 101 gives 20.2, so
        // column 21.
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var (sx, sy) = ((float)width / engine.Backend.ScreenWidth, (float)height / engine.Backend.ScreenHeight);
        var left = (int)MathF.Ceiling(corners[0].X * sx);
        var right = (int)MathF.Floor(corners[2].X * sx);
        var top = (int)MathF.Ceiling((engine.Backend.ScreenHeight - corners[2].Y) * sy);
        var bottom = (int)MathF.Floor((engine.Backend.ScreenHeight - corners[0].Y) * sy);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>
    /// Counts pixels that are not exactly equal, however small the difference. The region must lie
    /// inside both textures.
    /// </summary>
    private static int Differing(Texture2D a, Texture2D b, Rectangle region)
    {
        var count = 0;
        for (var y = region.Top; y < region.Bottom; y++)
        {
            for (var x = region.Left; x < region.Right; x++)
            {
                count += a.GetPixel(x, y) == b.GetPixel(x, y) ? 0 : 1;
            }
        }
        return count;
    }

    /// <summary>
    /// Right and Bottom are exclusive: Left 10 and Width 5 give Right 15, and the loops visit
    /// columns 10 to 14.
    /// </summary>
    private readonly record struct Rectangle(int Left, int Top, int Width, int Height)
    {
        public int Right => Left + Width;

        public int Bottom => Top + Height;
    }
}
