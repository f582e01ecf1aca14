using System.Diagnostics;
using System.Runtime;
using Norvane.Engine.Application;
using Norvane.Engine.Backends;
using Norvane.Engine.Core;
using Norvane.Engine.Gui;
using Norvane.Engine.Rendering;
using Norvane.Engine.Time;

namespace Norvane.Engine;

/// <summary>Runs frames: clock, input, start-up queue, tasks, fixed steps, updates, late updates, tweens, drawing.</summary>
public sealed class FrameLoop
{
    private readonly IBackend backend;
    private readonly FrameClock clock;
    private readonly World world;
    private readonly Dictionary<FramePhase, List<Action>> phases = new();
    private readonly List<Action> walk = new();
    private readonly Queue<Action> nextInitialization = new();
    private readonly List<Action<IBackend>> drawers = new();
    private readonly List<Action<IBackend>> drawerWalk = new();
    private bool memoryReleaseAsked;
    private bool memoryReleaseWhenStillAsked;
    private bool firstFrameMade;

    internal FrameLoop(IBackend backend, FrameClock clock, World world)
    {
        this.backend = backend;
        this.clock = clock;
        this.world = world;
        foreach (var phase in Enum.GetValues<FramePhase>())
        {
            phases[phase] = new List<Action>();
        }
    }

    /// <summary>Frames per second the loop aims at while the window has focus or runs in background.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Frames per second while the window is in the background and may not run there.</summary>
    public int BackgroundFrameRate { get; set; } = 10;

    /// <summary>Frames per second once the picture has stayed the same for <see cref="StillFramesBeforeIdle"/> frames, until it
    /// changes, where every press ends the wait between frames (the backend's <see cref="IInputWait"/>).</summary>
    /// <remarks>A still screen's frames cost little each, but they are most of what the game costs while nothing moves; a press
    /// still starts the next frame at once and pointer motion at the target rate's pace, so only what starts moving on its own
    /// (a wait running out) waits up to one such frame.</remarks>
    public int IdleFrameRate { get; set; } = 20;

    /// <summary>Frames per second once the picture has stayed the same, where some input is read only at frames (no input wait, or a gamepad).</summary>
    /// <remarks>Such input is read at the end of one frame and handled by the next, so it waits up to two frames.</remarks>
    public int PolledIdleFrameRate { get; set; } = 30;

    public int StillFramesBeforeIdle { get; set; } = 30;

    public Color ClearColor { get; set; } = new(0.05f, 0.05f, 0.08f);

    /// <summary>Calls the step in the given phase of every frame, in order of adding.</summary>
    public void Add(FramePhase phase, Action step) => phases[phase].Add(step);

    public void Remove(FramePhase phase, Action step) => phases[phase].Remove(step);

    /// <summary>Runs the step once, in the initialisation phase of the next frame.</summary>
    public void RunAtNextInitialization(Action step) => nextInitialization.Enqueue(step);

    /// <summary>Gives the memory freed so far back to the system once the next frame has been drawn, when the GPU copies of destroyed textures have gone too: a compacting collection of the whole managed heap, then a trim of the native one.</summary>
    /// <remarks>For the moments much has just been let go, such as a story's end; the collection pauses the frame.</remarks>
    public void ReleaseFreedMemoryAfterNextFrame() => memoryReleaseAsked = true;

    /// <summary>Gives the memory freed so far back to the system as <see cref="ReleaseFreedMemoryAfterNextFrame"/> does, at
    /// the next moment the picture has stood still for <see cref="StillFramesBeforeIdle"/> frames, so the pause shows nowhere.</summary>
    /// <remarks>For garbage that would otherwise stay: a still screen allocates nothing, so no collection comes for it.</remarks>
    public void ReleaseFreedMemoryOnceStill() => memoryReleaseWhenStillAsked = true;

    /// <summary>Adds a drawer called in draw order after the world, on top of what came before.</summary>
    public void AddDrawer(Action<IBackend> drawer) => drawers.Add(drawer);

    public void RemoveDrawer(Action<IBackend> drawer) => drawers.Remove(drawer);

    /// <summary>Draws the interface canvases: after every world drawer, before the immediate-mode GUI.</summary>
    internal Action<IBackend>? CanvasDrawer { get; set; }

    /// <summary>Runs one frame that lasted the given real seconds; tests call it with a fixed delta.</summary>
    public void Step(float unscaledDelta)
    {
        Update(unscaledDelta);
        Record();
        Present();
    }

    /// <summary>Runs the first frame up to its drawing's recording; <see cref="Run"/> then shows it as its first frame.</summary>
    /// <remarks>
    /// For a start-up that makes the first scene on another thread while the window opens: that thread makes the
    /// first frame too, all but what needs the window, and the window's thread takes the scene over to show it.
    /// </remarks>
    public void MakeFirstFrame()
    {
        Update(0f);
        Record();
        firstFrameMade = true;
    }

    private void Update(float unscaledDelta)
    {
        backend.PollEvents();
        // Input is evaluated on this frame's clock, so tap and hold times count the frame that delivered the input.
        clock.Advance(unscaledDelta);
        RunPhase(FramePhase.Input);
        var due = nextInitialization.Count;
        for (var i = 0; i < due; i++)
        {
            Guard(nextInitialization.Dequeue());
        }
        RunPhase(FramePhase.Initialization);
        RunPhase(FramePhase.Tasks);
        while (clock.FixedAccumulator >= clock.FixedDeltaTime && clock.FixedDeltaTime > 0f)
        {
            clock.FixedAccumulator -= clock.FixedDeltaTime;
            RunPhase(FramePhase.FixedUpdate);
            world.RunFixedUpdate();
        }
        RunPhase(FramePhase.Update);
        world.RunUpdate();
        world.RunLateUpdate();
        RunPhase(FramePhase.PostLateUpdate);
    }

    /// <summary>Runs frames at the target pace until the window closes or the application quits, then the quit steps.</summary>
    public void Run()
    {
        var app = EngineHost.Application;
        var context = EngineHost.FrameContext;
        var last = backend.RealTime;
        var focused = backend.IsFocused;
        var inputWait = backend.InputWait;
        context.PostedFromElsewhere = inputWait is null ? null : inputWait.Wake;
        while (!app.QuitRequested && !backend.CloseRequested)
        {
            var frameStart = backend.RealTime;
            if (firstFrameMade)
            {
                firstFrameMade = false;
                Present();
            }
            else
            {
                Step((float)Math.Min(frameStart - last, 0.25));
            }
            last = frameStart;
            if (backend.IsFocused != focused)
            {
                focused = backend.IsFocused;
                app.NotifyFocus(focused);
            }
            var rate = focused || app.RunInBackground ? TargetFrameRate : BackgroundFrameRate;
            if (backend.UnchangedFrames >= StillFramesBeforeIdle)
            {
                rate = Math.Min(rate, inputWait is { WakesOnAllInput: true } ? IdleFrameRate : PolledIdleFrameRate);
                if (memoryReleaseWhenStillAsked)
                {
                    memoryReleaseWhenStillAsked = false;
                    ReleaseFreedMemory();
                }
            }
            WaitOutFrame(inputWait, frameStart, rate);
        }
        context.PostedFromElsewhere = null;
        app.NotifyQuitting();
    }

    // Work coming back from a worker (a bundle read, a decode) starts the next frame at once: a load of several steps would
    // otherwise wait out a frame's spare time at each, which made most of the start-up's time. So does a key or button
    // press where the backend can tell, so that it is handled within a few milliseconds rather than up to a frame later;
    // pointer motion brings the next frame to the target rate's pace, which a still screen's lower rate would delay.
    private void WaitOutFrame(IInputWait? inputWait, double frameStart, int rate)
    {
        var context = EngineHost.FrameContext;
        var until = frameStart + 1.0 / Math.Max(1, rate);
        double spare;
        while ((spare = until - backend.RealTime) > 0.0005)
        {
            if (inputWait is null)
            {
                context.WaitForPost(TimeSpan.FromSeconds(spare));
                return;
            }
            if (context.HasPosted)
            {
                return;
            }
            switch (inputWait.WaitForInput(spare))
            {
                case InputArrival.Press:
                    return;
                case InputArrival.Motion:
                    until = Math.Min(until, frameStart + 1.0 / Math.Max(1, TargetFrameRate));
                    break;
            }
        }
    }

    private void Record()
    {
        backend.BeginFrame(ClearColor);
        // A copy, so a drawer may add or remove drawers; reused, so drawing allocates nothing.
        drawerWalk.Clear();
        drawerWalk.AddRange(drawers);
        foreach (var drawer in drawerWalk)
        {
            drawer(backend);
        }
        CanvasDrawer?.Invoke(backend);
        world.RunGui(backend);
    }

    private void Present()
    {
        backend.EndFrame();
        RenderTexture.DestroyIdleTemporaries();
        // A frame the backend found unchanged freed nothing on the GPU side.
        if (memoryReleaseAsked && backend.UnchangedFrames == 0)
        {
            memoryReleaseAsked = false;
            ReleaseFreedMemory();
        }
        RunPhase(FramePhase.EndOfFrame);
    }

    private static void ReleaseFreedMemory()
    {
        var started = Stopwatch.GetTimestamp();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        var native = NativeHeap.BytesInUse() is { } bytes ? $", C heap {bytes / 1048576.0:F1} MB in use" : "";
        EngineHost.Log.Write($"Freed memory given back in {elapsed:F0} ms: managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576.0:F1} MB{native}");
    }

    private void RunPhase(FramePhase phase)
    {
        var list = phases[phase];
        if (list.Count == 0)
        {
            return;
        }
        walk.Clear();
        walk.AddRange(list);
        foreach (var step in walk)
        {
            Guard(step);
        }
    }

    private static void Guard(Action step)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            EngineHost.Log.Exception(e);
        }
    }
}
