namespace Norvane.Smoke;

public sealed class DialogueSmokeTests
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    // Long enough for a demo line to finish typing, so that each press moves on rather than completing a reveal.
    private const int LineMilliseconds = 2000;

    [SkippableFact]
    public void ANewGameIsReadInTheDialogueViewAndItsChoiceIsTakenWithTheKeyboard()
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        var output = Path.Combine(GameProcess.RepositoryRoot, "smoke-out");
        using var screen = XvfbSession.Start(1280, 720);
        using var game = GameProcess.Start(screen.Display, dataHome);
        Assert.True(game.WaitForLine("Title menu drawn", StartTimeout), game.Transcript);
        Thread.Sleep(500);

        // New game, the title's first entry.
        screen.PressKeys("Norvane", "Down", "Return");
        Assert.True(game.WaitForLine("Entry point initialised: DialogueView2", StartTimeout), game.Transcript);
        // The stage's bundles load behind the transition; the box shows once they are in.
        var line = screen.WaitFor(s => s.DistinctColours(0, s.Height * 3 / 4, s.Width, s.Height / 4) > 8, StartTimeout) ?? screen.Capture();
        Thread.Sleep(LineMilliseconds);
        line = screen.Capture();
        line.SavePng(Path.Combine(output, "dialogue-first-line.png"));
        // The box with its name plate and text lies over the bottom of the screen; the stage above it is dark.
        var box = line.DistinctColours(0, line.Height * 3 / 4, line.Width, line.Height / 4);
        Assert.True(box > 8, "No dialogue box is drawn.");

        // The opening lines and their second parts, up to the choice.
        // The first option's dark button shows where the foggy sky was grey.
        static bool IsChoice(Screenshot s) => s.MeanBrightness(340, 200, 150, 30) < 80 && s.MeanBrightness(340, 160, 150, 20) > 80;
        for (var i = 0; i < 12 && !IsChoice(screen.Capture()); i++)
        {
            screen.PressKeys("Norvane", "space");
            Thread.Sleep(LineMilliseconds);
        }
        var choice = screen.Capture();
        choice.SavePng(Path.Combine(output, "dialogue-choice.png"));
        Assert.True(choice.DistinctColours(0, choice.Height / 8, choice.Width, choice.Height / 2) > 8, "The choice list is not drawn.");

        // The second option, the faded lighthouse, opens a full-screen page over the box.
        screen.PressKeys("Norvane", "Down", "Down", "Return");
        Thread.Sleep(LineMilliseconds + 1000);
        var page = screen.Capture();
        page.SavePng(Path.Combine(output, "dialogue-page.png"));
        // The dimmed stage behind the page may hold more colours than the box did, so where the text lies is what counts.
        Assert.True(page.BrightPixels(150, 300, 800, 80, 180) > 200, "The full-screen page shows no text.");
        Assert.True(page.BrightPixels(120, 525, 980, 160, 180) < 50, "The full-screen page did not replace the box.");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));

        game.RequestQuit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), game.Transcript);
        if (Directory.Exists(dataHome))
        {
            Directory.Delete(dataHome, true);
        }
    }
}
