using System.Numerics;
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>Switches the moving filters of one channel on or off (or over, in toggle mode) over a transition.</summary>
public sealed class MovingFilterFeedback : Feedback
{
    /// <summary>What a play does to each filter.</summary>
    public enum Modes
    {
        Toggle,
        On,
        Off,
    }

    /// <summary>Whether a play switches the filters over, on or off.</summary>
    public Modes Mode { get; set; } = Modes.Toggle;

    /// <summary>The channel of the filters switched.</summary>
    public int ChannelId { get; set; }

    /// <summary>The switch's length in seconds.</summary>
    public float TransitionDuration { get; set; } = 1f;

    /// <summary>The curve the filters' amount follows during the switch.</summary>
    public TweenCurve Curve { get; set; } = TweenCurve.EaseInCubic;

    public override float Length => TransitionDuration;

    protected override Tween CreateStep(Vector3 position, float intensity)
    {
        var filters = EngineHost.World.FindObjectsOfType<MovingFilter>().FindAll(f => f.IsActiveAndEnabled && f.ChannelId == ChannelId);
        var from = filters.ConvertAll(f => f.Amount);
        var to = new List<float>(filters.Count);
        foreach (var filter in filters)
        {
            filter.IsOn = Mode switch
            {
                Modes.On => true,
                Modes.Off => false,
                _ => !filter.IsOn,
            };
            to.Add(filter.IsOn ? 1f : 0f);
        }
        var curve = Curve;
        return Progress(TransitionDuration, p =>
        {
            var k = curve.Evaluate(p);
            for (var i = 0; i < filters.Count; i++)
            {
                if (filters[i].IsAlive)
                {
                    filters[i].Amount = from[i] + (to[i] - from[i]) * k;
                }
            }
        });
    }
}
