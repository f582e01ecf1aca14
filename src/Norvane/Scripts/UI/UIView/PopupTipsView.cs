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
    private const float MoveDuration = 1f;
    private const float HoldingDuration = 4f;

    // The panel comes to rest this far in from the screen's left edge, not flush against it.
    private const float EdgeMargin = 40f;

    [UIFieldInit("Tip")]
    private Text? tip = null;

    [UIFieldInit("Bg")]
    private Image? bg_Image = null;

    private Tween? moveTweener;
    private bool popup;
    private float popupElapse;

    /// <summary>The message shown now.</summary>
    public string Message => tip?.Value ?? "";

    /// <summary>The sliding panel.</summary>
    public Image? Background => bg_Image;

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
        if (bg_Image is null)
        {
            return;
        }
        if (moveTweener is { IsActive: true, IsPlaying: true })
        {
            moveTweener.Complete();
        }
        bg_Image.GameObject.SetActive(true);
        if (tip is not null)
        {
            tip.Value = message;
            LayoutRebuilder.ForceRebuildLayoutImmediate(tip.RectTransform);
        }
        var bg = bg_Image.RectTransform;
        LayoutRebuilder.ForceRebuildLayoutImmediate(bg);
        bg.AnchoredPosition = bg.AnchoredPosition with { X = 0f };
        moveTweener = bg.TweenAnchorPosX(bg.SizeDelta.X + EdgeMargin, MoveDuration);
        popup = true;
        popupElapse = 0f;
    }

    /// <remarks>Every frame: after the hold the panel slides out and then hides.</remarks>
    public void Tick()
    {
        if (!popup || bg_Image is null)
        {
            return;
        }
        popupElapse += GameTime.DeltaTime;
        if (popupElapse >= HoldingDuration)
        {
            var bg = bg_Image;
            moveTweener = bg.RectTransform.TweenAnchorPosX(0f, MoveDuration).OnComplete(() => bg.GameObject.SetActive(false));
            popup = false;
        }
    }
}
