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
        var worker = new Thread(() => fromWorker.SetResult());
        worker.Start();
        worker.Join();
        Assert.Empty(log);
        engine.Step(2);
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
}
