using System.Text.Json;
using static Norvane.Smoke.StoryScreens;

namespace Norvane.Smoke;

/// <summary>Plays the demo story's opening as a player does, with its saves, settings, a restart and loads, keeping a picture of every step.</summary>
public sealed class StoryPlaythroughSmokeTests
{
    private const string Window = SmokeRun.Window;
    private static readonly TimeSpan StartTimeout = SmokeRun.StartTimeout;

    // Window pixels at 1280 × 720, read off the title, settings and album templates as drawn.
    private static readonly (int X, int Y) ContinueEntry = (246, 377);
    private static readonly (int X, int Y) MusicVolumeAtAThird = (750, 342);
    private static readonly (int X, int Y) SkipUnreadTextBox = (433, 539);
    private static readonly (int X, int Y) FirstSlot = (333, 250);

    [SkippableFact]
    public void ThePlayerReadsChoosesSavesQuitsComesBackContinuesAndLoads() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;

        // 1. The title menu, once its background has faded in.
        var firstTitle = run.TitleSettled("The title menu is not drawn.");
        run.Keep(firstTitle, "play-01-title.png");

        // 2. A new game: the stage with its background and two characters, and the first line typed into the box.
        var mark = run.Game.LineCount;
        screen.Click(Window, NewGameEntry.X, NewGameEntry.Y);
        run.WaitForLine("Entry point initialised: DialogueView2", mark, StartTimeout);
        run.Keep(run.Until(DialogueBox.HasText, "No line appears in the dialogue box.", StartTimeout), "play-02-line-typing.png");
        var line = run.ReadLine();
        run.Keep(line.Shot, "play-03-line-shown.png");
        Assert.True(line.Shot.DistinctColours(0, 0, 1280, 440) > 40, "The stage behind the box is blank.");
        Assert.True(
            line.Shot.DistinctColours(190, 220, 160, 200) > 8 && line.Shot.DistinctColours(905, 200, 190, 220) > 8,
            "The two characters are not on the stage.");

        // 3. Reading on with clicks and the space key, to the choice; the first option is taken with the keyboard.
        var opening = new LinesRead();
        run.Keep(run.ReadOnToChoice(line, opening), "play-04-choice.png");
        Assert.True(opening.Count >= 3, $"Only {opening.Count} distinct lines were read before the choice.");
        screen.PressKey(Window, "Down");
        run.Keep(run.Until(s => ChoiceButton(s) > 160, "The keyboard does not select the first option."), "play-05-choice-selected.png");
        screen.PressKey(Window, "Return");
        run.Until(s => !IsChoice(s), "The choice list stays after its answer.");
        var asked = run.ReadLine();
        run.Keep(asked.Shot, "play-06-after-choice.png");

        // 4. Quick save, Ctrl held then S: an archive is written and a toast slides in at the top left.
        mark = run.Game.LineCount;
        screen.PressChord(Window, "ctrl", "s", () => run.WaitForLine("#Quick_0_", mark));
        run.Keep(run.Until(s => s.Difference(asked.Shot, 0, 70, 360, 90) > 4, "No toast confirms the quick save."), "play-07-quick-save-toast.png");

        // 5 and 9. The settings overlay: the music volume and a skip setting change, then return to title asks first.
        screen.PressKey(Window, "Escape");
        run.Until(IsSettingsOverlay, "The settings overlay does not open.");
        // Clicked once it stands open: while it still slides in, it takes no click.
        var overlay = run.Steady(200, 300, 840, 260, "The settings overlay does not stand still.");
        run.Keep(overlay, "play-08-settings.png");
        screen.Click(Window, MusicVolumeAtAThird.X, MusicVolumeAtAThird.Y);
        run.Until(s => s.Difference(overlay, 674, 330, 360, 26) > 5, "The music volume slider does not move.");
        // The box is ticked when its inside turns gold; the pointer over it only lights its border.
        screen.Click(Window, SkipUnreadTextBox.X, SkipUnreadTextBox.Y);
        var changed = run.Until(s => s.MeanBrightness(426, 532, 15, 15) > 80, "The skip box is not ticked.");
        run.Keep(changed, "play-09-settings-changed.png");
        screen.Click(Window, ReturnToTitleTab.X, ReturnToTitleTab.Y);
        var confirm = run.Question(changed, "Return to title asks nothing.");
        run.Keep(confirm, "play-10-return-to-title-confirm.png");
        Assert.True(confirm.DistinctColours(380, 290, 520, 70) > 8, "The confirmation dialog has no text.");
        mark = run.Game.LineCount;
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        run.WaitForLine("#LastExit_0_", mark);
        run.Keep(run.TitleSettled("The title menu does not come back."), "play-11-title-again.png");

        // 6. The game quits and starts again: the settings file keeps what was changed, and continue reads the
        // last-exit archive from disk and brings back the line read before.
        run.EndGame();
        using (var settings = JsonDocument.Parse(File.ReadAllText(run.SettingsFile)))
        {
            Assert.InRange(settings.RootElement.GetProperty("MusicVolume").GetInt32(), 1, 60);
            Assert.Equal("UnseenText", settings.RootElement.GetProperty("PlayerSkipType").ToString());
        }
        run.StartAgain();
        run.TitleSettled("The title menu is not drawn after the restart.");
        mark = run.Game.LineCount;
        screen.Click(Window, ContinueEntry.X, ContinueEntry.Y);
        run.WaitForLine("LoadArchiveCore", mark, StartTimeout);
        var continued = run.ReadLine();
        run.Keep(continued.Shot, "play-12-continued.png");
        Assert.False(continued.Text.Differs(asked.Text), "Continue after a restart shows another line than the one left.");

        // 7. The dialogue view's save button: a manual save in the first slot shows its screenshot, then is loaded.
        screen.Click(Window, SaveButton.X, SaveButton.Y);
        var album = run.SaveScreen(continued.Shot, "The save screen does not open.");
        run.Keep(album, "play-13-save-screen.png");
        mark = run.Game.LineCount;
        screen.Click(Window, FirstSlot.X, FirstSlot.Y);
        run.WaitForLine("#Manual_0_", mark);
        var slot = run.Until(s => s.Difference(album, 205, 178, 256, 145) > 20, "The saved slot shows no screenshot.");
        run.Keep(slot, "play-14-slot-saved.png");
        screen.Click(Window, FirstSlot.X, FirstSlot.Y);
        run.Keep(run.Until(s => s.Difference(slot, 350, 222, 580, 275) > 20, "The slot does not ask whether to save or load."), "play-15-save-or-load.png");
        // The first question of this run: its buttons have their captions with it or a frame later, not at the redraw
        // an unchanged picture gets every 5 s (the bound leaves slow frames of a starved core their time).
        run.Until(
            s => HasCaption(s, TipsYesButton) && HasCaption(s, TipsNoButton),
            "The question's buttons show no captions.",
            TimeSpan.FromSeconds(2));
        run.QuestionOpen("The question does not stand open.");
        mark = run.Game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        run.WaitForLine("LoadArchiveCore", mark, StartTimeout);
        var loaded = run.ReadLine();
        run.Keep(loaded.Shot, "play-16-loaded.png");
        Assert.False(loaded.Text.Differs(continued.Text), "Loading the slot shows another line than the one saved.");

        // 10. Read on to the choice again after the load, then quit as the desktop asks.
        run.Keep(run.ReadOnToChoice(loaded), "play-17-choice-again.png");
        run.EndGame();
    });

    // Dark caption strokes in the middle of a light button.
    private static bool HasCaption(Screenshot shot, (int X, int Y) button) =>
        100 * 24 - shot.BrightPixels(button.X - 50, button.Y - 12, 100, 24, 80) > 60;
}
