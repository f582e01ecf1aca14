using System.Numerics;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Animates the intensity of the vignettes of one channel along a curve over normalised time.</summary>
public sealed class VignetteFeedback : Feedback
{
    /// <summary>The pulse's length in seconds.</summary>
    public float Duration { get; set; } = 0.2f;

    /// <summary>The intensity over time from 0 to 1, scaled by the play's strength; by default up to full at half time and back to none.</summary>
    public AnimationCurve Intensity { get; set; } = new(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));

    /// <summary>The channel of the vignettes driven.</summary>
    public int ChannelId { get; set; }

    public override float Length => Duration;

    protected override Tween CreateStep(Vector3 position, float intensity)
    {
        var vignettes = EngineHost.World.FindObjectsOfType<Vignette>().FindAll(v => v.IsActiveAndEnabled && v.ChannelId == ChannelId);
        var curve = Intensity;
        return Progress(Duration, p =>
        {
            var value = curve.Evaluate(p) * intensity;
            foreach (var vignette in vignettes)
            {
                if (vignette.IsAlive)
                {
                    vignette.Intensity = value;
                }
            }
        });
    }
}
