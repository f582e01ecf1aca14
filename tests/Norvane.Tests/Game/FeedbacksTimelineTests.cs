/*
 * Plays screen feedbacks through a FeedbackPlayer and compares what their target components hold
 * with values worked out by hand. A test puts a fader, vignette or filter in the scene, adds
 * feedbacks to the shared player, plays, and steps the engine a set number of frames before it
 * reads the result. Feedbacks are not handed their targets: they reach components already in the
 * scene, and faders by channel number. xUnit makes a new instance for each test case, so engine
 * and player start fresh.
 */
using System.Numerics;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Tweening;

namespace Norvane.Tests.Game;

public sealed class FeedbacksTimelineTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in textual order, so the engine exists before the player's game
    /// object is created.
    /// </summary>
    private readonly TestEngine engine = new();
    private readonly FeedbackPlayer player = new GameObject("Player").AddComponent<FeedbackPlayer>();

    public void Dispose() => engine.Dispose();

    private static ScreenFader Fader(int channel)
    {
        var fader = new GameObject("Fader " + channel).AddComponent<ScreenFader>();
        fader.ChannelId = channel;
        return fader;
    }

    // Frames of 1/60 s stepped from the play, with the fader's alpha expected after them.
    [Theory]
    [InlineData(ScreenFadeFeedback.FadeTypes.FadeIn, TweenCurve.EaseInCubic, 30, 0.125f)]
    [InlineData(ScreenFadeFeedback.FadeTypes.FadeIn, TweenCurve.EaseInCubic, 60, 1f)]
    [InlineData(ScreenFadeFeedback.FadeTypes.FadeIn, TweenCurve.Linear, 15, 0.25f)]
    [InlineData(ScreenFadeFeedback.FadeTypes.FadeIn, TweenCurve.EaseOutQuadratic, 30, 0.75f)]
    [InlineData(ScreenFadeFeedback.FadeTypes.FadeOut, TweenCurve.Linear, 15, 0.75f)]
    [InlineData(ScreenFadeFeedback.FadeTypes.FadeOut, TweenCurve.EaseInCubic, 90, 0f)]
    public void AFadeMovesTheFadersOfItsChannelAlongItsCurve(ScreenFadeFeedback.FadeTypes type, TweenCurve curve, int frames, float alpha)
    {
        var fader = Fader(1);
        var other = Fader(0);
        fader.Alpha = type == ScreenFadeFeedback.FadeTypes.FadeIn ? 0f : 1f;
        var seen = new List<float>();
        fader.AlphaChanged += seen.Add;
        player.Feedbacks.Add(new ScreenFadeFeedback { FadeType = type, ChannelId = 1, Duration = 1f, Curve = curve });

        // With a duration of 1 s, 30 frames give t = 0.5: EaseInCubic yields 0.5³ = 0.125 and
        // EaseOutQuadratic 1 - 0.5² = 0.75. A fade out runs down from 1, so 15 linear frames leave
        // 1 - 0.25 = 0.75, and 90 frames, half a second past the end, still read 0.
        player.Play();
        engine.Step(frames);

        Assert.Equal(alpha, fader.Alpha, 4);
        // The alpha must also have been announced: with no AlphaChanged event the list is empty
        // and the index throws.
        Assert.Equal(fader.Alpha, seen[^1]);
        Assert.Equal(0f, other.Alpha);
    }

    [Fact]
    public void StoppingHoldsTheFaderAndAZeroDurationPlayJumpsAtOnce()
    {
        var fader = Fader(0);
        var fade = new ScreenFadeFeedback { Duration = 1f, Curve = TweenCurve.Linear };
        player.Feedbacks.Add(fade);
        player.Play();
        engine.Step(30);

        // Half of the 1 s fade has run, so alpha is held at 0.5 while another 30 frames pass.
        fade.Stop();
        engine.Step(30);
        Assert.Equal(0.5f, fader.Alpha, 4);
        Assert.False(fade.IsPlaying);

        // No step follows this play, so the end value has to be set inside Play itself.
        fade.Duration = 0f;
        fade.Play(Vector3.Zero, 1f);
        Assert.Equal(1f, fader.Alpha);
    }

    [Fact]
    public void DelayedFeedbacksStartAtTheirPlaceAndTheTimelineLastsToTheLastEnd()
    {
        var fader = Fader(0);
        var vignette = new GameObject("Vignette").AddComponent<Vignette>();
        player.Feedbacks.Add(new ScreenFadeFeedback { Duration = 0.5f, Curve = TweenCurve.Linear });
        player.Feedbacks.Add(new VignetteFeedback { Duration = 1f, Delay = 0.5f });
        // The total is the latest end, not the sum of durations: max(0 + 0.5, 0.5 + 1) = 1.5 s.
        Assert.Equal(1.5f, player.TotalDuration);

        var play = player.PlayAsync(Vector3.Zero, 2f);
        engine.Step(30);
        Assert.Equal(1f, fader.Alpha, 4);
        Assert.Equal(0f, vignette.Intensity);

        // The default pulse peaks at half time; the play's strength scales it.
        engine.Step(30);
        Assert.Equal(2f, vignette.Intensity, 3);
        Assert.False(play.IsCompleted);
        // Steps to frame 91, one past the 90 frames that make up 1.5 s.
        engine.Step(31);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(0f, vignette.Intensity, 4);
    }

    [Fact]
    public void StoppingThePlayerKeepsLaterFeedbacksFromStartingAndSkippingJumpsAllToTheEnd()
    {
        var fader = Fader(0);
        var vignette = new GameObject("Vignette").AddComponent<Vignette>();
        // This curve ends at 0.8 rather than falling back to 0, so a jump to the end leaves a
        // value that can be told from "never started".
        var pulse = new VignetteFeedback { Duration = 1f, Delay = 0.5f, Intensity = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 0.8f)) };
        player.Feedbacks.Add(new ScreenFadeFeedback { Duration = 1f });
        player.Feedbacks.Add(pulse);

        player.Play();
        engine.Step(6);
        // Stopped at 0.1 s, before the pulse's delay of 0.5 s is over; the 90 frames after it run
        // well past that start time.
        player.Stop();
        engine.Step(90);
        Assert.Equal(0f, vignette.Intensity);
        Assert.False(player.IsPlaying);

        player.Play();
        engine.Step(6);
        player.JumpToEnd();
        Assert.Equal((1f, 0.8f), (fader.Alpha, vignette.Intensity));
        engine.Step();
        Assert.False(player.IsPlaying);
    }

    [Fact]
    public void TheMovingFilterTogglesUnlessTold()
    {
        var filter = new GameObject("Filter").AddComponent<MovingFilter>();
        var feedback = new MovingFilterFeedback { TransitionDuration = 0.5f, Curve = TweenCurve.Linear };
        player.Feedbacks.Add(feedback);

        player.Play();
        // The switch flips within Play, before any step; only the amount follows the transition,
        // so 15 frames (0.25 of 0.5 s) give 0.5.
        Assert.True(filter.IsOn);
        engine.Step(15);
        Assert.Equal(0.5f, filter.Amount, 4);
        engine.Step(15);
        Assert.Equal(1f, filter.Amount, 4);

        // Shorter than one frame of 1/60 s, so a single step completes the transition back to off.
        feedback.TransitionDuration = 0.01f;
        player.Play();
        engine.Step();
        Assert.Equal((false, 0f), (filter.IsOn, filter.Amount));

        // The filter is already off, so a toggle would turn it on here; an explicit Off has to
        // leave it.
        feedback.Mode = MovingFilterFeedback.Modes.Off;
        player.Play();
        engine.Step();
        Assert.Equal((false, 0f), (filter.IsOn, filter.Amount));
    }

    /// <summary>
    /// AntiLinear is 1 - t, so 0.25 gives 0.75. The AlmostIdentity rows fit t²(2 - t): 0.25 × 1.5 =
    /// 0.375 at one half, and 1 at the end.
    /// </summary>
    [Theory]
    [InlineData(TweenCurve.AntiLinear, 0.25f, 0.75f)]
    [InlineData(TweenCurve.AntiLinear, 1f, 0f)]
    [InlineData(TweenCurve.AlmostIdentity, 0.5f, 0.375f)]
    [InlineData(TweenCurve.AlmostIdentity, 1f, 1f)]
    public void TheCurvesOfTheirOwnEvaluate(TweenCurve curve, float t, float value) => Assert.Equal(value, curve.Evaluate(t), 5);
}
