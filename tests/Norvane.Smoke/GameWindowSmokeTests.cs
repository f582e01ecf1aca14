namespace Norvane.Smoke;

public sealed class GameWindowSmokeTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [SkippableFact]
    public void GameOpensOnItsTitleMenuOpensTheSettingsOverlayAndQuitsThroughItsQuitSteps()
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        using var screen = XvfbSession.Start(1280, 720);
        using var game = GameProcess.Start(screen.Display, dataHome);

        Assert.True(game.WaitForLine("Start-up routine finished", StartTimeout), game.Transcript);
        Assert.True(game.WaitForLine("Title menu drawn", StartTimeout), game.Transcript);
        // The background's intro fades it in over two seconds.
        Thread.Sleep(2500);

        var shot = screen.Capture();
        shot.SavePng(Path.Combine(GameProcess.RepositoryRoot, "smoke-out", "title-menu.png"));
        Assert.True(shot.DistinctColours(0, 0, shot.Width, shot.Height) > 8, "The title menu is blank.");
        // The moon of the title background sits right of centre; the column of six entries on the left.
        Assert.True(shot.MeanBrightness(900, 180, 100, 100) > 180, "The title background is not drawn.");
        Assert.True(shot.DistinctColours(100, 280, 290, 400) > 40, "The title menu's entries are not drawn.");

        // The settings entry, fifth of the column, opens the overlay; its auto-advance slider is gold where the sky was dark.
        Assert.True(shot.MeanBrightness(680, 440, 70, 6) < 100, "The sky behind the overlay is not dark.");
        screen.Click("Norvane", 246, 585);
        Thread.Sleep(1000);
        var settings = screen.Capture();
        settings.SavePng(Path.Combine(GameProcess.RepositoryRoot, "smoke-out", "settings-overlay.png"));
        Assert.True(settings.MeanBrightness(680, 440, 70, 6) > 120, "The settings overlay did not open.");
        screen.PressKeys("Norvane", "Escape");
        Thread.Sleep(1000);
        Assert.True(screen.Capture().MeanBrightness(900, 180, 100, 100) > 180, "The settings overlay did not close.");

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
