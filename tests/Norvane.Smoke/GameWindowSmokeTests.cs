namespace Norvane.Smoke;

public sealed class GameWindowSmokeTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void GameOpensItsWindowDrawsAndQuitsThroughItsQuitSteps()
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        using var screen = XvfbSession.Start(1280, 720);
        using var game = GameProcess.Start(screen.Display, dataHome);

        Assert.True(game.WaitForLine("Start-up routine finished", StartTimeout), game.Transcript);
        Assert.True(game.WaitForLine("First frame drawn", StartTimeout), game.Transcript);
        Thread.Sleep(500);

        var shot = screen.Capture();
        shot.SavePng(Path.Combine(GameProcess.RepositoryRoot, "smoke-out", "first-frame.png"));
        Assert.True(shot.DistinctColours(0, 0, shot.Width, shot.Height) > 8, "The first frame is blank.");

        // Real key presses reach the game: the back-quote opens the debug console over the top of the screen.
        screen.PressKeys("Norvane", "grave", "h", "e", "l", "p", "Return");
        Thread.Sleep(700);
        var console = screen.Capture();
        console.SavePng(Path.Combine(GameProcess.RepositoryRoot, "smoke-out", "debug-console.png"));
        Assert.True(console.DistinctColours(0, 0, console.Width, 40) > shot.DistinctColours(0, 0, shot.Width, 40) + 4, "The console did not open.");

        game.RequestQuit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), game.Transcript);
        Assert.Equal(0, game.ExitCode);
        Assert.Contains(game.Lines, l => l.Contains("Quit steps finished", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(dataHome, "Norvane", "GameSettings.kelpa")), "The quit steps wrote no settings file.");
        if (Directory.Exists(dataHome))
        {
            Directory.Delete(dataHome, true);
        }
    }
}
