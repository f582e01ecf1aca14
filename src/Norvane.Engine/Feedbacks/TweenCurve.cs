/*
 * Turns a feedback's linear progress into the eased factor that its step blends values with. A
 * step captures its curve when it is created and calls Evaluate with the progress each time the
 * tween hands it a value. Evaluate bounds the progress, works out two curves by its own formulas
 * and passes the others through ToEase to the tweening library's easing functions.
 */
using Norvane.Engine.Tweening;

namespace Norvane.Engine.Feedbacks;

/// <summary>The curves feedbacks ease along; the numbers are stable, content stores them.</summary>
public enum TweenCurve
{
    /// <summary>
    /// Numbers follow from the order, Linear 0 to AlmostIdentity 32, so a new curve goes at the
    /// end; inserting or reordering would change what stored content means.
    /// </summary>
    Linear,
    EaseInQuadratic,
    EaseOutQuadratic,
    EaseInOutQuadratic,
    EaseInCubic,
    EaseOutCubic,
    EaseInOutCubic,
    EaseInQuartic,
    EaseOutQuartic,
    EaseInOutQuartic,
    EaseInQuintic,
    EaseOutQuintic,
    EaseInOutQuintic,
    EaseInSinusoidal,
    EaseOutSinusoidal,
    EaseInOutSinusoidal,
    EaseInBounce,
    EaseOutBounce,
    EaseInOutBounce,
    EaseInOverhead,
    EaseOutOverhead,
    EaseInOutOverhead,
    EaseInExponential,
    EaseOutExponential,
    EaseInOutExponential,
    EaseInElastic,
    EaseOutElastic,
    EaseInOutElastic,
    EaseInCircular,
    EaseOutCircular,
    EaseInOutCircular,
    /// <summary>
    /// A blend from 0.2 to 1 along this curve jumps to 1 at the start and ends back at 0.2.
    /// </summary>
    AntiLinear,
    AlmostIdentity,
}

/// <summary>Evaluates the feedback curves.</summary>
public static class TweenCurveExtensions
{
    /// <summary>The curve's value at a progress from 0 to 1 (clamped): 0 at 0 and 1 at 1, except the anti-linear curve, which runs from 1 to 0.</summary>
    public static float Evaluate(this TweenCurve curve, float t)
    {
        // Math.Clamp lets NaN through, hence the separate test. Only the input is bounded; the
        // result may leave 0 to 1.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        // AlmostIdentity starts flat and ends at slope 1: 0.5 gives 0.25 * 1.5 = 0.375.
        return curve switch
        {
            TweenCurve.AntiLinear => 1f - t,
            TweenCurve.AlmostIdentity => t * t * (2f - t),
            _ => Easing.Evaluate(ToEase(curve), t),
        };
    }

    /// <summary>
    /// Throws for undefined numbers and for the two curves Evaluate handles itself; a new curve
    /// needs an arm in one of the two switches.
    /// </summary>
    private static Ease ToEase(TweenCurve curve) => curve switch
    {
        TweenCurve.Linear => Ease.Linear,
        TweenCurve.EaseInQuadratic => Ease.InQuad,
        TweenCurve.EaseOutQuadratic => Ease.OutQuad,
        TweenCurve.EaseInOutQuadratic => Ease.InOutQuad,
        TweenCurve.EaseInCubic => Ease.InCubic,
        TweenCurve.EaseOutCubic => Ease.OutCubic,
        TweenCurve.EaseInOutCubic => Ease.InOutCubic,
        TweenCurve.EaseInQuartic => Ease.InQuart,
        TweenCurve.EaseOutQuartic => Ease.OutQuart,
        TweenCurve.EaseInOutQuartic => Ease.InOutQuart,
        TweenCurve.EaseInQuintic => Ease.InQuint,
        TweenCurve.EaseOutQuintic => Ease.OutQuint,
        TweenCurve.EaseInOutQuintic => Ease.InOutQuint,
        TweenCurve.EaseInSinusoidal => Ease.InSine,
        TweenCurve.EaseOutSinusoidal => Ease.OutSine,
        TweenCurve.EaseInOutSinusoidal => Ease.InOutSine,
        TweenCurve.EaseInBounce => Ease.InBounce,
        TweenCurve.EaseOutBounce => Ease.OutBounce,
        TweenCurve.EaseInOutBounce => Ease.InOutBounce,
        TweenCurve.EaseInOverhead => Ease.InBack,
        TweenCurve.EaseOutOverhead => Ease.OutBack,
        TweenCurve.EaseInOutOverhead => Ease.InOutBack,
        TweenCurve.EaseInExponential => Ease.InExpo,
        TweenCurve.EaseOutExponential => Ease.OutExpo,
        TweenCurve.EaseInOutExponential => Ease.InOutExpo,
        TweenCurve.EaseInElastic => Ease.InElastic,
        TweenCurve.EaseOutElastic => Ease.OutElastic,
        TweenCurve.EaseInOutElastic => Ease.InOutElastic,
        TweenCurve.EaseInCircular => Ease.InCirc,
        TweenCurve.EaseOutCircular => Ease.OutCirc,
        TweenCurve.EaseInOutCircular => Ease.InOutCirc,
        _ => throw new ArgumentOutOfRangeException(nameof(curve), curve, "Not a feedback curve."),
    };
}
