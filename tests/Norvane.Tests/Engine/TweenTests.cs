/*
 * Checks single tweens from creation to kill: timing, start values, callbacks, value types,
 * transform targets, errors and allocation. A test creates the TestEngine first, then builds a
 * tween from a getter, a setter, an end value and a duration, and steps frames. Tweens advance by
 * the shared EngineHost.Clock, at 60 frames a second here, so a one-second tween takes 60 steps at
 * normal time scale. Values on the way are compared with a tolerance, while end values are mostly
 * expected exactly.
 */
using System.Numerics;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tweening;

namespace Norvane.Tests.Engine;

public sealed class TweenTests
{
    /// <summary>
    /// Frames needed for a one-second tween: 60 divided by the time scale, so 0.5 takes 120. A
    /// tween that ignores the scale takes 60 even when scaled time stands still.
    /// </summary>
    public static TheoryData<float, bool, int> Clocks => new()
    {
        { 1f, false, 60 },
        { 0.5f, false, 120 },
        { 2f, false, 30 },
        { 0.5f, true, 60 },
        { 0f, true, 60 },
    };

    [Theory]
    [MemberData(nameof(Clocks))]
    public void FloatTweenRunsOnTheFrameClock(float timeScale, bool ignoreTimeScale, int frames)
    {
        using var engine = new TestEngine();
        EngineHost.Clock.TimeScale = timeScale;
        var value = 2f;
        var tween = Tween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear).SetIgnoreTimeScale(ignoreTimeScale);
        engine.Step(frames / 2);
        Assert.Equal(3f, value, 3);
        // Stops one frame short of the end, so the single step after it shows that the tween ends
        // on that very frame.
        engine.Step(frames / 2 - 1);
        Assert.True(tween.IsPlaying);
        Assert.NotEqual(4f, value);
        engine.Step();
        Assert.Equal(4f, value);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void StoppedTimeHoldsAScaledTween()
    {
        using var engine = new TestEngine();
        EngineHost.Clock.TimeScale = 0f;
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.5f);
        engine.Step(100);
        Assert.Equal(0f, value);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void StartValueIsReadWhenTheDelayEnds()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var starts = 0;
        var tween = Tween.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        engine.Step(15);
        // Changed during the delay, after the tween was made. The tween has to start from this 5,
        // not from the 0 it was created with.
        value = 5f;
        engine.Step(14);
        Assert.Equal(5f, value);
        Assert.Equal(0, starts);
        Assert.True(tween.IsPlaying);
        // Reaches frame 60: the delay ended at frame 30, and half of the way from 5 to 10 is 7.5.
        engine.Step(31);
        Assert.Equal(1, starts);
        Assert.Equal(5f, tween.StartValue);
        Assert.Equal(7.5f, value, 3);
        engine.Step(30);
        Assert.Equal(10f, value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void ZeroDurationReachesItsEndAtTheNextUpdate()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 0f);
        // Even with no duration, nothing is written at creation; the first update does it.
        Assert.Equal(0f, value);
        Assert.True(tween.IsActive);
        engine.Step();
        Assert.Equal(1f, value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndRunsEachCallbackOnce()
    {
        using var engine = new TestEngine();
        var value = 1f;
        var log = new List<string>();
        var tween = Tween.To(() => value, v => value = v, 3f, 2f)
            .OnStart(() => log.Add($"start {value}"))
            .OnUpdate(() => log.Add($"update {value}"))
            .OnComplete(() => log.Add("complete"))
            .OnKill(() => log.Add("kill"));
        tween.Complete();
        // OnStart still sees the old value, OnUpdate sees the end value, and OnKill comes last
        // because a completed tween is killed by default.
        Assert.Equal(new[] { "start 1", "update 3", "complete", "kill" }, log);
        Assert.False(tween.IsActive);
        // On a tween that has ended, both calls do nothing and run no callback a second time.
        tween.Complete();
        tween.Kill();
        engine.Step(5);
        Assert.Equal(4, log.Count);
        Assert.Equal(3f, value);
    }

    [Fact]
    public void KillStopsWhereItStandsWithoutCompleting()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var completed = 0;
        var killed = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++).OnKill(() => killed++);
        engine.Step(30);
        tween.Kill();
        engine.Step(60);
        Assert.Equal(0.5f, value, 3);
        // OnKill runs without OnComplete, and the value stays at the halfway point.
        Assert.Equal((0, 1), (completed, killed));
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.False(tween.IsComplete);

        var other = Tween.To(() => value, v => value = v, 2f, 1f).OnComplete(() => completed++).OnKill(() => killed++);
        // Killing with complete writes the end value first and runs both callbacks, without a
        // single frame passing.
        other.Kill(complete: true);
        Assert.Equal(2f, value);
        Assert.Equal((1, 2), (completed, killed));
    }

    [Fact]
    public void PausedTweenHoldsUntilPlayed()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        engine.Step(30);
        tween.Pause();
        // These 30 frames do not count, so after Play the tween still has its second half to run.
        engine.Step(30);
        Assert.Equal(0.5f, value, 3);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        tween.Play();
        engine.Step(30);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void WithoutAutoKillACompletedTweenStaysAliveUntilKilled()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var killed = 0;
        var tween = Tween.To(() => value, v => value = v, 1f, 0.1f).SetAutoKill(false).OnKill(() => killed++);
        engine.Step(6);
        // Complete and active hold together here: the tween has reached its end after 6 frames,
        // but OnKill waits for an explicit Kill.
        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0, killed);
        tween.Kill();
        Assert.Equal(1, killed);
    }

    [Fact]
    public void FromTweensStartAtTheGivenValueAtOnce()
    {
        using var engine = new TestEngine();
        var turned = 5f;
        // From without a value swaps the ends: the field jumps to 1 and runs back to the 5 it
        // held.
        var back = Tween.To(() => turned, v => turned = v, 1f, 1f).SetEase(Ease.Linear).From();
        var volume = 0.8f;
        // The end value 0.8 is passed before From(0f) sets the field to 0, so the fade still knows
        // where to go.
        var fadeIn = Tween.To(() => volume, v => volume = v, volume, 1f).SetEase(Ease.Linear).From(0f);
        Assert.Equal(1f, turned);
        Assert.Equal(0f, volume);
        engine.Step(30);
        Assert.Equal(3f, turned, 3);
        Assert.Equal(0.4f, volume, 3);
        engine.Step(30);
        Assert.Equal(5f, turned);
        Assert.Equal(0.8f, volume);
        // Both tweens have finished by now, and a start value can no longer be set.
        Assert.Throws<InvalidOperationException>(() => back.From(2f));
        Assert.Throws<InvalidOperationException>(() => fadeIn.From());
    }

    /// <summary>
    /// At frame 59 the value is 10 × 59 / 60 = 9.83, which rounds to 10; cutting off the fraction
    /// would show 9.
    /// </summary>
    [Theory]
    [InlineData(12, 2)]
    [InlineData(30, 5)]
    [InlineData(59, 10)]
    [InlineData(60, 10)]
    public void IntegerTweenRoundsToTheNearestStep(int frames, int expected)
    {
        using var engine = new TestEngine();
        var visible = 0;
        Tween.To(() => visible, v => visible = v, 10, 1f).SetEase(Ease.Linear);
        engine.Step(frames);
        Assert.Equal(expected, visible);
    }

    [Fact]
    public void AlphaTweenKeepsTheColourChangedMeanwhile()
    {
        using var engine = new TestEngine();
        var colour = new Color(1f, 1f, 1f, 0f);
        Tween.ToAlpha(() => colour, c => colour = c, 1f, 1f).SetEase(Ease.Linear);
        engine.Step(30);
        // Another writer changes red halfway. The alpha tween must read the colour afresh and
        // replace only its alpha, or this change would be lost.
        colour = colour with { R = 0.2f };
        engine.Step(30);
        Assert.Equal(new Color(0.2f, 1f, 1f, 1f), colour);

        var tint = new Color(0f, 0f, 0f, 1f);
        // A full colour tween moves all four channels, so halfway green is 0.25 and alpha has
        // dropped to 0.5.
        Tween.To(() => tint, c => tint = c, new Color(1f, 0.5f, 0f, 0f), 1f).SetEase(Ease.Linear);
        engine.Step(30);
        Assert.Equal(0.5f, tint.R, 3);
        Assert.Equal(0.25f, tint.G, 3);
        Assert.Equal(0.5f, tint.A, 3);
    }

    [Fact]
    public void CurveEaseShapesTheProgress()
    {
        using var engine = new TestEngine();
        var value = 0f;
        // The curve returns to 0, so the tween ends at its start value rather than at 2.
        // Completion must follow the curve and not force the end value.
        var hump = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        Tween.To(() => value, v => value = v, 2f, 1f).SetEase(hump);
        engine.Step(30);
        Assert.Equal(2f, value, 3);
        engine.Step(30);
        Assert.Equal(0f, value, 3);
    }

    [Fact]
    public void FailingSetterIsLoggedAndKillsItsTween()
    {
        using var engine = new TestEngine();
        var logged = new List<(string, LogLevel)>();
        EngineHost.Log.MessageReceived += (text, _, level) => logged.Add((text, level));
        var killed = 0;
        var writes = 0;
        // The counter goes into the message, so a second call of the setter would show up as "gone
        // 1".
        var tween = Tween.To(() => 0f, _ => throw new InvalidOperationException("gone " + writes++), 1f, 1f).OnKill(() => killed++);
        var others = 0f;
        Tween.To(() => others, v => others = v, 1f, 0.5f);
        engine.Step(30);
        Assert.Equal(new[] { ("InvalidOperationException: gone 0", LogLevel.Exception) }, logged);
        Assert.False(tween.IsActive);
        Assert.Equal(1, killed);
        // The failure stays with its own tween; the other one reaches its end in the same 30
        // frames.
        Assert.Equal(1f, others);
    }

    [Fact]
    public void TransformTweensWriteTheirParts()
    {
        using var engine = new TestEngine();
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(10f, 20f, 0f);
        var child = new GameObject("child").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1f, 2f, 3f);
        var panel = (RectTransform)new GameObject("panel", rectTransform: true).Transform;
        panel.AnchoredPosition = new Vector2(0f, 7f);

        // Moves Y in world space while the parent has its own tween. The parent stays at Y 20, so
        // the child's local Y has to end at -29, with its local X and Z untouched.
        child.TweenMoveY(-9f, 1f);
        child.TweenScale(3f, 1f);
        child.TweenLocalRotate(new Vector3(0f, 0f, 180f), 1f).SetEase(Ease.Linear);
        panel.TweenAnchorPosX(100f, 1f);
        parent.TweenLocalMove(new Vector3(-1f, 20f, 0f), 0.5f).SetEase(Ease.InOutCubic);
        engine.Step(30);
        Assert.Equal(90f, child.LocalAngleZ, 2);
        engine.Step(30);

        Assert.Equal(new Vector3(-1f, 20f, 0f), parent.LocalPosition);
        Assert.Equal(-9f, child.Position.Y, 4);
        Assert.Equal(1f, child.LocalPosition.X, 4);
        Assert.Equal(3f, child.LocalPosition.Z, 4);
        Assert.Equal(new Vector3(3f), child.LocalScale);
        // 180 and -180 are the same rotation, so the sign is left open.
        Assert.Equal(180f, MathF.Abs(child.LocalAngleZ), 2);
        Assert.Equal(new Vector2(100f, 7f), panel.AnchoredPosition);
    }

    [Fact]
    public void DestroyedTargetKillsItsTweenWithoutAWrite()
    {
        using var engine = new TestEngine();
        var go = new GameObject("gone");
        var transform = go.Transform;
        var tween = transform.TweenLocalMoveX(5f, 1f).SetEase(Ease.Linear);
        engine.Step(30);
        EngineObject.Destroy(go);
        // The tween notices the destroyed target at its next update and ends before writing, so X
        // keeps the 2.5 of frame 30.
        engine.Step();
        Assert.False(tween.IsActive);
        Assert.Equal(2.5f, transform.LocalPosition.X, 3);
    }

    [Fact]
    public void TweensMadeInACallbackFirstMoveInTheNextFrame()
    {
        using var engine = new TestEngine();
        var value = 0f;
        Tweener<float>? next = null;
        // The new tween has no duration either, so it would finish at once if it were updated in
        // the frame that created it.
        Tween.To(() => 0f, _ => { }, 1f, 0f).OnComplete(() => next = Tween.To(() => value, v => value = v, 1f, 0f));
        engine.Step();
        Assert.NotNull(next);
        Assert.Equal(0f, value);
        engine.Step();
        Assert.Equal(1f, value);
    }

    [Fact]
    public void RunningTweensAllocateNothingPerFrame()
    {
        using var engine = new TestEngine();
        var value = 0f;
        var position = Vector3.Zero;
        var colour = Color.White;
        var count = 0;
        var transform = new GameObject("moving").Transform;
        Tween.To(() => value, v => value = v, 1f, 100f).OnUpdate(() => count++);
        Tween.To(() => position, v => position = v, Vector3.One, 100f).SetEase(Ease.InOutBack);
        Tween.ToAlpha(() => colour, c => colour = c, 0f, 100f).SetIgnoreTimeScale();
        transform.TweenLocalRotate(new Vector3(0f, 0f, 90f), 100f);
        // With steps of 50 seconds, neither the callback nor the count tween is reached in the
        // frames below.
        new Sequence()
            .Append(Tween.To(() => value, v => value = v, 2f, 50f))
            .Join(transform.TweenScale(2f, 50f))
            .AppendCallback(() => count--)
            .Append(Tween.To(() => count, v => count = v, 5, 50f));
        // Three frames first, so that one-time work such as reading start values falls outside the
        // measurement.
        Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One OnUpdate for each of the 3 + 100 frames, which also proves that the tweens were
        // really running while measured.
        Assert.Equal(103, count);

        static void Frames(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                // Drives the clock and the tween runner directly, so the measurement covers these
                // two calls and not the rest of an engine step.
                EngineHost.Clock.Advance(TestEngine.Frame);
                TweenRunner.Update();
            }
        }
    }
}
