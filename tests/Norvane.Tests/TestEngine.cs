using Norvane.Engine;
using Norvane.Engine.Application;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Scope;

namespace Norvane.Tests;

/// <summary>A fresh headless engine per test, with its own temporary data folder.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly TimeSpan WorkerTimeout = TimeSpan.FromSeconds(60);

    static TestEngine()
    {
        // Every test boots an engine on the same content: its pictures are decoded once for the whole run.
        SharedImageDecodes.Enabled = true;
    }

    public TestEngine()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "norvane-tests", Guid.NewGuid().ToString("N"));
        Backend = new HeadlessBackend();
        EngineHost.Boot(Backend, new AppInfo("Norvane", "0.1.0", DataPath, Path.Combine(AppContext.BaseDirectory, "StreamingAssets")));
    }

    public HeadlessBackend Backend { get; }

    public string DataPath { get; }

    /// <summary>Loads the game's first scene and runs its start-up routine to its end.</summary>
    /// <remarks>
    /// Start-up loads configuration off the frame thread; a test that ended with such a load's continuation still
    /// queued for a frame would never be let go by the test runner, which waits for the work posted under it.
    /// </remarks>
    public GameLifetimeScope LoadFirstScene()
    {
        var scope = FirstScene.Load();
        Run(scope.StartupTask);
        Run(scope.Container.Resolve<TransitionAnim>().ConfigLoading);
        return scope;
    }

    /// <summary>Runs frames of a fixed length.</summary>
    public void Step(int frames = 1, float delta = Frame)
    {
        for (var i = 0; i < frames; i++)
        {
            EngineHost.Loop.Step(delta);
        }
    }

    /// <summary>Runs frames of a fixed length as <see cref="Step"/> does, but as <see cref="Until"/> steps them: the clock
    /// stands still while work started off the frame thread is still to come back, so a load takes the same frames
    /// however busy the machine is.</summary>
    public void StepLoaded(int frames, float delta = Frame)
    {
        var deadline = DateTime.UtcNow + WorkerTimeout;
        for (var i = 0; i < frames; i++)
        {
            AwaitWorkers(deadline, "Work off the frame thread did not come back.");
            Step(1, delta);
        }
    }

    /// <summary>Steps frames until no work started off the frame thread is still to come back.</summary>
    public void Settle() => Until(() => FrameTask.OffFrameCount == 0, "Work off the frame thread did not come back.");

    /// <summary>Steps frames until the task ends, waiting for worker results between frames; its result or failure.</summary>
    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the task ends, waiting for worker results between frames.</summary>
    public void Run(Task task)
    {
        Until(() => task.IsCompleted, "The task did not end.");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the condition holds.</summary>
    /// <remarks>
    /// While work started off the frame thread is still to come back, no frame is stepped: the clock stands still
    /// until its result is posted, so a load takes the same frames however busy the machine is. Fails after
    /// <paramref name="maxFrames"/> frames (100 s of the clock) or a minute spent waiting on workers.
    /// </remarks>
    public void Until(Func<bool> condition, string failure = "The condition did not come true.", int maxFrames = 6000)
    {
        var deadline = DateTime.UtcNow + WorkerTimeout;
        for (var frame = 0; !condition(); frame++)
        {
            AwaitWorkers(deadline, failure);
            if (frame == maxFrames || DateTime.UtcNow > deadline)
            {
                throw new TimeoutException(failure);
            }
            Step();
        }
    }

    // Waits, stepping no frame, until no work started off the frame thread is still to come back.
    private static void AwaitWorkers(DateTime deadline, string failure)
    {
        while (FrameTask.OffFrameCount > 0 && !EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(100)))
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException(failure);
            }
        }
    }

    public void Dispose()
    {
        // Background loads a test left in flight, and the unloads its scene's destruction starts, come back inside
        // its own engine: once the frame context retires they would run on a worker, beside the next test's engine.
        if (EngineHost.IsBooted)
        {
            SettleOrLeave();
            EngineHost.World.Clear();
            SettleOrLeave();
        }
        EngineHost.Shutdown();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, true);
        }
    }

    // Also runs what is already posted: a continuation that came back through a runner's context after its worker ended.
    private void SettleOrLeave()
    {
        try
        {
            Until(() => FrameTask.OffFrameCount == 0 && !EngineHost.FrameContext.WaitForPost(TimeSpan.Zero), "Work off the frame thread did not come back.", 100);
        }
        catch (TimeoutException)
        {
            // Left to finish elsewhere once the frame context retires.
        }
    }
}
