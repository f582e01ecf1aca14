using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.UI;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Effects;

/// <summary>Covers the screen with the loading transition, interface hidden and input locked, and uncovers it again.</summary>
public sealed class FadeLoadingAction : ActionBase
{
    [Inject]
    private EventManager? eventManager = null;

    [Inject]
    private TransitionAnim? transitionAnim = null;

    /// <summary>Whether the transition covers the screen.</summary>
    public bool FadeIn { get; set; } = true;

    /// <summary>The transition's entry; -1 picks one at random.</summary>
    public int AnimId { get; set; } = -1;

    /// <summary>Seconds the black background takes to come in.</summary>
    public float FadeInDuration { get; set; } = 1f;

    /// <summary>Seconds the frame animation runs.</summary>
    public float TransitionDuration { get; set; } = 3f;

    /// <summary>Whether the black background fades out afterwards.</summary>
    public bool FadeOut { get; set; }

    /// <summary>Seconds the black background takes to go.</summary>
    public float FadeOutDuration { get; set; } = 1f;

    // A click before the fade-out leaves the screen black, the interface hidden and input locked.
    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (!FadeIn && !FadeOut || cts is { IsCancellationRequested: true })
        {
            return;
        }
        var token = cts?.Token ?? default;
        if (FadeIn)
        {
            Hide();
            if (transitionAnim is not null)
            {
                await transitionAnim.Play(AnimId, true, FadeInDuration, TransitionDuration, false, false, token);
            }
        }
        if (!token.IsCancellationRequested && FadeOut)
        {
            if (transitionAnim is not null)
            {
                await transitionAnim.BackgroundFadeOut(FadeOutDuration, token);
            }
            Restore();
        }
    }

    // A running transition is left to itself; otherwise its end state is put in place at once.
    protected override void CustomFastForward()
    {
        if (FadeIn == FadeOut)
        {
            return;
        }
        if (FadeIn)
        {
            Hide();
            if (transitionAnim is { IsPlaying: false })
            {
                Show(transitionAnim.Background, new Color(0f, 0f, 0f, 1f), true);
                // The frames' image has no sprite once an animation is over, and an image without one is a plain
                // white box, so it stays hidden then.
                var frames = transitionAnim.AnimImage;
                Show(frames, new Color(1f, 1f, 1f, 1f), frames is { Sprite: not null });
            }
        }
        else
        {
            Restore();
            if (transitionAnim is { IsPlaying: false })
            {
                Show(transitionAnim.Background, new Color(0f, 0f, 0f, 0f), false);
                Show(transitionAnim.AnimImage, new Color(1f, 1f, 1f, 0f), false);
            }
        }
    }

    protected internal override void CustomRewind()
    {
        if (FadeIn)
        {
            Restore();
        }
        if (FadeOut)
        {
            Hide();
        }
    }

    private static void Show(Image? image, Color color, bool active)
    {
        if (image is null)
        {
            return;
        }
        image.GameObject.SetActive(active);
        image.Color = color;
    }

    private void Hide()
    {
        eventManager?.Fire(EventEnum.Hide_All_UI);
        eventManager?.Fire(EventEnum.Input_Disabled);
    }

    private void Restore()
    {
        eventManager?.Fire(EventEnum.Restore_All_UI);
        eventManager?.Fire(EventEnum.Input_Enabled);
    }
}
