namespace Norvane.Smoke;

/// <summary>The older menus, which nothing in the game opens, opened over the title menu by the start-up's test variable and seen drawn.</summary>
public sealed class OlderMenusSmokeTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [SkippableTheory]
    [InlineData(7, "older-title-menu")]
    [InlineData(11, "older-settings-hub")]
    [InlineData(9, "older-pause-menu")]
    public void TheOlderMenuIsDrawn(int viewId, string picture)
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        using var screen = XvfbSession.Start(1280, 720);
        using var game = GameProcess.Start(screen.Display, dataHome, new Dictionary<string, string> { ["NORVANE_OPEN_VIEW"] = viewId.ToString(System.Globalization.CultureInfo.InvariantCulture) });

        Assert.True(game.WaitForLine($"View {viewId} opened for the test", StartTimeout), game.Transcript);
        // The background tween and the open animations end within two seconds.
        Thread.Sleep(2500);
        var shot = screen.Capture();
        shot.SavePng(Path.Combine(GameProcess.RepositoryRoot, "smoke-out", picture + ".png"));
        Assert.True(shot.DistinctColours(0, 0, shot.Width, shot.Height) > 8, "The view is blank.");
        switch (viewId)
        {
            case 7:
                // The moon between the column of entries and the title, and the link button lower right.
                Assert.True(shot.MeanBrightness(630, 155, 60, 50) > 170, "The title background is not drawn.");
                Assert.True(shot.DistinctColours(107, 158, 240, 380) > 40, "The title menu's buttons are not drawn.");
                Assert.True(shot.BrightPixels(1040, 640, 200, 48, 150) > 50, "The link button is not drawn.");
                break;
            case 11:
                // The selected settings tab with its gold frame, and the panel's rows below the tab bar.
                Assert.True(shot.BrightPixels(270, 24, 172, 48, 150) > 50, "The settings tab is not shown selected.");
                Assert.True(shot.DistinctColours(228, 112, 824, 570) > 40, "The settings panel is not drawn.");
                break;
            case 9:
                // The settings entry marked gold in the column on the left, the settings panel on the right.
                Assert.True(shot.MeanBrightness(30, 130, 180, 30) > 110, "The settings entry is not marked.");
                Assert.True(shot.MeanBrightness(0, 500, 230, 200) < 80, "The menu column is not drawn.");
                Assert.True(shot.DistinctColours(380, 68, 826, 584) > 40, "The pause settings panel is not drawn.");
                break;
        }

        game.RequestQuit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), game.Transcript);
        if (Directory.Exists(dataHome))
        {
            Directory.Delete(dataHome, true);
        }
    }
}
