/*
 * Runs the game's start-up against a headless test engine and checks what it leaves behind: the
 * root scope with its services, the cameras it takes, the startup screen and the quit steps. Most
 * results are read from the scope that LoadFirstScene returns or from messages on the engine's
 * log, which the constructor collects. Two tests need a different scene or different content, so
 * they dispose the shared engine first and work with one of their own.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Module.Debug;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Scope;

namespace Norvane.Tests.Game;

public sealed class GameStartupTests : IDisposable
{
    private readonly TestEngine engine = new();
    private readonly List<(string Text, LogLevel Level)> log = new();

    /// <summary>
    /// Subscribes before a test loads a scene, so messages written during start-up are collected
    /// too.
    /// </summary>
    public GameStartupTests() => EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));

    public void Dispose() => engine.Dispose();

    [Fact]
    public void FirstSceneBuildsTheRootScopeAndRunsStartUp()
    {
        var scope = engine.LoadFirstScene();

        Assert.Same(scope, GameLifetimeScope.Instance);
        Assert.NotNull(scope.Container.Resolve<EventManager>());
        Assert.IsType<DebugManager>(scope.Container.Resolve<IDebugLogger>());
        Assert.Contains(("Entry point initialised: DebugManager", LogLevel.Log), log);
        Assert.Contains(("Start-up routine finished", LogLevel.Log), log);
        Assert.True(Norvane.Engine.Core.GameObject.Find("Global")!.SurvivesSceneLoad);
        Assert.True(Norvane.Engine.Core.GameObject.Find("UIRoot")!.SurvivesSceneLoad);
    }

    [Fact]
    public void StartUpTakesTheCamerasAndAMissingOneIsLoggedWithoutStoppingIt()
    {
        var scope = engine.LoadFirstScene();
        Assert.Same(Norvane.Engine.Rendering.Camera.Main, scope.MainCamera);
        Assert.NotNull(scope.VirtualCamera);
        // The shared engine gives way to a second one here, and the class's Dispose calls it again
        // after the test, so TestEngine.Dispose has to bear being called twice.
        engine.Dispose();

        using var second = new TestEngine();
        var errors = new List<string>();
        // Attached before the scope is added, so failures logged from then on are seen. Only the
        // Exception level counts, which means a missing camera has to be logged as an exception
        // rather than thrown out of the start-up task.
        EngineHost.Log.MessageReceived += (text, _, level) => { if (level == LogLevel.Exception) errors.Add(text); };
        var global = new Norvane.Engine.Core.GameObject("Global");
        var bare = new Norvane.Engine.Core.GameObject("GameLifetimeScope");
        bare.Transform.SetParent(global.Transform);
        new Norvane.Engine.Core.GameObject("MaterialLoader").AddComponent<Norvane.Scripts.Module.MaterialLoader>().Transform.SetParent(global.Transform);
        new Norvane.Engine.Core.GameObject("VideoPlayerController").AddComponent<Norvane.Scripts.Effect.VideoPlayerController>().Transform.SetParent(global.Transform);
        new Norvane.Engine.Core.GameObject("TransitionAnim").AddComponent<Norvane.Scripts.Effect.TransitionAnim>().Transform.SetParent(global.Transform);
        // The scope component comes last, once its object hangs under Global beside the loader,
        // video and transition objects. No camera of either kind is created, which provokes the
        // two errors.
        var lonely = bare.AddComponent<GameLifetimeScope>();
        second.Run(lonely.StartupTask);

        Assert.Contains(errors, e => e.Contains("no main camera"));
        Assert.Contains(errors, e => e.Contains("VirtualCamera"));
        // Settings being present shows that start-up carried on past both camera errors.
        Assert.NotNull(lonely.GameSettings);
    }

    [Fact]
    public void WithoutTheTitleMenuTheStartupScreenStaysAndShowsEngineErrorsInWords()
    {
        engine.Dispose();
        // Content with the language table alone: the title menu cannot open.
        using var folder = new BundleFolderEngine();
        // The manifest lists one bundle with an empty list beside it; the bundle itself holds just
        // the language table.
        folder.WriteManifest(("language_config", []));
        folder.WriteBundle("language_config", new Norvane.Engine.Assets.AssetBundleWriter().AddText("language", "{\"Chs\": {}, \"En\": {}}"));
        var scope = folder.Engine.LoadFirstScene();
        folder.Engine.Step();
        Assert.True(scope.StartupScreen!.GameObject.ActiveSelf);

        EngineHost.Log.Error("The language table could not be read.");
        EngineHost.Log.Warning("Only a warning.");
        // The step draws a frame, so the message can be looked for in the rendered text as well as
        // in the screen's list.
        folder.Engine.Step();

        // The last entry is compared because the failed opening of the title menu may have put
        // errors before it.
        Assert.Equal("The language table could not be read.", scope.StartupScreen.Errors[^1]);
        Assert.DoesNotContain("Only a warning.", scope.StartupScreen.Errors);
        Assert.Contains("The language table could not be read.", folder.Engine.Backend.LastFrameText);
    }

    [Fact]
    public void QuittingRunsTheQuitStepsOnce()
    {
        engine.LoadFirstScene();
        engine.Step();

        // A repeated quit notice must not run the steps again; the log would then hold the closing
        // message twice and Single would fail.
        EngineHost.Application.NotifyQuitting();
        EngineHost.Application.NotifyQuitting();

        Assert.Single(log, l => l.Text == "Quit steps finished");
    }
}
