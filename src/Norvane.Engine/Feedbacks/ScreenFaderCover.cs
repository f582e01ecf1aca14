using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.UI;

namespace Norvane.Engine.Feedbacks;

/// <summary>Shows the screen fader of its object on the interface: the canvas group there takes the fader's alpha, or, given a side to slide from, the cover moves in from that side as the fader covers.</summary>
public sealed class ScreenFaderCover : Behaviour
{
    private ScreenFader? fader;
    private CanvasGroup? group;

    /// <summary>The side the cover comes in from, in sizes of its rectangle ((-1, 0) is from the left); zero fades it in place by alpha.</summary>
    public Vector2 SlideFrom { get; set; }

    /// <remarks>On enable: follows the fader of its object and shows where it stands.</remarks>
    protected override void OnEnable()
    {
        fader ??= GetComponent<ScreenFader>();
        group ??= GetComponent<CanvasGroup>();
        if (fader is null)
        {
            return;
        }
        fader.AlphaChanged += Apply;
        Apply(fader.Alpha);
    }

    /// <remarks>On disable: stops following.</remarks>
    protected override void OnDisable()
    {
        if (fader is not null)
        {
            fader.AlphaChanged -= Apply;
        }
    }

    private void Apply(float alpha)
    {
        if (SlideFrom == Vector2.Zero)
        {
            if (group is not null)
            {
                group.Alpha = alpha;
            }
            return;
        }
        var span = fader!.OpaqueAlpha - fader.TransparentAlpha;
        var covered = span == 0f ? 1f : (alpha - fader.TransparentAlpha) / span;
        if (Transform is RectTransform rect)
        {
            rect.AnchoredPosition = SlideFrom * rect.Size * (1f - covered);
        }
        // Wholly out of sight it draws nothing at all.
        if (group is not null)
        {
            group.Alpha = covered > 0f ? 1f : 0f;
        }
    }
}
