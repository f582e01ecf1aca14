/*
 * Checks the waits that count engine frames and the synchronization context that resumes async
 * code on the frame thread. A typical test starts an async local function, which runs at once up
 * to its first pending await, then steps frames by hand and looks at what has resumed. Results are
 * noted in captured variables or lists, often with the clock's frame count. The tests depend on
 * exact frame numbers, so the order of starting waits, stepping and asserting matters. A few use
 * extra threads and join them before reading what they did.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Tasks;

namespace Norvane.Tests.Engine;

// Test methods stay synchronous and step frames by hand, so the only context on the test thread is the frame context.
public sealed class TasksTests
{
    /// <summary>
    /// The columns are time scale, whether the wait ignores it, seconds and expected frames, at 60
    /// frames a second. At scale 2 a frame is worth 1/30 s, so 0.1 s takes 3 frames; at scale 0 a
    /// wait ends because it ignores the scale, 0.25 s taking 15.
    /// </summary>
    public static TheoryData<float, bool, float, int> Delays => new()
    {
        { 1f, false, 1f, 60 },
        { 0.5f, false, 1f, 120 },
        { 0.5f, true, 1f, 60 },
        { 0f, true, 0.25f, 15 },
        { 2f, false, 0.1f, 3 },
        { 0.01f, false, 0.1f, 600 },
    };

    /// <summary>
    /// Each name must have an arm in Start, which throws for one it doesn't know.
    /// </summary>
    public static TheoryData<string> CancellableWaits => new() { "Delay", "DelayFrame", "NextFrame", "WaitUntil", "WaitWhile" };

    [Fact]
    public void BootInstallsTheFrameContextAndShutdownPutsBackTheOuterOne()
    {
        // Taken before the engine boots, since booting replaces the current context.
        var outer = SynchronizationContext.Current;
        var engine = new TestEngine();
        Assert.Same(EngineHost.FrameContext, SynchronizationContext.Current);
        Assert.True(EngineHost.FrameContext.IsFrameThread);
        engine.Dispose();
        Assert.Same(outer, SynchronizationContext.Current);
    }

    [Fact]
    public void ShutdownLetsWorkOffTheFrameComeBackBeforeTheEngineGoes()
    {
        var engine = new TestEngine();
        using var release = new ManualResetEventSlim();
        // Null means the work never came back, which is told apart from coming back after the
        // engine had gone.
        bool? bootedOnReturn = null;
        var work = OffFrame();
        release.Set();
        // The work can finish on the frame thread only if shutdown still runs its continuation, as
        // no frame is stepped here. It must do so while the engine is booted, and the 30 seconds
        // are a limit for a slow machine.
        EngineHost.Shutdown(settle: TimeSpan.FromSeconds(30));
        Assert.True(work.IsCompletedSuccessfully);
        Assert.True(bootedOnReturn);
        engine.Dispose();

        async Task OffFrame()
        {
            await FrameTask.RunOffFrame(() => release.Wait());
            bootedOnReturn = EngineHost.IsBooted;
        }
    }

    [Fact]
    public void AThreadThatTakesTheFrameThreadOwnsTheSceneUntilTheBootThreadTakesItBack()
    {
        using var engine = new TestEngine();
        Exception? onMaker = null;
        var continued = new List<string>();
        var maker = new Thread(() =>
        {
            // An exception that escaped a thread would end the test process, so it is kept and
            // asserted on the test thread.
            try
            {
                EngineHost.TakeFrameThread();
                Assert.True(EngineHost.FrameContext.IsFrameThread);
                Assert.Same(EngineHost.FrameContext, SynchronizationContext.Current);
                new GameObject("Made beside").SetActive(false);
                // The wait starts on this thread, but no frame is stepped before the thread ends.
                // Its continuation is left to the thread that steps next.
                _ = Resume();
            }
            catch (Exception e)
            {
                onMaker = e;
            }
        });
        maker.Start();
        // After the join only one thread is left using the scene, so the test can look at it and
        // take it back.
        maker.Join();

        Assert.Null(onMaker);
        Assert.False(EngineHost.FrameContext.IsFrameThread);
        var made = EngineHost.World.Roots.Single(root => root.Name == "Made beside");
        // Taking the frame thread removed it from the boot thread, which may still read the roots
        // but can't change an object until it takes the role back.
        Assert.Throws<InvalidOperationException>(() => made.SetActive(true));
        EngineHost.TakeFrameThread();
        made.SetActive(true);
        Assert.True(made.ActiveSelf);
        engine.Step();
        Assert.Equal(new[] { "resumed on the frame thread" }, continued);

        async Task Resume()
        {
            await FrameTask.NextFrame();
            continued.Add(EngineHost.FrameContext.IsFrameThread ? "resumed on the frame thread" : "resumed elsewhere");
        }
    }

    [Fact]
    public void PostedWorkRunsBeforeTheFirstFrameWithoutAdvancingAFrameWait()
    {
        using var engine = new TestEngine();
        var steps = new List<string>();
        _ = Continue();

        // Yield's continuation is posted work and runs here, while the NextFrame wait it then
        // starts stays pending until a frame is really stepped.
        EngineHost.FrameContext.RunPostedWork();
        Assert.Equal(new[] { "posted" }, steps);
        engine.Step();
        Assert.Equal(new[] { "posted", "next frame" }, steps);
        Exception? elsewhere = null;
        // The refusal is recorded on the other thread and asserted after the join.
        var other = new Thread(() => elsewhere = Record.Exception(EngineHost.FrameContext.RunPostedWork));
        other.Start();
        other.Join();
        Assert.IsType<InvalidOperationException>(elsewhere);

        async Task Continue()
        {
            await FrameTask.Yield();
            steps.Add("posted");
            await FrameTask.NextFrame();
            steps.Add("next frame");
        }
    }

    [Theory]
    [MemberData(nameof(Delays))]
    public void DelayEndsInTheFrameWhoseTimeReachesIt(float timeScale, bool ignoreTimeScale, float seconds, int frames)
    {
        using var engine = new TestEngine();
        EngineHost.Clock.TimeScale = timeScale;
        // No frame has the number -1, so it stands for not yet resumed.
        var resumedInFrame = -1;
        var task = Wait();
        // Stopping one frame short shows that the wait doesn't end early, and the single step
        // after it shows that it isn't late.
        engine.Step(frames - 1);
        Assert.Equal(-1, resumedInFrame);
        engine.Step();
        Assert.Equal(frames, resumedInFrame);
        Assert.True(task.IsCompletedSuccessfully);

        async Task Wait()
        {
            await FrameTask.Delay(seconds, ignoreTimeScale);
            resumedInFrame = EngineHost.Clock.FrameCount;
        }
    }

    [Fact]
    public void PumpResumesAwaitersInsideTheTasksPhase()
    {
        using var engine = new TestEngine();
        var log = new List<string>();
        EngineHost.Loop.Add(FramePhase.Update, () => log.Add($"update {EngineHost.Clock.FrameCount}"));
        var task = Outer();
        engine.Step(3);
        // Both awaiters resume in frame 2 ahead of that frame's update handler. The outer method
        // follows the inner one in the same pump instead of losing a frame.
        Assert.Equal(new[] { "update 1", "inner 2", "outer 2", "update 2", "update 3" }, log);
        Assert.True(task.IsCompletedSuccessfully);

        async Task Inner()
        {
            await FrameTask.DelayFrame(2);
            log.Add($"inner {EngineHost.Clock.FrameCount}");
        }

        async Task Outer()
        {
            await Inner();
            log.Add($"outer {EngineHost.Clock.FrameCount}");
        }
    }

    [Fact]
    public void WaitsStartedMidFrameCountFromTheNextFrame()
    {
        using var engine = new TestEngine();
        var frames = new List<int>();
        var initialized = -1;
        Task? fromUpdate = null;
        Task? fromInitialization = null;
        // The handler runs in every frame, and the null check starts the chain in the first one
        // only.
        Action start = () => fromUpdate ??= Chain();
        EngineHost.Loop.Add(FramePhase.Update, start);
        // The clock has advanced before initialisation, but that frame's time was spent before the wait began.
        EngineHost.Loop.RunAtNextInitialization(() => fromInitialization = AfterInitialization());
        engine.Step(4);
        // The chain starts in frame 1's update, so its one-frame delay ends in 2. NextFrame and
        // Yield are then each awaited from inside a pump and take one more frame, giving 3 and 4.
        Assert.Equal(new[] { 2, 3, 4 }, frames);
        // The delay began during frame 1's initialisation, and that frame doesn't count towards
        // it.
        Assert.Equal(2, initialized);
        Assert.True(fromUpdate!.IsCompletedSuccessfully);
        Assert.True(fromInitialization!.IsCompletedSuccessfully);

        async Task AfterInitialization()
        {
            await FrameTask.Delay(TestEngine.Frame);
            initialized = EngineHost.Clock.FrameCount;
        }

        async Task Chain()
        {
            await FrameTask.Delay(TestEngine.Frame);
            frames.Add(EngineHost.Clock.FrameCount);
            // Started inside the pump: this frame's time is already spent.
            await FrameTask.NextFrame();
            frames.Add(EngineHost.Clock.FrameCount);
            await FrameTask.Yield();
            frames.Add(EngineHost.Clock.FrameCount);
        }
    }

    [Fact]
    public void NextFrameDelayFrameAndConditions()
    {
        using var engine = new TestEngine();
        var open = false;
        var ended = new Dictionary<string, int>();
        var tasks = new[]
        {
            Record("next", FrameTask.NextFrame()),
            Record("three", FrameTask.DelayFrame(3)),
            Record("zero", FrameTask.DelayFrame(0)),
            Record("until", FrameTask.WaitUntil(() => open)),
            Record("while", FrameTask.WaitWhile(() => !open)),
        };
        // A wait of zero frames is already complete, so Record runs straight through before any
        // step, at frame count 0.
        Assert.Equal(0, ended["zero"]);
        engine.Step(4);
        // Opened between frames 4 and 5, so both conditions are seen to change in frame 5, not at
        // the moment of the assignment.
        open = true;
        Assert.False(ended.ContainsKey("until"));
        engine.Step();
        Assert.Equal(new Dictionary<string, int> { ["zero"] = 0, ["next"] = 1, ["three"] = 3, ["until"] = 5, ["while"] = 5 }, ended);
        Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully));

        async Task Record(string name, Task wait)
        {
            await wait;
            ended[name] = EngineHost.Clock.FrameCount;
        }
    }

    [Fact]
    public void PendingWaitsCostNoAllocationPerFrame()
    {
        using var engine = new TestEngine();
        // These waits outlast the 103 frames run below (about 1.7 s), so the measured loop always
        // has all five pending.
        var tasks = new[]
        {
            FrameTask.Delay(100f),
            FrameTask.Delay(100f, ignoreTimeScale: true),
            FrameTask.DelayFrame(1000),
            FrameTask.WaitUntil(() => false),
            FrameTask.WaitWhile(() => true),
        };
        var context = EngineHost.FrameContext;
        // A few frames run first, so that one-time allocations fall outside the measurement.
        Frames(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(tasks, t => Assert.False(t.IsCompleted));

        // Advances the clock and pumps directly, which keeps the cost of the other frame phases
        // out of the count.
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                EngineHost.Clock.Advance(TestEngine.Frame);
                context.Pump();
            }
        }
    }

    [Fact]
    public void FailingConditionFaultsTheWait()
    {
        using var engine = new TestEngine();
        var wait = FrameTask.WaitUntil(() => throw new InvalidOperationException("broken"));
        engine.Step();
        // The exception lands in the task instead of escaping from Step. Task.Exception wraps it
        // in an AggregateException, hence the inner one.
        Assert.Equal("broken", Assert.IsType<InvalidOperationException>(wait.Exception!.InnerException).Message);
    }

    [Theory]
    [MemberData(nameof(CancellableWaits))]
    public void CancellingEndsABoundWaitBeforeCancelReturns(string kind)
    {
        using var engine = new TestEngine();
        using var source = new CancellationTokenSource();
        var outcome = "";
        // One frame is stepped first, so the outcome can show that the cancellation arrived in
        // frame 1 and not in a later one.
        engine.Step();
        var task = Wait();
        var unbound = FrameTask.Delay(0.5f);
        source.Cancel();
        // No step comes between Cancel and this line, so the awaiter must have resumed inside the
        // Cancel call.
        Assert.Equal("cancelled in frame 1", outcome);
        // The wait itself was cancelled, but Wait catches that and so ends normally.
        Assert.True(task.IsCompletedSuccessfully);

        // A wait without the token runs its full time.
        engine.Step(29);
        // Half a second is 30 frames from the start in frame 1: still pending after 29, done after
        // one more.
        Assert.False(unbound.IsCompleted);
        engine.Step();
        Assert.True(unbound.IsCompletedSuccessfully);

        async Task Wait()
        {
            try
            {
                await Start(kind, source.Token);
                outcome = "ended";
            }
            catch (OperationCanceledException)
            {
                outcome = $"cancelled in frame {EngineHost.Clock.FrameCount}";
            }
        }
    }

    [Theory]
    [MemberData(nameof(CancellableWaits))]
    public void AlreadyCancelledTokenEndsTheWaitAtOnce(string kind)
    {
        using var engine = new TestEngine();
        var wait = Start(kind, new CancellationToken(canceled: true));
        // No frame is stepped, so the returned task must be cancelled already.
        Assert.True(wait.IsCanceled);
    }

    [Fact]
    public void CompletionSourcesResumeAwaitersBeforeTheCallerGoesOn()
    {
        using var engine = new TestEngine();
        // Made without RunContinuationsAsynchronously. Awaiter and caller share the frame context,
        // so .NET runs the continuation inside SetResult, before the next line.
        var plain = new TaskCompletionSource();
        var typed = new TaskCompletionSource<int>();
        var first = new TaskCompletionSource();
        var second = new TaskCompletionSource();
        using var source = new CancellationTokenSource();
        var steps = new List<string>();
        var tasks = new[] { AwaitPlain(), AwaitTyped(), AwaitAll(), AwaitSuppressed() };

        plain.SetResult();
        steps.Add("after plain");
        typed.SetResult(7);
        steps.Add("after typed");
        first.SetResult();
        // The first result alone doesn't end WhenAll, so "all" is added during this call.
        second.SetResult();
        steps.Add("after both");
        source.Cancel();
        steps.Add("after cancel");

        // Each awaiter's entry comes before the caller's "after" entry, which would be reversed if
        // continuations were queued for a later pump.
        Assert.Equal(new[] { "plain", "after plain", "typed 7", "after typed", "all", "after both", "suppressed True", "after cancel" }, steps);
        Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully));

        async Task AwaitPlain()
        {
            await plain.Task;
            steps.Add("plain");
        }

        async Task AwaitTyped() => steps.Add($"typed {await typed.Task}");

        async Task AwaitAll()
        {
            await FrameTask.WhenAll(first.Task, second.Task);
            steps.Add("all");
        }

        async Task AwaitSuppressed() =>
            steps.Add($"suppressed {await FrameTask.Delay(1f, cancellation: source.Token).SuppressCancellationThrow()}");
    }

    [Fact]
    public void SuppressCancellationThrowAnswersFalseOnSuccessAndKeepsFailures()
    {
        using var engine = new TestEngine();
        // Starts as null, which Assert.False rejects, so the test also fails if the await never
        // resumes.
        bool? cancelled = null;
        var ended = Record();
        var failed = Fail().SuppressCancellationThrow();
        engine.Step();
        Assert.True(ended.IsCompletedSuccessfully);
        Assert.False(cancelled);
        // Suppression turns a cancellation into an answer of true, while any other exception still
        // faults the returned task.
        Assert.IsType<InvalidOperationException>(failed.Exception!.InnerException);

        async Task Record() => cancelled = await FrameTask.NextFrame().SuppressCancellationThrow();

        static async Task Fail()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException();
        }
    }

    [Fact]
    public void WhenAnyEndsWithTheFirstWait()
    {
        using var engine = new TestEngine();
        var late = FrameTask.DelayFrame(5);
        var early = FrameTask.DelayFrame(2);
        Task? first = null;
        var any = Record();
        engine.Step(2);
        // WhenAny hands back the very task that ended, and its awaiter resumes in the same frame
        // 2, leaving the later wait running.
        Assert.Same(early, first);
        Assert.False(late.IsCompleted);

        async Task Record() => first = await FrameTask.WhenAny(late, early);
    }

    [Fact]
    public void ForgetLogsFailuresButNotCancellations()
    {
        using var engine = new TestEngine();
        var logged = new List<(string Text, LogLevel Level)>();
        EngineHost.Log.MessageReceived += (text, _, level) => logged.Add((text, level));
        using var source = new CancellationTokenSource();
        Fail("later").Forget();
        FrameTask.Delay(1f, cancellation: source.Token).Forget();
        // This task has already failed, so its log entry is there before any frame is stepped.
        Task.FromException(new ArgumentException("now")).Forget();
        Assert.Equal(new[] { ("ArgumentException: now", LogLevel.Exception) }, logged);
        // Cancels the forgotten delay, which must add nothing to the log. The step that follows
        // lets the NextFrame failure through.
        source.Cancel();
        engine.Step();
        Assert.Equal(new[] { ("ArgumentException: now", LogLevel.Exception), ("InvalidOperationException: later", LogLevel.Exception) }, logged);

        static async Task Fail(string message)
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException(message);
        }
    }

    [Fact]
    public void PostedWorkRunsAtTheNextPumpAndWorkPostedThereWaitsAFrame()
    {
        using var engine = new TestEngine();
        var context = EngineHost.FrameContext;
        var ran = new List<int>();
        context.Post(_ =>
        {
            ran.Add(EngineHost.Clock.FrameCount);
            // Posted while a pump is running, so it is left for the next pump. That keeps work
            // that reposts itself from holding up a frame.
            context.Post(_ => ran.Add(EngineHost.Clock.FrameCount), null);
        }, null);
        var sent = false;
        // Called on the frame thread, Send runs its callback before returning, whereas the posted
        // work waits for a step.
        context.Send(_ => sent = true, null);
        Assert.True(sent);
        Assert.Empty(ran);
        engine.Step(3);
        Assert.Equal(new[] { 1, 2 }, ran);
    }

    [Fact]
    public void OnlyPostsFromOtherThreadsWakeTheFrameThreadAndTheirWorkIsQueuedByThen()
    {
        using var engine = new TestEngine();
        var context = EngineHost.FrameContext;
        var wakes = new List<bool>();
        // Notes whether work is queued at the moment of the call. True means that the woken thread
        // is sure to find something to run.
        context.PostedFromElsewhere = () => wakes.Add(context.HasPosted);
        context.Post(_ => { }, null);
        // The frame thread will reach its own posts anyway, so they wake nobody.
        Assert.Empty(wakes);
        engine.Step();
        Assert.False(context.HasPosted);
        var worker = new Thread(() => context.Post(_ => { }, null));
        worker.Start();
        // The callback fills the list on the worker, so the list is read after the join.
        worker.Join();
        Assert.Equal(new[] { true }, wakes);
    }

    [Fact]
    public void OtherThreadsPostSafelyAndComeBackOnTheFrameThread()
    {
        using var engine = new TestEngine();
        var frameThread = Environment.CurrentManagedThreadId;
        var context = EngineHost.FrameContext;
        var count = 0;
        var source = new TaskCompletionSource();
        var resumedOn = new List<int>();
        var awaiting = AwaitWorker();
        var workers = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (var i = 0; i < 250; i++)
            {
                // The increment isn't atomic, but each one runs on the frame thread, so 4 × 250
                // posts add up to exactly 1000.
                context.Post(_ => count++, null);
            }
        })).ToList();
        // The worker isn't running under the frame context, so the awaiter is posted there instead
        // of resuming inside SetResult.
        workers.Add(new Thread(() => source.SetResult()));
        workers.Add(new Thread(() => _ = Switch()));
        workers.ForEach(t => t.Start());
        workers.ForEach(t => t.Join());
        // The workers have finished, yet nothing has run, because posted work needs a pump.
        Assert.Equal(0, count);
        Assert.Empty(resumedOn);
        engine.Step();
        Assert.Equal(1000, count);
        Assert.Equal(new[] { frameThread, frameThread }, resumedOn);
        Assert.True(awaiting.IsCompletedSuccessfully);

        async Task AwaitWorker()
        {
            await source.Task;
            resumedOn.Add(Environment.CurrentManagedThreadId);
        }

        async Task Switch()
        {
            // Awaited on a worker, this moves the rest of the method to the frame thread, where it
            // runs with the next step.
            await FrameTask.SwitchToFrameThread();
            resumedOn.Add(Environment.CurrentManagedThreadId);
        }
    }

    /// <summary>
    /// Starts the wait named by the theory data. The conditions never let their waits end, and the
    /// others need at least one frame, so a test that cancels before stepping sees the cancellation
    /// and no normal end.
    /// </summary>
    private static Task Start(string kind, CancellationToken token) => kind switch
    {
        "Delay" => FrameTask.Delay(1f, cancellation: token),
        "DelayFrame" => FrameTask.DelayFrame(10, token),
        "NextFrame" => FrameTask.NextFrame(token),
        "WaitUntil" => FrameTask.WaitUntil(() => false, token),
        "WaitWhile" => FrameTask.WaitWhile(() => true, token),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
