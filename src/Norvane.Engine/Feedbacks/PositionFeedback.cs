using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Moves a transform from where it stands to a local position along a curve.</summary>
/// <remarks>Starting from where the target stands, a play that cuts another short carries on smoothly.</remarks>
public sealed class PositionFeedback : Feedback
{
    /// <summary>The transform moved; without one a play does nothing.</summary>
    public Transform? Target { get; set; }

    /// <summary>The local position the target ends at.</summary>
    public Vector3 Destination { get; set; }

    /// <summary>The move's length in seconds; 0 puts the target there at once.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The curve the target follows from where it stands to its destination.</summary>
    public TweenCurve Curve { get; set; } = TweenCurve.EaseInOutCubic;

    public override float Length => Duration;

    protected override Tween? CreateStep(Vector3 position, float intensity)
    {
        if (Target is not { IsAlive: true } target)
        {
            return null;
        }
        var from = target.LocalPosition;
        var to = Destination;
        var curve = Curve;
        return Progress(Duration, p =>
        {
            if (target.IsAlive)
            {
                // Not clamped: the overhead and elastic curves overshoot on purpose.
                target.LocalPosition = from + (to - from) * curve.Evaluate(p);
            }
        });
    }
}
