using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module;

namespace BrisalNovel.Actions.Effects;

/// <summary>Switches the screen's moving filter over (on when off, off when on) along a curve.</summary>
public sealed class MovingFilterAction : ActionBase
{
    // Fast enough to pass for instant, long enough to be a switch the feedback plays.
    private const float QuickSwitchSeconds = 0.01f;

    [Inject]
    private FeedbacksManager? feedbacksManager = null;

    /// <summary>Seconds of the switch.</summary>
    public float TransitionDuration { get; set; } = 1f;

    /// <summary>The curve the filter follows during the switch.</summary>
    public TweenCurve Curve { get; set; } = TweenCurve.EaseInCubic;

    public override float ActionDuration => TransitionDuration;

    private FeedbacksManager Feedbacks => feedbacksManager ?? throw new InvalidOperationException($"The moving-filter action {Guid} has not been injected.");

    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (cts is { IsCancellationRequested: true })
        {
            return;
        }
        Switch(TransitionDuration);
        await FrameTask.Delay(TransitionDuration);
    }

    protected override void CustomFastForward() => Switch(QuickSwitchSeconds);

    // Each switch turns the filter over, so switching again undoes the play.
    protected internal override void CustomRewind() => Switch(QuickSwitchSeconds);

    private void Switch(float seconds)
    {
        var feedback = Feedbacks.GetFeedback<MovingFilterFeedback>();
        feedback.TransitionDuration = seconds;
        feedback.Curve = Curve;
        Feedbacks.PlayFeedback(feedback);
    }
}
