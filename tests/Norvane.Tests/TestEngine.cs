using Norvane.Engine;
using Norvane.Engine.Application;
using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Scope;

namespace Norvane.Tests;

/// <summary>A fresh headless engine per test, with its own temporary data folder.</summary>
public sealed class TestEngine : IDisposable
{
    public const float Frame = 1f / 60f;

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

    /// <summary>Steps frames until no work started off the frame thread is still to come back.</summary>
    public void Settle()
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (FrameTask.OffFrameCount > 0)
        {
            EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(50));
            Step();
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("Work off the frame thread did not come back.");
            }
        }
    }

    /// <summary>Steps frames until the task ends, waiting for worker results between frames; its result or failure.</summary>
    public T Run<T>(Task<T> task)
    {
        Run((Task)task);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Steps frames until the task ends, waiting for worker results between frames.</summary>
    public void Run(Task task)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!task.IsCompleted)
        {
            Step();
            // Frames are stepped back to back; real time passes only while a worker's result is awaited.
            if (!task.IsCompleted && FrameTask.OffFrameCount > 0)
            {
                EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(50));
            }
            if (!task.IsCompleted && DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The task did not end.");
            }
        }
        task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        // Background loads a test left in flight finish inside its own engine, never in the next test's.
        if (EngineHost.IsBooted)
        {
            try
            {
                Settle();
            }
            catch (TimeoutException)
            {
                // Left to finish elsewhere once the frame context retires.
            }
        }
        EngineHost.Shutdown();
        if (Directory.Exists(DataPath))
        {
            Directory.Delete(DataPath, true);
        }
    }
}
