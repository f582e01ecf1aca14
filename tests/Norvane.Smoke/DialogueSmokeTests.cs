namespace Norvane.Smoke;

public sealed class DialogueSmokeTests
{
    [SkippableFact]
    public void ANewGameIsReadInTheDialogueViewAndItsChoiceIsTakenWithTheKeyboard() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;
        var title = run.TitleSettled("The title menu is not drawn.");

        // New game, the title's first entry, focused by the down key; the stage's bundles load behind the transition, and
        // the box shows once they are in.
        screen.PressKey(SmokeRun.Window, "Down");
        run.Until(s => s.Difference(title, 100, 280, 293, 402) > 1, "The down key does not focus the title's first entry.");
        var mark = run.Game.LineCount;
        screen.PressKey(SmokeRun.Window, "Return");
        run.WaitForLine("Entry point initialised: DialogueView2", mark, SmokeRun.StartTimeout);
        var line = run.ReadLine("No line is typed into the dialogue box.");
        run.Keep(line.Shot, "dialogue-first-line.png");

        // The opening lines and their second parts, up to the choice.
        var read = new LinesRead();
        var choice = run.ReadOnToChoice(line, read);
        run.Keep(choice, "dialogue-choice.png");
        Assert.True(read.Count >= 3, $"Only {read.Count} distinct lines were read before the choice.");
        Assert.True(choice.DistinctColours(0, choice.Height / 8, choice.Width, choice.Height / 2) > 8, "The choice list is not drawn.");

        // The second option, the faded lighthouse, opens a full-screen page over the box; the dimmed stage behind it
        // may hold more colours than the box did, so where the text lies is what counts.
        run.ChooseWithKeys(1);
        var page = run.Until(
            s => s.BrightPixels(150, 300, 800, 80, 180) > 200 && s.BrightPixels(120, 525, 980, 160, 180) < 50,
            "The full-screen page shows no text, or did not replace the box.");
        run.Keep(page, "dialogue-page.png");
        run.EndGame();
    });
}
