/*
 * Checks how a Sequence places tweens, callbacks, gaps and other sequences on one timeline, and
 * who may control them afterwards. Append puts a step at the end, Join starts it with the step
 * appended before, and Insert uses an absolute time. The tests build a sequence in full, then step
 * frames, complete it or kill it, and read the order from logs and values. Once it runs or sits
 * inside another sequence, its timeline is closed to changes.
 */
using Norvane.Engine;
using Norvane.Engine.Tweening;

namespace Norvane.Tests.Engine;

public sealed class TweenSequenceTests
{
    [Fact]
    public void AppendJoinInsertIntervalAndCallbackKeepTheirPlaces()
    {
        using var engine = new TestEngine();
        var log = new List<string>();
        var a = 0f;
        var d = 0f;
        // At 60 frames a second: A fills 0 to 1 s, the interval runs to 1.5 s, where the callback
        // fires at frame 90, and D fills 1.5 to 2.5 s. E joins D at 1.5 s but waits out its delay,
        // so it starts at 2 s, frame 120. C is inserted at 0.25 s, frame 15, and leaves the end
        // where it was.
        var sequence = new Sequence()
            .Append(Track("A", Tween.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear)))
            .Join(Track("B", Tween.To(() => 0f, _ => { }, 1f, 0.5f)))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"callback {EngineHost.Clock.FrameCount}"))
            .Insert(0.25f, Track("C", Tween.To(() => 0f, _ => { }, 1f, 0.25f)))
            .Append(Track("D", Tween.To(() => a, v => a = v, 3f, 1f).SetEase(Ease.Linear)))
            .Join(Track("E", Tween.To(() => d, v => d = v, 1f, 0.5f).SetDelay(0.5f)))
            .OnComplete(() => log.Add($"sequence {EngineHost.Clock.FrameCount}"));
        Assert.Equal(2.5f, sequence.Duration);
        engine.Step(120);
        // D takes its start value when its turn comes, so halfway it stands between 1 and 3.
        Assert.Equal(2f, a, 3);
        Assert.Equal(0f, d, 3);
        engine.Step(30);
        Assert.Equal(new[]
        {
            "A start 1", "B start 1", "C start 15", "B complete 30", "C complete 30", "A complete 60",
            "callback 90", "D start 90", "E start 120", "D complete 150", "E complete 150", "sequence 150",
        }, log);
        Assert.Equal(3f, a);
        Assert.Equal(1f, d);
        Assert.False(sequence.IsActive);

        // Logs the frame number with each start and completion, so one list proves both order and
        // timing.
        Tween Track(string name, Tween tween) =>
            tween.OnStart(() => log.Add($"{name} start {EngineHost.Clock.FrameCount}"))
                .OnComplete(() => log.Add($"{name} complete {EngineHost.Clock.FrameCount}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void PassingManyStepsAtOnceRunsThemInTimeOrder(bool complete)
    {
        using var engine = new TestEngine();
        var log = new List<string>();
        var value = 0f;
        var sequence = new Sequence()
            .Append(Tween.To(() => value, v => value = v, 1f, 1f).OnStart(() => log.Add($"first from {value}")))
            .AppendCallback(() => log.Add($"callback at {value}"))
            .Append(Tween.To(() => value, v => value = v, 5f, 1f).OnStart(() => log.Add($"second from {value}")))
            .InsertCallback(0.5f, () => log.Add("early"))
            .OnComplete(() => log.Add("done"));
        if (complete)
        {
            sequence.Complete();
        }
        else
        {
            // One 10-second frame passes the whole two-second sequence and must give the same log
            // as Complete.
            engine.Step(1, 10f);
        }
        // "early" was added last but runs by its time of 0.5 s. The values 1 show that the first
        // tween's end is written before the callback runs and before the second tween reads its
        // start.
        Assert.Equal(new[] { "first from 0", "early", "callback at 1", "second from 1", "done" }, log);
        Assert.Equal(5f, value);
        engine.Step(3);
        Assert.Equal(5, log.Count);
    }

    [Fact]
    public void KillingASequenceKillsItsTweensWhereTheyStand()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var killed = 0;
        var inner = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnKill(() => killed++);
        // The wait is taken before the tween goes into the sequence, and killing the sequence
        // still ends it normally.
        var waited = inner.ToTask();
        var sequence = new Sequence().Append(inner).Append(Tween.To(() => 0f, _ => { }, 1f, 1f).OnKill(() => killed++));
        engine.Step(30);
        sequence.Kill();
        engine.Step(60);
        Assert.Equal(0.5f, value, 3);
        // The second tween never started, yet its OnKill runs as well.
        Assert.Equal(2, killed);
        Assert.False(inner.IsActive);
        Assert.True(waited.IsCompletedSuccessfully);
    }

    [Fact]
    public void NestedSequencePlaysAtItsPlace()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var inner = new Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear));
        // The inner sequence lasts 1 s and is placed at 0.5 s, so its tween runs from 1 s to 1.5
        // s, frames 60 to 90.
        var outer = new Sequence().AppendInterval(0.5f).Append(inner);
        Assert.Equal(1.5f, outer.Duration);
        engine.Step(60);
        Assert.Equal(0f, value, 3);
        engine.Step(15);
        Assert.Equal(0.5f, value, 3);
        engine.Step(15);
        Assert.Equal(1f, value);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void SequencesRefuseChangesThatWouldBreakTheirTimeline()
    {
        using var engine = new TestEngine();
        var started = Tween.To(() => 0f, _ => { }, 1f, 1f);
        var built = new Sequence();
        var nested = Tween.To(() => 0f, _ => { }, 1f, 1f);
        built.Append(nested);
        // One frame sets the free tween and the built sequence running, which is what the first
        // two refusals depend on.
        engine.Step();

        Assert.Throws<InvalidOperationException>(() => new Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => built.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => new Sequence().Append(nested));
        // A tween inside a sequence cannot be ended on its own. A wait with a token that can be
        // cancelled is refused too, since cancelling would complete the tween.
        Assert.Throws<InvalidOperationException>(() => nested.Complete());
        Assert.Throws<InvalidOperationException>(() => nested.Kill());
        Assert.Throws<InvalidOperationException>(() => { _ = nested.ToTask(new CancellationTokenSource().Token); });
        var outer = new Sequence();
        var inner = new Sequence();
        outer.Append(inner);
        // Accepting this would make each sequence contain the other. Neither has run yet, so here
        // being nested is enough to lock the inner one.
        Assert.Throws<InvalidOperationException>(() => inner.Append(outer));
        Assert.Throws<InvalidOperationException>(() => inner.AppendInterval(1f));
    }
}
