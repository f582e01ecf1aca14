using System.Runtime.ExceptionServices;
using Norvane.Engine;

namespace Norvane.Scripts.Scope;

/// <summary>Makes the first scene on a thread of its own, the frame thread while it works, so that the main thread can open the window meanwhile.</summary>
/// <remarks>
/// The scene's making, the title view's included, touches no GL and no window, only the scene, files and workers'
/// results; the window binds GL to the thread that opens it, which is why that thread takes the scene over and runs
/// the frames. While the window opens, a fault in managed code on this thread meets the window's crash guard, as on
/// the workers: it ends the game with the window's message instead of becoming an exception.
/// </remarks>
public sealed class FirstSceneBuild
{
    private readonly Thread thread;
    private ExceptionDispatchInfo? failure;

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

    /// <summary>Waits for the scene and makes the caller the frame thread again; a failure of the making is thrown here, as if it had been made on this thread.</summary>
    public void Join()
    {
        thread.Join();
        EngineHost.TakeFrameThread();
        failure?.Throw();
    }

    private void Build()
    {
        EngineHost.TakeFrameThread();
        try
        {
            FirstScene.Load();
            // The frame loop's first turn would begin with what the making posted, the title view's making: it is
            // done here too, beside the window.
            EngineHost.FrameContext.RunPostedWork();
            StartupTimeline.Mark("root scope built");
        }
        catch (Exception e)
        {
            failure = ExceptionDispatchInfo.Capture(e);
        }
    }
}
