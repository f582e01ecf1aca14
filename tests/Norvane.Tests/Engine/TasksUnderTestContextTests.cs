/*
 * Runs engine tasks while the thread's current synchronization context is a wrapper instead of the
 * engine's own. One test relies on the context already installed around the test method; the other
 * installs CountingContext, which counts posts and hands them on to the frame context. Both start
 * their tasks, let work on other threads finish, drive frames with engine.Step, and then check the
 * thread and the order in which the tasks went on.
 */
using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace Norvane.Tests.Engine;

// An engine built by the test class is booted before xunit wraps the test thread's context in its own; frame work
// must still resume inline and come back to the frame thread through that wrapper.
public sealed class TasksUnderTestContextTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Fact]
    public void WaitsStayInlineUnderAWrappingContext()
    {
        var frameThread = Environment.CurrentManagedThreadId;
        var fromWorker = new TaskCompletionSource();
        var log = new List<string>();
        var tasks = new[] { Delayed(), FromWorker() };
        // The worker is joined before the log is checked, so a continuation run inline by
        // SetResult on that thread would already have written its line.
        var worker = new Thread(() => fromWorker.SetResult());
        worker.Start();
        worker.Join();
        Assert.Empty(log);
        engine.Step(2);
        // Frame 1 delivers the worker's completion and frame 2 ends the two-frame delay, though
        // Delayed was started first.
        Assert.Equal(new[] { "worker 1 on frame thread True", "delay 2" }, log);
        Assert.All(tasks, t => Assert.True(t.IsCompletedSuccessfully));

        async Task Delayed()
        {
            await FrameTask.Delay(2 * TestEngine.Frame);
            log.Add($"delay {EngineHost.Clock.FrameCount}");
        }

        async Task FromWorker()
        {
            await fromWorker.Task;
            log.Add($"worker {EngineHost.Clock.FrameCount} on frame thread {Environment.CurrentManagedThreadId == frameThread}");
        }
    }

    [Fact]
    public void WorkOffTheFrameComesBackThroughTheFrameContextAloneAndFailuresSurfaceThere()
    {
        // A runner's wrapper waits for every post made through it; a load finishing after the last frame must not be one.
        var outer = SynchronizationContext.Current;
        var wrapper = new CountingContext(EngineHost.FrameContext);
        SynchronizationContext.SetSynchronizationContext(wrapper);
        try
        {
            var frameThread = Environment.CurrentManagedThreadId;
            var value = Awaited(() => 7);
            var failure = Awaited(() => throw new InvalidDataException("bad data"));
            // At most 100 passes of up to 100 ms each bound the wait to about ten seconds, so a
            // lost post fails the test instead of hanging it.
            for (var i = 0; i < 100 && !(value.IsCompleted && failure.IsCompleted); i++)
            {
                EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(100));
                engine.Step();
            }
            Assert.Equal(0, wrapper.Posts);
            Assert.True(value.IsCompletedSuccessfully);
            Assert.Equal((7, true), engine.Run(value));
            Assert.IsType<InvalidDataException>(failure.Exception!.InnerException);

            async Task<(int, bool)> Awaited(Func<int> work)
            {
                var result = await FrameTask.RunOffFrame(work);
                return (result, Environment.CurrentManagedThreadId == frameThread);
            }
        }
        finally
        {
            // The wrapper must not stay on this thread after the test, even when an assertion
            // throws.
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    private sealed class CountingContext(SynchronizationContext inner) : SynchronizationContext
    {
        public int Posts { get; private set; }

        public override void Post(SendOrPostCallback d, object? state)
        {
            Posts++;
            inner.Post(d, state);
        }
    }
}
