using System.Numerics;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module;

namespace BrisalNovel.Actions.Effects;

/// <summary>Shakes the virtual camera once through the camera-impulse feedback and lasts as long as the shake's envelope.</summary>
/// <remarks>A skipped shake is simply not shown and a shown one leaves nothing behind, so fast-forward and rewind do nothing.</remarks>
public sealed class CameraImpulseAction : ActionBase
{
    [Inject]
    private FeedbacksManager? feedbacksManager = null;

    /// <summary>The shake's envelope; an action without one does nothing.</summary>
    public ImpulseDefinition? ImpulseDefinition { get; set; }

    /// <summary>The shake's direction and strength.</summary>
    public Vector3 Velocity { get; set; }

    public override float ActionDuration => ImpulseDefinition?.TotalDuration ?? 0f;

    private FeedbacksManager Feedbacks => feedbacksManager ?? throw new InvalidOperationException($"The camera impulse action {Guid} has not been injected.");

    // The wait is bound to no token: a click does not cut the shake short.
    protected override async Task CustomPlay(CancellationTokenSource? cts)
    {
        if (cts is { IsCancellationRequested: true } || ImpulseDefinition is not { } definition)
        {
            return;
        }
        var feedback = Feedbacks.GetFeedback<CameraImpulseFeedback>();
        feedback.ImpulseDefinition = definition;
        feedback.Velocity = Velocity;
        Feedbacks.PlayFeedback(feedback);
        await FrameTask.Delay(definition.TotalDuration);
    }

    protected override void CustomFastForward()
    {
    }

    protected internal override void CustomRewind()
    {
    }
}
