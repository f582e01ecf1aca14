/*
 * Checks when waits on tweens and sequences end, and how cancellation tokens act on them. A test
 * creates the TestEngine, starts a wait, then steps frames, cancels or kills, and looks at the
 * task straight afterwards. Cancelling during a wait completes the tween and ends the task
 * normally; only a token cancelled beforehand makes the wait throw.
 */
using Norvane.Engine;
using Norvane.Engine.Tweening;

namespace Norvane.Tests.Engine;

// Test methods stay synchronous and step frames by hand, so awaits resume on the frame context only.
public sealed class TweenAwaitTests
{
    [Fact]
    public void AwaitEndsInTheFrameTheTweenCompletes()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var resumedAt = -1;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f);
        var task = Wait();
        // At 60 frames a second, 0.5 seconds is 30 frames, so frame 29 must still be waiting.
        engine.Step(29);
        Assert.Equal(-1, resumedAt);
        engine.Step();
        Assert.Equal(30, resumedAt);
        // An assertion that fails inside Wait is stored in its task and does not reach the test by
        // itself; this check brings it to light.
        Assert.True(task.IsCompletedSuccessfully);

        async Task Wait()
        {
            await tween;
            Assert.False(tween.IsActive);
            Assert.Equal(1f, value);
            resumedAt = EngineHost.Clock.FrameCount;
        }
    }

    [Fact]
    public void CancellingCompletesTheTweenAndResumesAwaitersBeforeCancelReturns()
    {
        using var engine = new TestEngine();
        using var source = new CancellationTokenSource();
        using var other = new CancellationTokenSource();
        var value = 0f;
        var completed = 0;
        var after = new List<string>();
        var tween = Tween.To(() => value, v => value = v, 1f, 2f).OnComplete(() => completed++);
        var first = Wait("first", source.Token);
        // Both waits share one tween. Cancelling the first token completes it, so the second wait
        // ends as well though its own token is untouched.
        var second = Wait("second", other.Token);
        engine.Step(10);
        source.Cancel();
        // The 1 in each entry shows that the end value is written before the awaiters resume.
        Assert.Equal(new[] { "first 1", "second 1" }, after);
        Assert.Equal(1, completed);
        Assert.True(first.IsCompletedSuccessfully);
        Assert.True(second.IsCompletedSuccessfully);
        // The tween has already ended, so neither a late cancel nor the frames past its two
        // seconds may run OnComplete again.
        other.Cancel();
        engine.Step(200);
        Assert.Equal(1, completed);

        async Task Wait(string name, CancellationToken token)
        {
            await tween.ToTask(token);
            after.Add($"{name} {value}");
        }
    }

    [Fact]
    public void AlreadyCancelledTokenCompletesTheTweenAndThrows()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var completed = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 2f).OnComplete(() => completed++);
        var outcome = "";
        var task = Wait();
        // No frame has been stepped: completing the tween, throwing and catching all happen inside
        // the call to Wait.
        Assert.Equal("cancelled at 1", outcome);
        Assert.Equal(1, completed);
        Assert.True(task.IsCompletedSuccessfully);

        async Task Wait()
        {
            try
            {
                await tween.AwaitForCompletion(new CancellationToken(canceled: true));
                outcome = "ended";
            }
            catch (OperationCanceledException)
            {
                outcome = $"cancelled at {value}";
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KillingEndsTheAwaitNormally(bool complete)
    {
        using var engine = new TestEngine();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 2f);
        // This token can be cancelled but never is, so the kill alone has to end the wait.
        var task = tween.ToTask(new CancellationTokenSource().Token);
        engine.Step(10);
        tween.Kill(complete);
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(complete, value == 1f);
        // A wait begun on a tween that has already ended is complete at once.
        Assert.True(tween.ToTask().IsCompletedSuccessfully);
    }

    [Fact]
    public void CancellingASequenceWaitCompletesEveryStep()
    {
        using var engine = new TestEngine();
        using var source = new CancellationTokenSource();
        var a = 0f;
        var b = 0f;
        var calls = 0;
        var sequence = new Sequence()
            .Append(Tween.To(() => a, v => a = v, 1f, 1f))
            .AppendCallback(() => calls++)
            .Append(Tween.To(() => b, v => b = v, 2f, 1f));
        var task = sequence.ToTask(source.Token);
        engine.Step(10);
        // Only the first tween is under way after 10 frames. Completing the sequence ends it, runs
        // the callback once and takes the second tween from start to end.
        source.Cancel();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal((1f, 2f, 1), (a, b, calls));
    }

    [Fact]
    public void TokenCancelledOnAnotherThreadCompletesTheTweenOnTheFrameThread()
    {
        using var engine = new TestEngine();
        using var source = new CancellationTokenSource();
        var frameThread = Environment.CurrentManagedThreadId;
        var writtenOn = new List<int>();
        var tween = Tween.To(() => 0f, _ => writtenOn.Add(Environment.CurrentManagedThreadId), 1f, 10f);
        var task = tween.ToTask(source.Token);
        engine.Step();
        // Cancel runs on the other thread and Join waits for it to return, yet the task stays open
        // until the next frame. With 600 frames to run, the tween cannot have ended by itself.
        var canceller = new Thread(source.Cancel);
        canceller.Start();
        canceller.Join();
        Assert.False(task.IsCompleted);
        engine.Step();
        Assert.True(task.IsCompletedSuccessfully);
        Assert.True(tween.IsComplete);
        // Covers the final write too, which must not happen on the cancelling thread.
        Assert.All(writtenOn, id => Assert.Equal(frameThread, id));
    }
}
