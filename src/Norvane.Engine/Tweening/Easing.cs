/*
 * Turns linear progress into eased progress by arithmetic alone, keeping no state of its own.
 * Evaluate cleans the progress, then picks a formula by ease; the private helpers rely on that
 * cleaned range. Out curves mirror their In curves, and InOut curves pass through 0.5 midway. Back
 * and elastic curves leave 0..1 on the way, so whatever interpolates with the result must accept
 * values outside it.
 */
namespace Norvane.Engine.Tweening;

/// <summary>Evaluates the easing curves: eased progress for a linear progress from 0 to 1.</summary>
public static class Easing
{
    private const float HalfPi = MathF.PI / 2f;
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves its curve's height, so the larger factor keeps the dip near -0.1, as in
    /// InBack.
    /// </summary>
    private const float BackInOutOvershoot = BackOvershoot * 1.525f;
    /// <summary>
    /// Multiplies ten times t, so one full wave takes 0.3 of the progress.
    /// </summary>
    private const float ElasticPeriod = 2f * MathF.PI / 3f;
    private const float ElasticInOutPeriod = 2f * MathF.PI / 4.5f;

    /// <summary>The eased progress at <paramref name="t"/>, which is clamped to 0..1; every curve gives 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        // Clamp passes NaN through, so NaN is turned to 0 first. The range also keeps the circular
        // curves' square roots from going negative.
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        // Unset recurses only once, because the DefaultEase setter refuses Unset.
        return ease switch
        {
            Ease.Unset => Evaluate(Tween.DefaultEase, t),
            Ease.Linear => t,
            Ease.InSine => 1f - MathF.Cos(t * HalfPi),
            Ease.OutSine => MathF.Sin(t * HalfPi),
            Ease.InOutSine => -(MathF.Cos(MathF.PI * t) - 1f) / 2f,
            Ease.InQuad => t * t,
            Ease.OutQuad => 1f - (1f - t) * (1f - t),
            Ease.InOutQuad => InOutPower(t, 2),
            Ease.InCubic => t * t * t,
            Ease.OutCubic => 1f - Power(1f - t, 3),
            Ease.InOutCubic => InOutPower(t, 3),
            Ease.InQuart => Power(t, 4),
            Ease.OutQuart => 1f - Power(1f - t, 4),
            Ease.InOutQuart => InOutPower(t, 4),
            Ease.InQuint => Power(t, 5),
            Ease.OutQuint => 1f - Power(1f - t, 5),
            Ease.InOutQuint => InOutPower(t, 5),
            Ease.InExpo => t == 0f ? 0f : MathF.Pow(2f, 10f * t - 10f),
            Ease.OutExpo => t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t),
            Ease.InOutExpo => InOutExpo(t),
            Ease.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Ease.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Ease.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - Power(-2f * t + 2f, 2)) + 1f) / 2f,
            Ease.InElastic => InElastic(t),
            Ease.OutElastic => OutElastic(t),
            Ease.InOutElastic => InOutElastic(t),
            Ease.InBack => (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t,
            Ease.OutBack => 1f + (BackOvershoot + 1f) * Power(t - 1f, 3) + BackOvershoot * Power(t - 1f, 2),
            Ease.InOutBack => InOutBack(t),
            Ease.InBounce => 1f - OutBounce(1f - t),
            Ease.OutBounce => OutBounce(t),
            Ease.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => throw new ArgumentOutOfRangeException(nameof(ease), ease, "Unknown ease."),
        };
    }

    private static float Power(float x, int n)
    {
        var r = 1f;
        for (var i = 0; i < n; i++)
        {
            r *= x;
        }
        return r;
    }

    /// <summary>
    /// The factor 2^(n-1) brings the first half to 0.5 at the middle, where the second takes over:
    /// for n = 3, 4 * 0.125 = 0.5 and 1 - 1/2 = 0.5.
    /// </summary>
    private static float InOutPower(float t, int n) =>
        t < 0.5f ? Power(2f, n - 1) * Power(t, n) : 1f - Power(-2f * t + 2f, n) / 2f;

    private static float InOutExpo(float t)
    {
        // The powers never reach zero: without this, t = 0 would give 2^-10 / 2, about 0.0005,
        // instead of 0.
        if (t == 0f || t == 1f)
        {
            return t;
        }
        return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
    }

    /// <summary>
    /// The 10.75 shift puts a wave peak at t = 1, so the growing swing ends on 1; at t = 0.85 it
    /// dips to about -0.35.
    /// </summary>
    private static float InElastic(float t) =>
        t == 0f || t == 1f ? t : -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((t * 10f - 10.75f) * ElasticPeriod);

    private static float OutElastic(float t) =>
        t == 0f || t == 1f ? t : MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;

    private static float InOutElastic(float t)
    {
        if (t == 0f || t == 1f)
        {
            return t;
        }
        // At t = 0.5 the wave is -1, which makes both halves give 0.5.
        var wave = MathF.Sin((20f * t - 11.125f) * ElasticInOutPeriod);
        return t < 0.5f
            ? -(MathF.Pow(2f, 20f * t - 10f) * wave) / 2f
            : MathF.Pow(2f, -20f * t + 10f) * wave / 2f + 1f;
    }

    private static float InOutBack(float t) =>
        t < 0.5f
            ? Power(2f * t, 2) * ((BackInOutOvershoot + 1f) * 2f * t - BackInOutOvershoot) / 2f
            : (Power(2f * t - 2f, 2) * ((BackInOutOvershoot + 1f) * (t * 2f - 2f) + BackInOutOvershoot) + 2f) / 2f;

    /// <summary>
    /// Four arcs of one parabola, each moved to its own centre and lifted. As n equals d squared,
    /// neighbours meet at 1: at t = 2/d the second gives 0.25 + 0.75 and the third 0.0625 + 0.9375.
    /// </summary>
    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d)
        {
            return n * t * t;
        }
        if (t < 2f / d)
        {
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
