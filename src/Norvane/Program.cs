using System.Reflection;
using System.Runtime.InteropServices;
using Norvane.Engine;
using Norvane.Engine.Application;
using Norvane.Engine.Assets;
using Norvane.Engine.Backends.Raylib;
using Norvane.Engine.Logging;
using Norvane.Scripts.Scope;

namespace Norvane;

/// <summary>The game's entry point: opens the window, loads the first scene and runs the frame loop until the player quits.</summary>
public static class Program
{
    public const string ProductName = "Norvane";

    public static int Main()
    {
        var version = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";
        var info = new AppInfo(ProductName, version.Split('+')[0], AppInfo.DefaultPersistentDataPath(ProductName), AppInfo.DefaultStreamingAssetsPath());
        var backend = new RaylibBackend(Path.Combine(info.StreamingAssetsPath, "Fonts", "WenQuanYiMicroHei.ttf"));
        using var logFile = LogFile.Open(info.PersistentDataPath);
        EngineHost.Boot(backend, info, new EngineLog { Echo = Console.Out, Copy = logFile });
        StartupTimeline.Mark("engine booted");
        // A desktop asking the process to end takes the same quit steps as closing the window.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
        // The first scene is made beside the window's opening, which binds GL to this thread: this thread takes the
        // scene over once the window is open, and runs the frames.
        var firstScene = FirstSceneBuild.Start();
        try
        {
            backend.OpenWindow(ProductName, 1280, 720);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        StartupTimeline.Mark("window open");
        firstScene.WindowOpened();
        backend.RehearseDrawing();
        firstScene.Join();
        EngineHost.Loop.Run();
        // The unloads the scene's end starts finish before the window closes.
        EngineHost.Shutdown(settle: TimeSpan.FromSeconds(2));
        return 0;
    }

    private static void RequestQuit(PosixSignalContext context)
    {
        context.Cancel = true;
        EngineHost.Application.Quit();
    }
}
