using System.Text.Json;
using static Norvane.Smoke.StoryScreens;

namespace Norvane.Smoke;

/// <summary>Plays the demo story as a player does, from the title menu to the ending and out, keeping a picture of every step.</summary>
public sealed class StoryPlaythroughSmokeTests
{
    private const string Window = SmokeRun.Window;
    private static readonly TimeSpan StartTimeout = SmokeRun.StartTimeout;

    // Window pixels at 1280 × 720, read off the title, dialogue, settings, album and tips templates as drawn.
    private static readonly (int X, int Y) NewGameEntry = (246, 307);
    private static readonly (int X, int Y) ContinueEntry = (246, 377);
    private static readonly (int X, int Y) GalleryEntry = (246, 516);
    private static readonly (int X, int Y) QuitEntry = (246, 654);
    private static readonly (int X, int Y) SaveButton = (502, 471);
    private static readonly (int X, int Y) HideButton = (718, 471);
    private static readonly (int X, int Y) AutoToggle = (826, 471);
    private static readonly (int X, int Y) SkipToggle = (934, 471);
    private static readonly (int X, int Y) LogButton = (1150, 471);
    private static readonly (int X, int Y) WaitWithHerOption = (640, 383);
    private static readonly (int X, int Y) MusicVolumeAtAThird = (750, 342);
    private static readonly (int X, int Y) SkipUnreadTextBox = (433, 539);
    private static readonly (int X, int Y) ReturnToTitleTab = (249, 402);
    private static readonly (int X, int Y) TipsYesButton = (519, 438);
    private static readonly (int X, int Y) TipsNoButton = (759, 438);
    private static readonly (int X, int Y) FirstSlot = (333, 250);
    private static readonly (int X, int Y) AlbumBackButton = (1146, 646);

    [SkippableFact]
    public void ThePlayerReadsChoosesSavesQuitsComesBackContinuesLoadsReadsToTheEndAndFindsTheGalleryImage() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;

        // 1. The title menu, once its background has faded in.
        run.Keep(run.TitleSettled("The title menu is not drawn."), "play-01-title.png");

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

        // 4. Quick save, S held then Ctrl: an archive is written and a toast slides in at the top left.
        mark = run.Game.LineCount;
        screen.PressChord(Window, "s", "ctrl");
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
        mark = run.Game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        run.WaitForLine("LoadArchiveCore", mark, StartTimeout);
        var loaded = run.ReadLine();
        run.Keep(loaded.Shot, "play-16-loaded.png");
        Assert.False(loaded.Text.Differs(continued.Text), "Loading the slot shows another line than the one saved.");

        // 10. Read on to the choice again; waiting with her leads through the harbour scene, its video and the ending to the title.
        run.ReadOnToChoice(loaded);
        run.Keep(run.Until(IsChoice, "The choice list is gone."), "play-17-choice-again.png");
        screen.Click(Window, WaitWithHerOption.X, WaitWithHerOption.Y);
        var seen = ReadToTheEnd(run);
        // The demo's harbour branch has 43 lines; a few may go by unseen when a press is taken late and another follows.
        Assert.True(seen.Lines >= 36, $"Only {seen.Lines} distinct lines were read after the choice.");
        Assert.True(seen.Video, "The harbour's video is not shown.");

        // 8. The gallery from the title, with the image the harbour scene unlocked.
        run.Keep(run.TitleSettled("The title menu does not come back after the ending."), "play-22-title-after-ending.png");
        screen.Click(Window, GalleryEntry.X, GalleryEntry.Y);
        var gallery = run.Until(s => !IsTitle(s) && s.DistinctColours(205, 178, 256, 145) > 40, "The gallery shows no unlocked image.");
        run.Keep(gallery, "play-30-gallery.png");
        Assert.True(gallery.DistinctColours(512, 178, 256, 145) < gallery.DistinctColours(205, 178, 256, 145), "The unlocked image looks like a locked one.");
        screen.Click(Window, AlbumBackButton.X, AlbumBackButton.Y);

        // 11. Quit from the title, confirmed: the game ends well and its settings file keeps the unlocked image.
        var title = run.TitleSettled("The gallery does not go back to the title.");
        screen.Click(Window, QuitEntry.X, QuitEntry.Y);
        run.Keep(run.Until(s => s.Difference(title, 350, 222, 580, 275) > 20, "Quit asks nothing."), "play-31-quit-confirm.png");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        run.WaitForExitOfGame();
        using var unlocked = JsonDocument.Parse(File.ReadAllText(run.SettingsFile));
        Assert.True(unlocked.RootElement.GetProperty("GalleryUnlocks").TryGetProperty("1", out _), "The gallery image is not kept as unlocked.");
    });

    [SkippableFact]
    public void TheDialogueViewsControlsRewindThroughTheChoiceHideAutoSkipAndOpenTheBacklog() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;
        run.TitleSettled("The title menu is not drawn.");
        var mark = run.Game.LineCount;
        screen.Click(Window, NewGameEntry.X, NewGameEntry.Y);
        run.WaitForLine("Entry point initialised: DialogueView2", mark, StartTimeout);
        run.ReadOnToChoice(run.ReadLine());
        screen.PressKeys(Window, "Down", "Return");
        run.Until(s => !IsChoice(s), "The choice list stays after its answer.");
        var answered = run.ReadLine();

        // Back (the left arrow) steps back through the answer to before the choice; reading on asks it again.
        var back = StepBack(run, answered, 2);
        run.Keep(back.Shot, "controls-01-stepped-back.png");
        run.Keep(run.ReadOnToChoice(back), "controls-02-choice-again.png");
        screen.PressKeys(Window, "Down", "Return");
        run.Until(s => !IsChoice(s), "The choice list stays after its second answer.");
        var shown = run.ReadLine();

        // The hide button takes the interface away; a click brings it back.
        screen.Click(Window, HideButton.X, HideButton.Y);
        run.Keep(run.Until(s => !DialogueBox.HasGround(s), "The hide button leaves the dialogue box."), "controls-03-hidden.png");
        // A click that lands while the interface still fades out is not taken, and the player clicks again.
        run.PressOn(DialogueBox.HasText, key: false, failure: "A click does not bring the interface back.");
        shown = run.ReadLine();

        // Auto moves on by itself.
        screen.Click(Window, AutoToggle.X, AutoToggle.Y);
        var before = shown.Text;
        run.Keep(
            run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), "Auto does not move the story on.", TimeSpan.FromSeconds(30)),
            "controls-04-auto.png");
        screen.Click(Window, AutoToggle.X, AutoToggle.Y);
        shown = run.ReadLine();

        // Skip runs over the lines read before (the skip-unread setting is off) up to where they end.
        shown = StepBack(run, shown, 3);
        before = shown.Text;
        screen.Click(Window, SkipToggle.X, SkipToggle.Y);
        run.Keep(run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), "Skip does not move the story on."), "controls-05-skipped.png");
        shown = run.ReadLine();

        // The backlog lists the lines read so far over the stage.
        screen.Click(Window, LogButton.X, LogButton.Y);
        run.Keep(run.Until(s => s.Difference(shown.Shot, 0, 0, 1280, 440) > 20, "The backlog does not open."), "controls-06-backlog.png");
    });

    // Presses back (the left arrow) the given number of times, each once the line before it shows in full.
    private static ShownLine StepBack(SmokeRun run, ShownLine shown, int presses)
    {
        for (var press = 0; press < presses; press++)
        {
            var before = shown.Text;
            run.Screen.PressKeys(Window, "Left");
            run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), "Stepping back does not change the line.");
            shown = run.ReadLine();
        }
        return shown;
    }

    // Reads on with the space key until the title comes back, counting the distinct lines read and noting the video;
    // screens without a line (the scripted scenes, the video) are pressed on once they have shown nothing new for a while.
    // The ending's bright screen is kept when a grab catches it, which a press during it may cut short.
    private static (int Lines, bool Video, bool Ending) ReadToTheEnd(SmokeRun run)
    {
        var read = new LinesRead();
        var video = false;
        var ending = false;
        var deadline = DateTime.UtcNow.AddSeconds(240);
        var idleSince = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            var shot = run.Screen.Capture();
            if (IsTitle(shot))
            {
                return (read.Count, video, ending);
            }
            if (!video && IsVideo(shot))
            {
                video = true;
                run.Keep(shot, "play-20-video.png");
            }
            if (!ending && shot.MeanBrightness(0, 0, 1280, 720) > 150)
            {
                ending = true;
                run.Keep(shot, "play-21-ending.png");
            }
            if (DialogueBox.HasText(shot))
            {
                var line = run.ReadLine();
                if (read.Add(line.Text))
                {
                    run.Keep(line.Shot, $"play-19-harbour-line-{read.Count:00}.png");
                }
                run.PressOn(s => !DialogueBox.HasText(s) || DialogueBox.Text(s).Differs(line.Text));
                idleSince = DateTime.UtcNow;
            }
            else if (DateTime.UtcNow - idleSince > TimeSpan.FromSeconds(1.5))
            {
                run.Screen.PressKeys(Window, "space");
                idleSince = DateTime.UtcNow;
            }
        }
        throw new Xunit.Sdk.XunitException($"The title does not come back after the ending ({read.Count} lines read, video {video}, ending {ending}).");
    }

    // The harbour's video, drawn over the whole screen: its full moon, a bright disc on a dark sky at the top right.
    private static bool IsVideo(Screenshot s) =>
        s.MeanBrightness(1025, 145, 30, 30) > 200 && s.MeanBrightness(1115, 150, 40, 20) < 80 && s.MeanBrightness(925, 150, 40, 20) < 80
        && s.MeanBrightness(1020, 40, 40, 20) < 80;
}
