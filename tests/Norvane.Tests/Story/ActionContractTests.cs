/*
 * Pins down what an action promises its callers about delay, cancellation, failure, inactivity and
 * the IsPlaying flag. Most tests pass a probe through Performing, which loads a stage and injects
 * the action, then call Play or FastForward and look at the returned task. The probe writes its
 * verbs to the story's journal, so the tests can tell a play from a fast-forward and see in which
 * frame it ran. Settle is used where the task needs frames to end.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Engine;

namespace Norvane.Tests.Story;

public sealed class ActionContractTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    /// <summary>
    /// Delay in seconds and the frames it should take at 60 frames a second: 0.05 is 50 ms, which
    /// is 3 frames.
    /// </summary>
    public static TheoryData<float, int> Delays => new()
    {
        { -1f, 0 },
        { 0f, 0 },
        // Whole milliseconds, truncated: no wait at all.
        { 0.0005f, 0 },
        { 0.5f, 30 },
        { 0.05f, 3 },
    };

    [Theory]
    [MemberData(nameof(Delays))]
    public void PlayWaitsOutTheDelayThenPlays(float delay, int frames)
    {
        var probe = Performing(story.Probe("p"));
        probe.Delay = delay;
        var start = EngineHost.Clock.FrameCount;

        var play = probe.Play(new CancellationTokenSource());
        // Without a wait the play may already be over when Play returns, so the flag is only
        // demanded where frames are expected.
        Assert.True(probe.IsPlaying || frames == 0);
        story.Settle(play);

        Assert.Equal(start + frames, story.FrameOf("p", "play"));
        Assert.False(probe.IsPlaying);
    }

    [Fact]
    public void AnAlreadyCancelledSourceFastForwardsInstead()
    {
        var probe = Performing(story.Probe("p"));
        using var cts = new CancellationTokenSource();
        cts.Cancel();

        // No frame is stepped after this call, so the fast-forward must be done when Play returns.
        var play = probe.Play(cts);

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(new[] { "ff" }, story.VerbsOf("p"));
        Assert.False(probe.IsPlaying);
    }

    [Fact]
    public void CancellingDuringTheDelayFastForwardsAtOnce()
    {
        var probe = Performing(story.Probe("p"));
        probe.Delay = 2f;
        using var cts = new CancellationTokenSource();
        var play = probe.Play(cts);
        story.Engine.Step(10);
        Assert.True(probe.IsPlaying);

        // Only 10 of about 120 frames have passed. Cancel runs its callbacks before it returns, so
        // the task can be complete without another step.
        cts.Cancel();

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(new[] { "ff" }, story.VerbsOf("p"));
        Assert.False(probe.IsPlaying);
    }

    [Fact]
    public void NothingRunsWhileNoStagePerforms()
    {
        var probe = story.Probe("p");
        // Injected without Performing, so no screenplay is loaded; both calls must return finished
        // tasks and write nothing.
        story.Container.Inject(probe);

        Assert.True(probe.Play(null).IsCompletedSuccessfully);
        Assert.True(probe.FastForward().IsCompletedSuccessfully);
        Assert.Empty(story.Journal);
        Assert.False(probe.IsPlaying);
    }

    [Fact]
    public void InactiveActionsDoNothingRewindIncluded()
    {
        var probe = Performing(story.Probe("p"));
        // The stage does perform here, so the empty journal can only come from this flag.
        probe.Active = false;

        story.Settle(probe.Play(null));
        story.Settle(probe.FastForward());
        probe.Rewind();

        Assert.Empty(story.Journal);
    }

    [Fact]
    public void AFailingPlayEndsWithItsErrorAndStopsPlaying()
    {
        var probe = Performing(new ProbeAction("p", story.Journal) { Failure = new InvalidOperationException("broken") });

        // The error must be held by the task and not thrown by Play. GetResult then rethrows it as
        // it is, without an AggregateException around it.
        var play = probe.Play(null);

        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(() => play.GetAwaiter().GetResult()).Message);
        Assert.False(probe.IsPlaying);
    }

    [Fact]
    public void AFailingFastForwardEndsItsTaskAsAnAsyncStepWouldAndStopsPlaying()
    {
        var broken = Performing(new ProbeAction("broken", story.Journal) { FastForwardFailure = new InvalidOperationException("broken") });
        var cancelled = Performing(new ProbeAction("cancelled", story.Journal) { FastForwardFailure = new OperationCanceledException() });
        // Set by hand, so that the last check proves FastForward clears the flag after a fault and
        // after a cancellation.
        broken.IsPlaying = true;
        cancelled.IsPlaying = true;

        var faulted = broken.FastForward();
        var stopped = cancelled.FastForward();

        Assert.True(faulted.IsFaulted);
        Assert.Equal("broken", Assert.Throws<InvalidOperationException>(() => faulted.GetAwaiter().GetResult()).Message);
        Assert.True(stopped.IsCanceled);
        Assert.False(broken.IsPlaying || cancelled.IsPlaying);
    }

    [Fact]
    public void AFastForwardStaysPlayingUntilItsAwaitablePartEnds()
    {
        var probe = Performing(new ProbeAction("p", story.Journal) { FastForwardSeconds = 0.5f });
        probe.IsPlaying = true;

        var fastForward = probe.FastForward();
        // Ten of about 30 frames, so the half-second part is still running.
        story.Engine.Step(10);

        Assert.False(fastForward.IsCompleted);
        Assert.True(probe.IsPlaying);
        story.Settle(fastForward);
        Assert.False(probe.IsPlaying);
    }

    /// <summary>
    /// A negative part counts as zero instead of shortening the total: 2 with a delay of -1 stays
    /// 2, while 1.5 and 0.25 add up to 1.75.
    /// </summary>
    [Theory]
    [InlineData(2f, -1f, 2f)]
    [InlineData(-1f, 0.5f, 0.5f)]
    [InlineData(1.5f, 0.25f, 1.75f)]
    public void TotalDurationCountsOnlyPositiveParts(float duration, float delay, float total)
    {
        var pause = new HoldingPauseAction { PauseDuration = duration, Delay = delay };

        pause.ComputeTotalDuration();

        Assert.Equal(total, pause.TotalDuration, 4);
    }

    /// <summary>
    /// Loads a one-program screenplay so that a stage performs, then injects the action and hands
    /// back the same instance. A second call in one test loads the stage again, so make these calls
    /// before playing anything.
    /// </summary>
    private T Performing<T>(T action) where T : ActionBase
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()));
        story.Container.Inject(action);
        return action;
    }
}
