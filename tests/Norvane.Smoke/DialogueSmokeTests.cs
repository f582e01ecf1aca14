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
        Thread.Sleep(LineMilliseconds + 1000);
        var line = screen.Capture();
        line.SavePng(Path.Combine(output, "dialogue-first-line.png"));
        // The box with its name plate and text lies over the bottom of the screen; the stage above it is dark.
        var box = line.DistinctColours(0, line.Height * 3 / 4, line.Width, line.Height / 4);
        Assert.True(box > 8, "No dialogue box is drawn.");

        // The opening lines and their second parts, up to the choice.
        for (var i = 0; i < 8; i++)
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
        Assert.True(page.DistinctColours(0, page.Height * 3 / 4, page.Width, page.Height / 4) < box, "The full-screen page did not replace the box.");
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));

        game.RequestQuit();
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), game.Transcript);
        if (Directory.Exists(dataHome))
        {
            Directory.Delete(dataHome, true);
        }
    }
}
