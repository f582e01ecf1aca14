using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Time;
using Norvane.Engine.Tweening;
using Norvane.Engine.UI;
using Norvane.Engine.UI.Layout;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;
using Norvane.Scripts.UI.Framework;

namespace Norvane.Scripts.UI.UIView;

/// <summary>The toast on the top layer: its panel slides in with the message, holds, and slides out by itself.</summary>
public sealed class PopupTipsView : UIViewPresenter, ITickable
{
    private const float moveDuration = 1f;
    private const float holdingDuration = 4f;

    // The panel comes to rest this far in from the screen's left edge, not flush against it.
    private const float EdgeMargin = 40f;

    [UIFieldInit("Tip")]
    private Text? Tip = null;

    [UIFieldInit("Bg")]
    private Image? Bg_Image = null;

    private Tween? moveTweener;
    private bool popup;
    private float popupElapse;

    /// <summary>The message shown now.</summary>
    public string Message => Tip?.Value ?? "";

    /// <summary>The sliding panel.</summary>
    public Image? Background => Bg_Image;

    /// <summary>Shows a toast; the view once it shows it, or none when it could not be shown.</summary>
    public static async Task<PopupTipsView?> Invoke(string message)
    {
        var view = await Show();
        view?.SetData(message);
        return view;
    }

    /// <summary>Shows the toast window, or brings the cached one to the front.</summary>
    public static Task<PopupTipsView?> Show() =>
        GameLifetimeScope.Instance!.Container.Resolve<UIManager>().ShowUIAsync<PopupTipsView>(UIViewInfoReference.PopupTipsView.ToUIViewInfo());

    /// <summary>The view's first show, after which its mask is invisible so the toast never blocks input.</summary>
    /// <remarks>At the next start-up phase after the view's scope was built.</remarks>
    public override async Task StartAsync(CancellationToken cancellation)
    {
        await base.StartAsync(cancellation);
        if (Mask is not null)
        {
            Mask.Visible = false;
        }
    }

    /// <summary>Starts a toast with the message: a slide under way jumps to its end, then the panel slides in afresh.</summary>
    public void SetData(string message)
    {
        if (Bg_Image is null)
        {
            return;
        }
        if (moveTweener is { IsActive: true, IsPlaying: true })
        {
            moveTweener.Complete();
        }
        Bg_Image.GameObject.SetActive(true);
        if (Tip is not null)
        {
            Tip.Value = message;
            LayoutRebuilder.ForceRebuildLayoutImmediate(Tip.RectTransform);
        }
        var bg = Bg_Image.RectTransform;
        LayoutRebuilder.ForceRebuildLayoutImmediate(bg);
        bg.AnchoredPosition = bg.AnchoredPosition with { X = 0f };
        moveTweener = bg.TweenAnchorPosX(bg.SizeDelta.X + EdgeMargin, moveDuration);
        popup = true;
        popupElapse = 0f;
    }

    /// <remarks>Every frame: after the hold the panel slides out and then hides.</remarks>
    public void Tick()
    {
        if (!popup || Bg_Image is null)
        {
            return;
        }
        popupElapse += GameTime.DeltaTime;
        if (popupElapse >= holdingDuration)
        {
            var bg = Bg_Image;
            moveTweener = bg.RectTransform.TweenAnchorPosX(0f, moveDuration).OnComplete(() => bg.GameObject.SetActive(false));
            popup = false;
        }
    }
}
