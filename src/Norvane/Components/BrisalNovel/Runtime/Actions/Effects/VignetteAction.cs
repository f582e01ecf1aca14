using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Tweening;
using Norvane.Scripts.Module;
using Norvane.Scripts.Module.Event;

namespace BrisalNovel.Actions.Effects;

/// <summary>Pulses the screen's vignette once along a curve, with the player's input locked until the action ends.</summary>
public sealed class VignetteAction : ActionBase
{
    [Inject]
    private FeedbacksManager? feedbacksManager = null;

    [Inject]
    private EventManager? eventManager = null;

    /// <summary>Seconds of the whole pulse.</summary>
    public float Duration { get; set; }

    /// <summary>The vignette's strength over the pulse's normalised time; by default up to full at half time and back to none.</summary>
    public AnimationCurve Intensity { get; set; } = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>The action ends at half the pulse, which runs on by itself.</summary>
    public bool AwaitHalfTime { get; set; }

    public override float ActionDuration => AwaitHalfTime ? Duration * 0.5f : Duration;

    private FeedbacksManager Feedbacks => feedbacksManager ?? throw new InvalidOperationException($"The vignette action {Guid} has not been injected.");

    // A click does not shorten the pulse: the wait has no token.
    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (cts is { IsCancellationRequested: true })
        {
            return;
        }
        var feedback = Feedbacks.GetFeedback<VignetteFeedback>();
        feedback.Duration = Duration;
        feedback.Intensity = Intensity;
        eventManager?.Fire(EventEnum.Input_Disabled);
        Feedbacks.PlayFeedback(feedback);
        await FrameTask.Delay(ActionDuration);
        eventManager?.Fire(EventEnum.Input_Enabled);
    }

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
