using Norvane.Engine.Application;
using Norvane.Engine.Backends;
using Norvane.Engine.Core;
using Norvane.Engine.Input;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Engine.Time;

namespace Norvane.Engine;

/// <summary>The running engine: one backend, clock, world, frame loop, log and application object.</summary>
public static class EngineHost
{
    private static IBackend? backend;
    private static FrameClock? clock;
    private static World? world;
    private static FrameLoop? loop;
    private static GameApplication? application;
    private static FrameSynchronizationContext? frameContext;
    private static SynchronizationContext? outerContext;
    private static InputSystem? input;
    private static RenderPipeline? rendering;
    private static EngineLog log = new();

    /// <summary>Raised after <see cref="Boot"/> made a fresh engine, so engine services can attach to its frame loop.</summary>
    public static event Action? Booted;

    public static IBackend Backend => backend ?? throw NotBooted();

    public static FrameClock Clock => clock ?? throw NotBooted();

    public static World World => world ?? throw NotBooted();

    public static FrameLoop Loop => loop ?? throw NotBooted();

    public static GameApplication Application => application ?? throw NotBooted();

    /// <summary>The input-action system, fed by the backend's device in every frame's input phase.</summary>
    public static InputSystem Input => input ?? throw NotBooted();

    /// <summary>The world's drawing: cameras, renderers and masks, drawn first in every frame's drawing.</summary>
    public static RenderPipeline Rendering => rendering ?? throw NotBooted();

    public static EngineLog Log => log;

    /// <summary>The frame thread's task context, current there from <see cref="Boot"/> on.</summary>
    public static FrameSynchronizationContext FrameContext => frameContext ?? throw NotBooted();

    public static bool IsBooted => loop is not null;

    /// <summary>Starts a fresh engine on a backend, dropping any earlier one (tests boot once per case).</summary>
    /// <remarks>The calling thread becomes the frame thread and carries the frame context from here on.</remarks>
    public static void Boot(IBackend platform, AppInfo info, EngineLog? engineLog = null)
    {
        backend = platform;
        clock = new FrameClock();
        world = new World();
        log = engineLog ?? new EngineLog();
        application = new GameApplication(info);
        loop = new FrameLoop(platform, clock, world);
        frameContext = new FrameSynchronizationContext(clock);
        loop.Add(FramePhase.Tasks, frameContext.Pump);
        if (SynchronizationContext.Current is not FrameSynchronizationContext)
        {
            outerContext = SynchronizationContext.Current;
        }
        SynchronizationContext.SetSynchronizationContext(frameContext);
        input = new InputSystem(platform.Input, clock);
        loop.Add(FramePhase.Input, input.Update);
        rendering = new RenderPipeline(platform);
        loop.AddDrawer(rendering.Draw);
        Booted?.Invoke();
    }

    /// <summary>Makes the calling thread the frame thread: the scene and the frame context are its from here on.</summary>
    /// <remarks>
    /// For a start-up that makes the first scene on a thread of its own while the main thread opens the window, which
    /// binds GL to the thread that opens it: the maker takes the frame thread before it starts, and the main thread
    /// takes it back once the maker has ended, so that no two threads ever change the scene.
    /// </remarks>
    public static void TakeFrameThread()
    {
        World.MoveToCurrentThread();
        FrameContext.MoveToCurrentThread();
        SynchronizationContext.SetSynchronizationContext(frameContext);
    }

    /// <summary>Destroys every scene object, waits up to the given time for the work they left off the frame thread to come back, and closes the backend.</summary>
    /// <remarks>Unloads started by the destruction would otherwise resume once the engine is gone and fail there.</remarks>
    public static void Shutdown(TimeSpan settle = default)
    {
        world?.Clear();
        if (frameContext is { IsFrameThread: true } context)
        {
            var deadline = DateTime.UtcNow + settle;
            while (FrameTask.OffFrameCount > 0 && DateTime.UtcNow < deadline)
            {
                context.WaitForPost(deadline - DateTime.UtcNow);
                context.RunPostedWork();
            }
        }
        backend?.Dispose();
        backend = null;
        clock = null;
        world = null;
        loop = null;
        application = null;
        if (SynchronizationContext.Current is FrameSynchronizationContext)
        {
            SynchronizationContext.SetSynchronizationContext(outerContext);
        }
        frameContext?.Retire(outerContext);
        frameContext = null;
        outerContext = null;
        input = null;
        rendering = null;
        RenderTexture.Active = null;
    }

    private static InvalidOperationException NotBooted() => new("The engine has not been booted.");
}
