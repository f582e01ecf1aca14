using System.Numerics;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Effects;

/// <summary>Covers the screen with a screen fader and uncovers it again, hiding the interface and locking input while it is covered.</summary>
/// <remarks>Every fade drives the one shared screen-fade feedback: whatever a fade sets, the next overwrites.</remarks>
public sealed class FadeAction : ActionBase
{
    [Inject]
    private FeedbacksManager? feedbacksManager = null;

    [Inject]
    private EventManager? eventManager = null;

    /// <summary>Which screen fader a fade drives; the value is the fader's channel.</summary>
    public enum FadeModes
    {
        Fade = 0,
        FadeDirectional = 1,
    }

    /// <summary>How one fade runs: on which fader, for how long and along which curve.</summary>
    public sealed record FadeInfo
    {
        /// <summary>The plain fader, 1 s, ease-in cubic.</summary>
        public static readonly FadeInfo Default = new();

        public FadeModes FadeMode { get; init; } = FadeModes.Fade;

        /// <summary>Seconds of the fade.</summary>
        public float Duration { get; init; } = 1f;

        public TweenCurve TweenCurve { get; init; } = TweenCurve.EaseInCubic;
    }

    /// <summary>Whether the screen is covered first.</summary>
    public bool FadeIn { get; set; } = true;

    public FadeInfo FadeInInfo { get; set; } = FadeInfo.Default;

    /// <summary>Whether covering fires the interface hide.</summary>
    public bool HideUI { get; set; } = true;

    /// <summary>Whether covering disables input.</summary>
    public bool DisableInput { get; set; } = true;

    /// <summary>Whether the screen is uncovered afterwards.</summary>
    public bool FadeOut { get; set; } = true;

    public FadeInfo FadeOutInfo { get; set; } = FadeInfo.Default;

    /// <summary>Whether uncovering fires the interface restore.</summary>
    public bool RestoreUI { get; set; } = true;

    /// <summary>Whether uncovering enables input.</summary>
    public bool RestoreInput { get; set; } = true;

    /// <summary>Seconds the screen stays covered between the two fades; only values above 0 wait.</summary>
    public float ElapseSeconds { get; set; } = -1f;

    // A click during a fade makes it jump to its end; after the cover the action then stops, leaving the screen covered.
    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (!FadeIn && !FadeOut || cts is { IsCancellationRequested: true } || feedbacksManager is null)
        {
            return;
        }
        var token = cts?.Token ?? default;
        var feedback = feedbacksManager.GetFeedback<ScreenFadeFeedback>();
        if (FadeIn)
        {
            Cover();
            await Fade(feedback, ScreenFadeFeedback.FadeTypes.FadeIn, FadeInInfo, token);
        }
        if (token.IsCancellationRequested)
        {
            return;
        }
        if (ElapseSeconds > 0f && FadeOut)
        {
            await FrameTask.Delay(ElapseSeconds, cancellation: token).SuppressCancellationThrow();
        }
        if (token.IsCancellationRequested || !FadeOut)
        {
            return;
        }
        await Fade(feedback, ScreenFadeFeedback.FadeTypes.FadeOut, FadeOutInfo, token);
        Uncover();
    }

    // A pair of fades leaves the screen as it was, so only a lone fade has anything to put in place.
    protected override void CustomFastForward()
    {
        if (FadeIn == FadeOut || feedbacksManager is null)
        {
            return;
        }
        var feedback = feedbacksManager.GetFeedback<ScreenFadeFeedback>();
        if (FadeIn)
        {
            Cover();
            Jump(feedback, ScreenFadeFeedback.FadeTypes.FadeIn, FadeInInfo);
        }
        else
        {
            Jump(feedback, ScreenFadeFeedback.FadeTypes.FadeOut, FadeOutInfo);
            Uncover();
        }
    }

    // Only the interface and input are balanced again; the fader stays as it is.
    protected internal override void CustomRewind()
    {
        if (FadeIn)
        {
            if (HideUI)
            {
                eventManager?.Fire(EventEnum.Restore_All_UI);
            }
            if (DisableInput)
            {
                eventManager?.Fire(EventEnum.Input_Enabled);
            }
        }
        if (FadeOut)
        {
            if (RestoreUI)
            {
                eventManager?.Fire(EventEnum.Hide_All_UI);
            }
            if (RestoreInput)
            {
                eventManager?.Fire(EventEnum.Input_Disabled);
            }
        }
    }

    private void Cover()
    {
        if (HideUI)
        {
            eventManager?.Fire(EventEnum.Hide_All_UI);
        }
        if (DisableInput)
        {
            eventManager?.Fire(EventEnum.Input_Disabled);
        }
    }

    private void Uncover()
    {
        if (RestoreUI)
        {
            eventManager?.Fire(EventEnum.Restore_All_UI);
        }
        if (RestoreInput)
        {
            eventManager?.Fire(EventEnum.Input_Enabled);
        }
    }

    private async Task Fade(ScreenFadeFeedback feedback, ScreenFadeFeedback.FadeTypes type, FadeInfo info, CancellationToken token)
    {
        feedback.FadeType = type;
        feedback.ChannelId = (int)info.FadeMode;
        feedback.Duration = info.Duration;
        feedback.Curve = info.TweenCurve;
        feedbacksManager!.PlayFeedback(feedback);
        if (await FrameTask.Delay(feedback.Duration, cancellation: token).SuppressCancellationThrow())
        {
            feedback.Stop();
            feedback.Duration = 0f;
            feedback.Play(Vector3.Zero, 1f);
        }
        else
        {
            // The wait ends in the update of the frame whose tween step would finish the fade; without this the
            // next fade would start from a hair short of the end.
            feedback.JumpToEnd();
        }
    }

    // The curve keeps whatever the last fade set: a jump does not follow one.
    private void Jump(ScreenFadeFeedback feedback, ScreenFadeFeedback.FadeTypes type, FadeInfo info)
    {
        feedback.FadeType = type;
        feedback.Duration = 0f;
        feedback.ChannelId = (int)info.FadeMode;
        feedbacksManager!.PlayFeedback(feedback);
    }
}
