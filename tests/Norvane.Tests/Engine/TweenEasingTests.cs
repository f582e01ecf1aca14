/*
 * Checks the easing functions, the changeable default ease and keyframe curves, without running
 * any frames. Curves and Points feed the theories that call Easing.Evaluate, while the
 * AnimationCurve tests evaluate keys directly. Tween.DefaultEase is static and decides what
 * Ease.Unset means, so the test that changes it has to put it back.
 */
using Norvane.Engine.Tweening;

namespace Norvane.Tests.Engine;

public sealed class TweenEasingTests
{
    public static TheoryData<Ease> Curves()
    {
        var data = new TheoryData<Ease>();
        // Reads the enum itself, so a newly added ease is tested without a change here.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            data.Add(ease);
        }
        return data;
    }

    /// <summary>
    /// Mirrored curves follow from their partners: InBounce at 0.5 is 1 - 0.765625 = 0.234375, and
    /// InOutBounce at 0.25 is half of that. The Unset row relies on the default being OutQuad. The
    /// last two rows lie outside 0 to 1 and are clamped; unclamped, InQuad at 2 would give 4.
    /// </summary>
    public static TheoryData<Ease, float, float> Points => new()
    {
        { Ease.Linear, 0.3f, 0.3f },
        { Ease.Unset, 0.5f, 0.75f },
        { Ease.InSine, 0.5f, 1f - MathF.Cos(MathF.PI / 4f) },
        { Ease.OutSine, 0.5f, MathF.Sin(MathF.PI / 4f) },
        { Ease.InOutSine, 0.5f, 0.5f },
        { Ease.InQuad, 0.5f, 0.25f },
        { Ease.OutQuad, 0.5f, 0.75f },
        { Ease.InOutQuad, 0.25f, 0.125f },
        { Ease.InOutQuad, 0.75f, 0.875f },
        { Ease.InCubic, 0.5f, 0.125f },
        { Ease.OutCubic, 0.5f, 0.875f },
        { Ease.InOutCubic, 0.25f, 0.0625f },
        { Ease.InQuart, 0.5f, 0.0625f },
        { Ease.OutQuint, 0.5f, 1f - 1f / 32f },
        { Ease.InExpo, 0.5f, 1f / 32f },
        { Ease.InOutExpo, 0.25f, 1f / 64f },
        { Ease.InCirc, 0.5f, 1f - MathF.Sqrt(0.75f) },
        { Ease.OutCirc, 0.5f, MathF.Sqrt(0.75f) },
        { Ease.InBack, 0.5f, -0.0876975f },
        { Ease.OutElastic, 0.5f, 1.015625f },
        { Ease.OutBounce, 0.5f, 0.765625f },
        { Ease.InBounce, 0.5f, 0.234375f },
        { Ease.InOutBounce, 0.25f, 0.1171875f },
        { Ease.InQuad, 2f, 1f },
        { Ease.OutQuad, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void EveryCurveRunsFromZeroToOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void CurvesPassThroughTheirKnownPoints(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void TheDefaultEaseCanBeChangedButNotUnset()
    {
        var before = Tween.DefaultEase;
        try
        {
            Tween.DefaultEase = Ease.InQuad;
            // Unset is looked up when evaluated, so it now gives 0.5 × 0.5.
            Assert.Equal(0.25f, Easing.Evaluate(Ease.Unset, 0.5f), 5);
            Assert.Throws<ArgumentOutOfRangeException>(() => Tween.DefaultEase = Ease.Unset);
        }
        finally
        {
            // Left changed, the default would turn the Unset row of Points from 0.75 into 0.25.
            Tween.DefaultEase = before;
        }
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.5f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(2f, 0f)]
    public void CurveWithFlatKeysRisesAndFallsBetweenThem(float time, float expected)
    {
        // The keys are given out of time order on purpose, since the curve must sort them. Times
        // before the first or after the last key take that key's value.
        var curve = new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0f, 0f), new Keyframe(0.5f, 1f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void CurveFollowsItsTangents()
    {
        // Slopes of 1 at both ends make a straight line; flat keys would give 0.216 at 0.3.
        var straight = new AnimationCurve(new Keyframe(0f, 0f, 1f, 1f), new Keyframe(1f, 1f, 1f, 1f));
        Assert.Equal(0.3f, straight.Evaluate(0.3f), 5);
        // A curve without keys evaluates to 0.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
