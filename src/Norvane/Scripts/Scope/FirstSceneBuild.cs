using System.Runtime.ExceptionServices;
using Norvane.Engine;
using Norvane.Engine.Tasks;

namespace Norvane.Scripts.Scope;

/// <summary>Makes the first scene on a thread of its own, the frame thread while it works, so that the main thread can open the window meanwhile.</summary>
/// <remarks>
/// The thread starts the start-up's reads on workers, makes the scene, then runs the work that the making and the
/// workers post (the title view's making). Once the window is open and the scene waits for no worker, it makes the
/// first frame too, up to its drawing's recording, while the window's thread has software GL compile what the frame
/// draws with; when that is done first, the window's thread takes the scene over as it is and makes the first frame
/// itself. None of it touches GL or the window, only the scene, files and workers' results; the window binds GL to
/// the thread that opens it, which is why that thread takes the scene over and runs the frames. While the window opens, a fault in managed code on this thread meets
/// the window's crash guard, as on the workers: it ends the game with the window's message instead of becoming an
/// exception.
/// </remarks>
public sealed class FirstSceneBuild
{
    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;
    private volatile bool windowOpen;
    private volatile bool handOver;

    private FirstSceneBuild()
    {
        // As deep as the main thread's: the scene is made by the same code that makes it there in tests.
        thread = new Thread(Build, 8 * 1024 * 1024) { Name = "First scene", IsBackground = true };
    }

    /// <summary>Starts making the first scene; the caller's thread must not touch the scene until <see cref="Join"/>.</summary>
    public static FirstSceneBuild Start()
    {
        var build = new FirstSceneBuild();
        build.thread.Start();
        return build;
    }

    /// <summary>Tells the making that the window is open, so that it may make the first frame once the scene waits for no worker.</summary>
    public void WindowOpened()
    {
        windowOpen = true;
        Wake();
    }

    /// <summary>Called once the window is ready to draw: waits for the making and the work it runs to stop, and makes the caller the frame thread again; a failure of the making is thrown here, as if it had been made on this thread.</summary>
    public void Join()
    {
        handOver = true;
        Wake();
        thread.Join();
        EngineHost.TakeFrameThread();
        failure?.Throw();
    }

    // Ends the thread's wait for posted work.
    private static void Wake() => EngineHost.FrameContext.Post(static _ => { }, null);

    private void Build()
    {
        EngineHost.TakeFrameThread();
        try
        {
            // What the first scene and the title read from disk is read and decoded on workers meanwhile.
            StartupPrefetch.Start();
            FirstScene.Load();
            // The frame loop's first turns would begin with what the making posted, the title view's making, and
            // with what the workers post back for it: that is done here too, beside the window.
            var context = EngineHost.FrameContext;
            context.RunPostedWork();
            StartupTimeline.Mark("root scope built");
            while (!handOver)
            {
                if (windowOpen && FrameTask.OffFrameCount == 0 && !context.HasPosted)
                {
                    EngineHost.Loop.MakeFirstFrame();
                    return;
                }
                context.WaitForPost(Timeout.InfiniteTimeSpan);
                context.RunPostedWork();
            }
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
