using System.Numerics;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Moves the screen faders of one channel to their opaque alpha (fade in, the screen is covered) or their transparent alpha (fade out).</summary>
public sealed class ScreenFadeFeedback : Feedback
{
    /// <summary>Which way a fade goes.</summary>
    public enum FadeTypes
    {
        FadeIn,
        FadeOut,
    }

    /// <summary>Whether the play covers the screen (fade in) or uncovers it (fade out).</summary>
    public FadeTypes FadeType { get; set; } = FadeTypes.FadeIn;

    /// <summary>The channel of the faders moved; faders of other channels are left alone.</summary>
    public int ChannelId { get; set; }

    /// <summary>The fade's length in seconds; 0 makes the faders jump.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>The curve the faders follow from where they stand to their target alpha.</summary>
    public TweenCurve Curve { get; set; } = TweenCurve.EaseInCubic;

    public override float Length => Duration;

    protected override Tween CreateStep(Vector3 position, float intensity)
    {
        var faders = EngineHost.World.FindObjectsOfType<ScreenFader>().FindAll(f => f.IsActiveAndEnabled && f.ChannelId == ChannelId);
        var from = faders.ConvertAll(f => f.Alpha);
        var to = faders.ConvertAll(f => FadeType == FadeTypes.FadeIn ? f.OpaqueAlpha : f.TransparentAlpha);
        var curve = Curve;
        return Progress(Duration, p =>
        {
            var k = curve.Evaluate(p);
            for (var i = 0; i < faders.Count; i++)
            {
                if (faders[i].IsAlive)
                {
                    faders[i].Alpha = from[i] + (to[i] - from[i]) * k;
                }
            }
        });
    }
}
