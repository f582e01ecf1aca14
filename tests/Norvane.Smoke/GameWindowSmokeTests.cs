namespace Norvane.Smoke;

public sealed class GameWindowSmokeTests
{
    [SkippableFact]
    public void GameOpensOnItsTitleMenuOpensTheSettingsOverlayAndQuitsThroughItsQuitSteps() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;
        Assert.True(run.Game.WaitForLine("Start-up routine finished", SmokeRun.StartTimeout), "The start-up routine does not finish.");
        // The background's intro fades it in over two seconds.
        var shot = run.TitleSettled("The title menu is not drawn.");
        run.Keep(shot, "title-menu.png");
        Assert.True(shot.DistinctColours(0, 0, shot.Width, shot.Height) > 8, "The title menu is blank.");
        // The column of six entries on the left.
        Assert.True(shot.DistinctColours(100, 280, 290, 400) > 40, "The title menu's entries are not drawn.");

        // The settings entry, fifth of the column, opens the overlay; its auto-advance slider is gold where the sky was dark.
        Assert.False(StoryScreens.IsSettingsOverlay(shot), "The title already looks like the settings overlay.");
        screen.Click(SmokeRun.Window, 246, 585);
        run.Keep(run.Until(StoryScreens.IsSettingsOverlay, "The settings overlay did not open."), "settings-overlay.png");
        screen.PressKey(SmokeRun.Window, "Escape");
        run.Until(s => !StoryScreens.IsSettingsOverlay(s) && StoryScreens.IsTitle(s), "The settings overlay did not close.");

        // Real key presses reach the game: the back-quote opens the debug console over the top of the screen.
        var closed = shot.DistinctColours(0, 0, shot.Width, 40);
        screen.PressKey(SmokeRun.Window, "grave");
        run.Keep(run.Until(s => s.DistinctColours(0, 0, s.Width, 40) > closed + 4, "The console did not open."), "debug-console.png");

        run.EndGame();
        Assert.True(File.Exists(run.SettingsFile), "The quit steps wrote no settings file.");
    });
}
