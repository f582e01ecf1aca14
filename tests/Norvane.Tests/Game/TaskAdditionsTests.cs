/*
 * Tests the per-frame callbacks started by TaskAdditions.UpdateTask, and a component whose async
 * state machine logs its steps. Frames advance only through engine.Step, so the number of callback
 * runs can be predicted exactly. Messages from EngineHost.Log are collected in one list, which the
 * tests compare with the expected text and level.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;
using Norvane.Scripts.Module;
using Norvane.Scripts.Utilities;

namespace Norvane.Tests.Game;

public sealed class TaskAdditionsTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    /// <summary>
    /// Field initialisers run before this body, so the engine and the list exist when the handler
    /// is attached.
    /// </summary>
    public TaskAdditionsTests() => EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Counts the idle promises in the pool. Single throws unless exactly one row has this type,
    /// and the test that calls this starts a repetition first.
    /// </summary>
    private static int PooledPromises() =>
        LinkedPool.GetCacheSizeInfo().Single(i => i.Type == typeof(UpdatePromise)).Size;

    [Fact]
    public void CallbackRunsEveryFrameUntilTheFrameAfterTheCancellation()
    {
        using var cancel = new CancellationTokenSource();
        var frames = new List<int>();
        TaskAdditions.UpdateTask(() => frames.Add(EngineHost.Clock.FrameCount), FramePhase.Update, cancel.Token);

        engine.Step(3);
        cancel.Cancel();
        // The first of these frames sees the cancellation and ends the repetition without calling
        // back, so frame 4 is not recorded.
        engine.Step(2);

        Assert.Equal([1, 2, 3], frames);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(FramePhase.Initialization, "task update")]
    [InlineData(FramePhase.PostLateUpdate, "update task")]
    public void CallbackRunsInTheGivenPhase(FramePhase timing, string order)
    {
        var calls = new List<string>();
        // A plain Update handler serves as the marker: Initialization comes before it in a frame
        // and PostLateUpdate after it.
        EngineHost.Loop.Add(FramePhase.Update, () => calls.Add("update"));
        TaskAdditions.UpdateTask(() => calls.Add("task"), timing);

        engine.Step();

        Assert.Equal(order, string.Join(" ", calls));
    }

    [Fact]
    public void MissingCallbackOnlyWarnsAndACancelledTokenRunsNothing()
    {
        TaskAdditions.UpdateTask(null, FramePhase.Update);
        Assert.Equal([("UpdateTask onUpdate delegate is empty.", LogLevel.Warning)], log);

        var calls = 0;
        // The token is cancelled before the start, so there is no first call. The log still holds
        // just the earlier warning, as cancellation is no error.
        TaskAdditions.UpdateTask(() => calls++, FramePhase.Update, new CancellationToken(true));
        engine.Step(2);
        Assert.Equal(0, calls);
        Assert.Single(log);
    }

    [Fact]
    public void ThrowingCallbackStopsAndIsLoggedOnce()
    {
        var calls = 0;
        TaskAdditions.UpdateTask(() =>
        {
            calls++;
            throw new InvalidOperationException("boom");
        }, FramePhase.Update);

        // Three frames for one expected call show that the exception ended the repetition instead
        // of being raised again each frame.
        engine.Step(3);

        Assert.Equal(1, calls);
        Assert.Equal([("InvalidOperationException: boom", LogLevel.Exception)], log);
    }

    [Fact]
    public void AnEndedRepetitionGoesBackToThePoolAndIsTakenByTheNext()
    {
        using var cancel = new CancellationTokenSource();
        TaskAdditions.UpdateTask(() => { }, FramePhase.Update, cancel.Token);
        // Read while the promise is in use, so it does not count itself. Comparing with this
        // number works whatever the pool already held.
        var pooled = PooledPromises();
        cancel.Cancel();
        engine.Step();
        Assert.Equal(pooled + 1, PooledPromises());

        var calls = 0;
        // Takes back the promise that was just returned, which lowers the count to the starting
        // number. The two calls below show that it runs the new callback.
        TaskAdditions.UpdateTask(() => calls++, FramePhase.Update);
        Assert.Equal(pooled, PooledPromises());
        engine.Step(2);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void StateMachineComponentLogsItsStepsAndResumptions()
    {
        new GameObject("Machine").AddComponent<TestStateMachine>();
        engine.Step();
        // An awaiter built from the same values gives the same hash, which lets the test predict
        // the first logged line.
        var copyHash = new MyAwaiter(123, "123").GetHashCode();

        // GetResult is expected on the second and fourth presses only. The last press of C prints
        // its numbers with no resumption before them.
        Assert.Equal([$"MyAwaiter {copyHash}", "MB", "num:233 | str:233"], Press(Key.U).Select(TrimHash));
        Assert.Equal(["GetResult", "num:123 | str:123"], Press(Key.C));
        Assert.Equal(["num:123 | str:123"], Press(Key.C));
        Assert.Equal(["GetResult", "num:233 | str:233"], Press(Key.U));
        Assert.Equal(["num:233 | str:233"], Press(Key.U));
        Assert.Equal(["num:123 | str:123"], Press(Key.C));
    }

    // The builder's hash is of the awaiter after it changed, which the test cannot rebuild; its value is not asserted.
    private static string TrimHash(string line) => line.StartsWith("MB ", StringComparison.Ordinal) ? "MB" : line;

    private List<string> Press(Key key)
    {
        // Drops earlier messages so that the result holds only what this press caused.
        log.Clear();
        engine.Backend.Input.Press(key);
        engine.Step();
        engine.Backend.Input.Release(key);
        // A frame with the key up is needed, or a second press of the same key, as with C twice in
        // a row, would not count as new.
        engine.Step();
        return log.Select(l => l.Text).ToList();
    }
}
