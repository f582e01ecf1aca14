using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIView;

// The ending overlay: a tinted page with two logos and an ending text shown one after another on a fixed timeline,
// after which a click on the overlay goes on with the story.
public sealed partial class DialogueView2
{
    private const float EndingFadeOutSeconds = 0.5f;
    private static readonly Color EndingTint = new(148f / 255f, 173f / 255f, 232f / 255f, 0f);
    private static readonly Color Clear = new(1f, 1f, 1f, 0f);

    [UIFieldInit("EndingRoot")]
    private CanvasGroup? endingRoot_CanvasGroup = null;

    [UIFieldInit("EndingRoot")]
    private Image? endingRoot_Image = null;

    [UIFieldInit("EndingRoot")]
    private Button? endingRoot_Button = null;

    [UIFieldInit("EndingImageFirst")]
    private Image? endingImageFirst = null;

    [UIFieldInit("EndingImageSecond")]
    private Image? endingImageSecond = null;

    [UIFieldInit("EndingText")]
    private Text? endingText_Text = null;

    private CancellationTokenSource? endingCts;

    // The run a reset cancelled: its end must not make the overlay take clicks again.
    private CancellationTokenSource? endingResetCts;

    /// <summary>The overlay's group.</summary>
    public CanvasGroup? EndingRoot => endingRoot_CanvasGroup;

    /// <summary>The overlay's full-screen image; it takes clicks only while an ending is shown.</summary>
    public Image? EndingImage => endingRoot_Image;

    /// <summary>The overlay's button; it takes clicks once the timeline has ended.</summary>
    public Button? EndingButton => endingRoot_Button;

    /// <summary>Starts the ending: the heads-up root fades out and the overlay's timeline runs; a run under way is cancelled first.</summary>
    public void DialogueEndingEnable()
    {
        if (endingCts is not null)
        {
            if (!endingCts.IsCancellationRequested)
            {
                endingCts.Cancel();
            }
            endingCts.Dispose();
        }
        var cts = new CancellationTokenSource();
        endingCts = cts;
        if (endingRoot_CanvasGroup is not null)
        {
            endingRoot_CanvasGroup.Alpha = 1f;
        }
        if (endingRoot_Image is not null)
        {
            endingRoot_Image.RaycastTarget = true;
        }
        HideRootNode(null);
        PlayEnding(cts).Forget();
    }

    /// <summary>Takes the overlay away: it stops taking clicks and fades out, and the heads-up root fades in; a timeline under way runs on.</summary>
    public void DialogueEndingDisable()
    {
        if (endingRoot_Image is not null)
        {
            endingRoot_Image.RaycastTarget = false;
        }
        if (endingRoot_Button is not null)
        {
            endingRoot_Button.Interactable = false;
        }
        if (endingRoot_CanvasGroup is { } group)
        {
            Tween.To(() => group.Alpha, a => group.Alpha = a, 0f, EndingFadeOutSeconds).SetEase(Ease.InQuad);
        }
        FadeAlpha(endingRoot_Image, 0f, EndingFadeOutSeconds);
        FadeAlpha(endingImageFirst, 0f, EndingFadeOutSeconds);
        FadeAlpha(endingImageSecond, 0f, EndingFadeOutSeconds);
        FadeAlpha(endingText_Text, 0f, EndingFadeOutSeconds);
        ShowRootNode(null);
    }

    /// <summary>Makes the overlay invisible at once, cancels its timeline and stops it taking clicks.</summary>
    public void ResetDialogueEnding()
    {
        if (endingCts is { IsCancellationRequested: false })
        {
            endingResetCts = endingCts;
            endingCts.Cancel();
        }
        if (endingRoot_CanvasGroup is not null)
        {
            endingRoot_CanvasGroup.Alpha = 0f;
        }
        SetColor(endingImageFirst, Clear);
        SetColor(endingImageSecond, Clear);
        SetColor(endingText_Text, Clear);
        SetColor(endingRoot_Image, EndingTint);
        // A reset overlay must not swallow the clicks meant for the story under it.
        if (endingRoot_Image is not null)
        {
            endingRoot_Image.RaycastTarget = false;
        }
        if (endingRoot_Button is not null)
        {
            endingRoot_Button.Interactable = false;
        }
    }

    // The hide and restore with the lock argument take the overlay with the heads-up root.
    private void FadeEndingRoot(float alpha)
    {
        if (endingRoot_CanvasGroup is not { } group)
        {
            return;
        }
        Tween.To(() => group.Alpha, a => group.Alpha = a, alpha, RootFadeSeconds);
        group.Interactable = alpha > 0f;
    }

    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic is not null)
        {
            graphic.Color = color;
        }
    }

    private static Tweener<float>? FadeAlpha(Graphic? graphic, float alpha, float seconds)
    {
        if (graphic is null)
        {
            return null;
        }
        return Tween.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, alpha, seconds).SetEase(Ease.InQuad);
    }

    private static Task FadeAndWait(Graphic? graphic, float alpha, float seconds, CancellationToken token) =>
        FadeAlpha(graphic, alpha, seconds)?.ToTask(token) ?? Task.CompletedTask;

    // Every wait and fade is bound to the run's token: a cancel ends the wait at once and jumps a fade to its end,
    // the later steps are dropped, and the overlay still becomes clickable (unless a reset cancelled the run).
    private async Task PlayEnding(CancellationTokenSource cts)
    {
        var token = cts.Token;
        try
        {
            await FrameTask.Delay(0.5f, cancellation: token);
            FadeAlpha(endingRoot_Image, 1f, 0.5f)?.ToTask(token).Forget();
            await FadeAndWait(endingImageFirst, 1f, 1.5f, token);
            token.ThrowIfCancellationRequested();
            await FrameTask.Delay(2f, cancellation: token);
            await FadeAndWait(endingImageFirst, 0f, 1.5f, token);
            token.ThrowIfCancellationRequested();
            await FadeAndWait(endingImageSecond, 1f, 1.5f, token);
            token.ThrowIfCancellationRequested();
            await FrameTask.Delay(1f, cancellation: token);
            await FadeAndWait(endingText_Text, 1f, 1.5f, token);
        }
        catch (OperationCanceledException)
        {
        }
        if (endingResetCts != cts && endingRoot_Button is not null)
        {
            endingRoot_Button.Interactable = true;
        }
    }
}
