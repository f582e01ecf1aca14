using System.Text.Json;
using static Norvane.Smoke.StoryScreens;

namespace Norvane.Smoke;

/// <summary>Plays the demo story as a player does, from the title menu to the ending and out, keeping a picture of every step.</summary>
public sealed class StoryPlaythroughSmokeTests
{
    private const string Window = SmokeRun.Window;
    private static readonly TimeSpan StartTimeout = SmokeRun.StartTimeout;

    // Window pixels at 1280 × 720, read off the title, dialogue, settings, album and tips templates as drawn.
    private static readonly (int X, int Y) ContinueEntry = (246, 377);
    private static readonly (int X, int Y) GalleryEntry = (246, 516);
    private static readonly (int X, int Y) QuitEntry = (246, 654);
    private static readonly (int X, int Y) SaveButton = (502, 471);
    private static readonly (int X, int Y) MusicVolumeAtAThird = (750, 342);
    private static readonly (int X, int Y) SkipUnreadTextBox = (433, 539);
    private static readonly (int X, int Y) ReturnToTitleTab = (249, 402);
    private static readonly (int X, int Y) TipsYesButton = (519, 438);
    private static readonly (int X, int Y) TipsNoButton = (759, 438);
    private static readonly (int X, int Y) FirstSlot = (333, 250);
    private static readonly (int X, int Y) SecondSlot = (640, 250);
    private static readonly (int X, int Y) AlbumBackButton = (1146, 646);

    [SkippableFact]
    public void ThePlayerReadsChoosesSavesQuitsComesBackContinuesLoadsReadsToTheEndAndFindsTheGalleryImage() => SmokeRun.Play(run =>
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
        screen.PressKeys(Window, "Down");
        run.Keep(run.Until(s => ChoiceButton(s) > 160, "The keyboard does not select the first option."), "play-05-choice-selected.png");
        screen.PressKeys(Window, "Return");
        run.Until(s => !IsChoice(s), "The choice list stays after its answer.");
        var asked = run.ReadLine();
        run.Keep(asked.Shot, "play-06-after-choice.png");

        // 4. Quick save, Ctrl held then S: an archive is written and a toast slides in at the top left.
        mark = run.Game.LineCount;
        screen.PressChord(Window, "ctrl", "s");
        run.WaitForLine("#Quick_0_", mark);
        run.Keep(run.Until(s => s.Difference(asked.Shot, 0, 70, 360, 90) > 4, "No toast confirms the quick save."), "play-07-quick-save-toast.png");

        // 5 and 9. The settings overlay: the music volume and a skip setting change, then return to title asks first.
        screen.PressKeys(Window, "Escape");
        var overlay = run.Until(s => s.MeanBrightness(680, 440, 70, 6) > 120, "The settings overlay does not open.");
        run.Keep(overlay, "play-08-settings.png");
        run.ClickUntil(MusicVolumeAtAThird, s => s.Difference(overlay, 674, 330, 360, 26) > 5, "The music volume slider does not move.");
        // The box is ticked when its inside turns gold; the pointer over it only lights its border.
        var changed = run.ClickUntil(SkipUnreadTextBox, s => s.MeanBrightness(426, 532, 15, 15) > 80, "The skip box is not ticked.");
        run.Keep(changed, "play-09-settings-changed.png");
        var confirm = run.ClickUntil(ReturnToTitleTab, s => s.Difference(changed, 350, 222, 580, 275) > 20, "Return to title asks nothing.");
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
        var album = run.Until(s => s.Difference(continued.Shot, 200, 173, 880, 355) > 20, "The save screen does not open.");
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
        mark = run.Game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        run.WaitForLine("LoadArchiveCore", mark, StartTimeout);
        var loaded = run.ReadLine();
        run.Keep(loaded.Shot, "play-16-loaded.png");
        Assert.False(loaded.Text.Differs(continued.Text), "Loading the slot shows another line than the one saved.");

        // 10. Read on to the choice again; waiting with her leads through the effect scenes, the harbour scene, its video
        // and the ending to the title. The first line after the video, well past the blur scene, is saved in the second slot.
        run.ReadOnToChoice(loaded);
        run.Keep(run.Until(IsChoice, "The choice list is gone."), "play-17-choice-again.png");
        screen.Click(Window, WaitWithHerOption.X, WaitWithHerOption.Y);
        var harbourSaved = false;
        var seen = run.ReadToTheEnd("play", line =>
        {
            harbourSaved = true;
            run.Keep(line.Shot, "play-19-harbour-saved-line.png");
            screen.Click(Window, SaveButton.X, SaveButton.Y);
            var saveScreen = run.Until(s => s.Difference(line.Shot, 200, 173, 880, 355) > 20, "The save screen does not open in the harbour.");
            var saving = run.Game.LineCount;
            screen.Click(Window, SecondSlot.X, SecondSlot.Y);
            run.WaitForLine("#Manual_1_", saving);
            run.Until(s => s.Difference(saveScreen, 512, 178, 256, 145) > 20, "The harbour save shows no screenshot.");
            screen.Click(Window, AlbumBackButton.X, AlbumBackButton.Y);
            run.Until(s => DialogueBox.HasText(s) && !DialogueBox.Text(s).Differs(line.Text), "The save screen does not close over the harbour.");
        });
        Assert.True(harbourSaved, "No line after the harbour's video was saved.");
        // The branch after the choice has more than 40 lines; a few may go by unseen when a press is taken late and another follows.
        Assert.True(seen.Lines >= 36, $"Only {seen.Lines} distinct lines were read after the choice.");
        Assert.True(seen.Scenes, "The scene of the small scene scripts is not reached.");
        Assert.True(seen.Video, "The harbour's video is not shown.");

        // 8. The gallery from the title, with the image the harbour scene unlocked.
        run.Keep(run.TitleSettled("The title menu does not come back after the ending."), "play-22-title-after-ending.png");
        screen.Click(Window, GalleryEntry.X, GalleryEntry.Y);
        var gallery = run.Until(s => !IsTitle(s) && s.DistinctColours(205, 178, 256, 145) > 40, "The gallery shows no unlocked image.");
        run.Keep(gallery, "play-30-gallery.png");
        Assert.True(gallery.DistinctColours(512, 178, 256, 145) < gallery.DistinctColours(205, 178, 256, 145), "The unlocked image looks like a locked one.");
        screen.Click(Window, AlbumBackButton.X, AlbumBackButton.Y);

        // 12. A second game after the ending, started by a click pressed and let go within one frame: the box and its
        // first line come as they did the first time, and a quick click in the box and the space key read on.
        run.TitleSettled("The gallery does not go back to the title.");
        screen.Tap(Window, NewGameEntry.X, NewGameEntry.Y);
        run.Until(DialogueBox.HasText, "The second game shows no line in the dialogue box.", StartTimeout);
        var second = run.ReadLine();
        run.Keep(second.Shot, "play-40-second-game.png");
        Assert.False(second.Text.Differs(line.Text), "The second game does not start on the first game's first line.");
        for (var press = 0; press < 2; press++)
        {
            var before = second.Text;
            if (press == 0)
            {
                screen.Tap(Window, DialogueBoxPoint.X, DialogueBoxPoint.Y);
            }
            else
            {
                screen.PressKeys(Window, "space");
            }
            run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), "The second game does not read on.");
            second = run.ReadLine();
        }
        run.Keep(second.Shot, "play-41-second-game-read-on.png");

        // 13. The harbour save, made after the blur scene, loads sharp: the blur that switched itself off stays off.
        screen.Click(Window, SaveButton.X, SaveButton.Y);
        var slots = run.Until(s => s.Difference(second.Shot, 200, 173, 880, 355) > 20, "The save screen does not open in the second game.");
        screen.Click(Window, SecondSlot.X, SecondSlot.Y);
        run.Until(s => s.Difference(slots, 350, 222, 580, 275) > 20, "The harbour slot does not ask whether to save or load.");
        mark = run.Game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        run.WaitForLine("LoadArchiveCore", mark, StartTimeout);
        var harbour = run.ReadLine();
        run.Keep(harbour.Shot, "play-42-harbour-loaded.png");
        Assert.True(HardEdges(harbour.Shot, 0, 0, 1280, 440) > 100, "The loaded harbour is blurred.");

        // 14. Back to the title through the settings overlay: nothing of the story's effects is left on it.
        screen.PressKeys(Window, "Escape");
        var menu = run.Until(s => s.MeanBrightness(680, 440, 70, 6) > 120, "The settings overlay does not open over the harbour.");
        screen.Click(Window, ReturnToTitleTab.X, ReturnToTitleTab.Y);
        run.Until(s => s.Difference(menu, 350, 222, 580, 275) > 20, "Return to title asks nothing over the harbour.");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        var title = run.TitleSettled("The title menu does not come back after the harbour.");
        run.Keep(title, "play-43-title-after-harbour.png");
        Assert.True(HardEdges(title, 0, 0, 1280, 720) > HardEdges(firstTitle, 0, 0, 1280, 720) / 2, "The title is blurred after the harbour.");

        // 11. Quit from the title, confirmed: the game ends well and its settings file keeps the unlocked image.
        screen.Click(Window, QuitEntry.X, QuitEntry.Y);
        run.Keep(run.Until(s => s.Difference(title, 350, 222, 580, 275) > 20, "Quit asks nothing."), "play-31-quit-confirm.png");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        run.WaitForExitOfGame();
        using var unlocked = JsonDocument.Parse(File.ReadAllText(run.SettingsFile));
        Assert.True(unlocked.RootElement.GetProperty("GalleryUnlocks").TryGetProperty("1", out _), "The gallery image is not kept as unlocked.");
    });

    // Dark caption strokes in the middle of a light button.
    private static bool HasCaption(Screenshot shot, (int X, int Y) button) =>
        100 * 24 - shot.BrightPixels(button.X - 50, button.Y - 12, 100, 24, 80) > 60;

    // How sharp a region is: the hard steps of brightness between neighbouring pixels of a row. A blur spreads every
    // outline over several pixels, so none of its steps is that hard.
    private static int HardEdges(Screenshot shot, int x, int y, int width, int height)
    {
        var count = 0;
        for (var row = y; row < y + height; row += 2)
        {
            for (var column = x; column < x + width - 1; column++)
            {
                var at = (row * shot.Width + column) * 3;
                count += Math.Abs(Brightness(shot.Rgb, at) - Brightness(shot.Rgb, at + 3)) > 48 ? 1 : 0;
            }
        }
        return count;
    }

    private static double Brightness(byte[] rgb, int at) => (rgb[at] + rgb[at + 1] + rgb[at + 2]) / 3.0;
}
