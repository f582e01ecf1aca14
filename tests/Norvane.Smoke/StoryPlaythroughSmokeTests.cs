using System.Text.Json;

namespace Norvane.Smoke;

/// <summary>Plays the demo story as a player does, from the title menu to the ending and out, keeping a picture of every step.</summary>
public sealed class StoryPlaythroughSmokeTests
{
    private const string Window = "Norvane";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    // Window pixels at 1280 × 720, read off the title, dialogue, settings, album and tips templates as drawn.
    private static readonly (int X, int Y) NewGameEntry = (246, 307);
    private static readonly (int X, int Y) ContinueEntry = (246, 377);
    private static readonly (int X, int Y) GalleryEntry = (246, 516);
    private static readonly (int X, int Y) QuitEntry = (246, 654);
    private static readonly (int X, int Y) DialogueBox = (640, 640);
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
    private static readonly (int X, int Y) SecondSlot = (640, 250);
    private static readonly (int X, int Y) AlbumBackButton = (1146, 646);

    private readonly string output = Path.Combine(GameProcess.RepositoryRoot, "smoke-out");

    [SkippableFact]
    public void ThePlayerReadsChoosesSavesReturnsToTitleContinuesLoadsReadsToTheEndAndFindsTheGalleryImage()
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        using var screen = XvfbSession.Start(1280, 720);
        using var game = GameProcess.Start(screen.Display, dataHome);

        // 1. The title menu, once its background has faded in.
        Assert.True(game.WaitForLine("Title menu drawn", StartTimeout), game.Transcript);
        var firstTitle = TitleSettled(screen, "The title menu is not drawn.");
        Keep(firstTitle, "play-01-title.png");

        // 2. A new game: the stage with its background and two characters, and the first line typed into the box.
        var mark = game.LineCount;
        screen.Click(Window, NewGameEntry.X, NewGameEntry.Y);
        Assert.True(game.WaitForLine("Entry point initialised: DialogueView2", StartTimeout, mark), game.Transcript);
        var typing = Until(screen, s => TextPixels(s) > 0, "No line appears in the dialogue box.");
        Keep(typing, "play-02-line-typing.png");
        var line = ReadLine(screen);
        Keep(line, "play-03-line-shown.png");
        Assert.True(line.DistinctColours(80, 497, 1120, 198) > 8, "No dialogue box is drawn.");
        Assert.True(line.DistinctColours(0, 0, 1280, 440) > 40, "The stage behind the box is blank.");
        Assert.True(line.DistinctColours(190, 220, 160, 200) > 8 && line.DistinctColours(905, 200, 190, 220) > 8, "The two characters are not on the stage.");

        // 3. Reading on with clicks and the space key, to the choice; the first option is taken with the keyboard.
        var choice = ReadOnToChoice(screen, line);
        Keep(choice, "play-04-choice.png");
        screen.PressKeys(Window, "Down");
        Keep(Until(screen, s => ChoiceButton(s) > 160, "The keyboard does not select the first option."), "play-05-choice-selected.png");
        screen.PressKeys(Window, "Return");
        Until(screen, s => !IsChoice(s), "The choice list stays after its answer.");
        var asked = ReadLine(screen);
        Keep(asked, "play-06-after-choice.png");

        // 4. Quick save, Ctrl held then S: an archive is written and a toast slides in at the top left.
        mark = game.LineCount;
        screen.PressChord(Window, "ctrl", "s");
        Assert.True(game.WaitForLine("#Quick_0_", StepTimeout, mark), game.Transcript);
        Keep(Until(screen, s => s.Difference(asked, 0, 70, 360, 90) > 4, "No toast confirms the quick save."), "play-07-quick-save-toast.png");

        // 5 and 9. The settings overlay: the music volume and a skip setting change, then return to title asks first.
        screen.PressKeys(Window, "Escape");
        var overlay = Until(screen, s => s.MeanBrightness(680, 440, 70, 6) > 120, "The settings overlay does not open.");
        Keep(overlay, "play-08-settings.png");
        screen.Click(Window, MusicVolumeAtAThird.X, MusicVolumeAtAThird.Y);
        screen.Click(Window, SkipUnreadTextBox.X, SkipUnreadTextBox.Y);
        var changed = Until(
            screen,
            s => s.Difference(overlay, 674, 330, 360, 26) > 5 && s.Difference(overlay, 421, 527, 26, 26) > 5,
            "The music volume slider or the skip box does not change.");
        Keep(changed, "play-09-settings-changed.png");
        screen.Click(Window, ReturnToTitleTab.X, ReturnToTitleTab.Y);
        var confirm = Until(screen, s => s.Difference(changed, 350, 222, 580, 275) > 20, "Return to title asks nothing.");
        Keep(confirm, "play-10-return-to-title-confirm.png");
        Assert.True(confirm.DistinctColours(380, 290, 520, 70) > 8, "The confirmation dialog has no text.");
        mark = game.LineCount;
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        Assert.True(game.WaitForLine("#LastExit_0_", StepTimeout, mark), game.Transcript);
        Keep(TitleSettled(screen, "The title menu does not come back."), "play-11-title-again.png");

        // 6. Continue: the last-exit archive brings back the line read before.
        mark = game.LineCount;
        screen.Click(Window, ContinueEntry.X, ContinueEntry.Y);
        Assert.True(game.WaitForLine("LoadArchiveCore", StartTimeout, mark), game.Transcript);
        var continued = ReadLine(screen);
        Keep(continued, "play-12-continued.png");
        Assert.True(continued.Difference(asked, 120, 525, 1030, 160) < 12, "Continue shows another line than the one left.");

        // 7. The dialogue view's save button: a manual save in the first slot shows its screenshot, then is loaded.
        screen.Click(Window, SaveButton.X, SaveButton.Y);
        var album = Until(screen, s => s.Difference(continued, 200, 173, 880, 355) > 20, "The save screen does not open.");
        Keep(album, "play-13-save-screen.png");
        mark = game.LineCount;
        screen.Click(Window, FirstSlot.X, FirstSlot.Y);
        Assert.True(game.WaitForLine("#Manual_0_", StepTimeout, mark), game.Transcript);
        var slot = Until(screen, s => s.Difference(album, 205, 178, 256, 145) > 20, "The saved slot shows no screenshot.");
        Keep(slot, "play-14-slot-saved.png");
        screen.Click(Window, FirstSlot.X, FirstSlot.Y);
        Keep(Until(screen, s => s.Difference(slot, 350, 222, 580, 275) > 20, "The slot does not ask whether to save or load."), "play-15-save-or-load.png");
        mark = game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        Assert.True(game.WaitForLine("LoadArchiveCore", StartTimeout, mark), game.Transcript);
        var loaded = ReadLine(screen);
        Keep(loaded, "play-16-loaded.png");

        // 10. Read on to the choice again; waiting with her leads through the effect scenes, the harbour scene, its video and
        // the ending to the title. The first line after the video, well past the blur scene, is saved in the second slot.
        ReadOnToChoice(screen, loaded);
        Keep(Until(screen, IsChoice, "The choice list is gone."), "play-17-choice-again.png");
        screen.Click(Window, WaitWithHerOption.X, WaitWithHerOption.Y);
        var harbourSaved = false;
        var seen = ReadToTheEnd(screen, line =>
        {
            harbourSaved = true;
            Keep(line, "play-19-harbour-saved-line.png");
            screen.Click(Window, SaveButton.X, SaveButton.Y);
            var saveScreen = Until(screen, s => s.Difference(line, 200, 173, 880, 355) > 20, "The save screen does not open in the harbour.");
            var saving = game.LineCount;
            screen.Click(Window, SecondSlot.X, SecondSlot.Y);
            Assert.True(game.WaitForLine("#Manual_1_", StepTimeout, saving), game.Transcript);
            Until(screen, s => s.Difference(saveScreen, 512, 178, 256, 145) > 20, "The harbour save shows no screenshot.");
            screen.Click(Window, AlbumBackButton.X, AlbumBackButton.Y);
            Until(screen, s => s.Difference(line, 120, 525, 1030, 160) < 12, "The save screen does not close over the harbour.");
        });
        Assert.True(harbourSaved, "No line after the harbour's video was saved.");
        Assert.True(seen.Lines >= 8, $"Only {seen.Lines} lines were read after the choice.");
        Assert.True(seen.Video, "The harbour's video is not shown.");

        // 8. The gallery from the title, with the image the harbour scene unlocked.
        Keep(TitleSettled(screen, "The title menu does not come back after the ending."), "play-22-title-after-ending.png");
        screen.Click(Window, GalleryEntry.X, GalleryEntry.Y);
        var gallery = Until(screen, s => !IsTitle(s) && s.DistinctColours(205, 178, 256, 145) > 40, "The gallery shows no unlocked image.");
        Keep(gallery, "play-30-gallery.png");
        Assert.True(gallery.DistinctColours(512, 178, 256, 145) < gallery.DistinctColours(205, 178, 256, 145), "The unlocked image looks like a locked one.");
        screen.Click(Window, AlbumBackButton.X, AlbumBackButton.Y);

        // 12. A second game after the ending, started by a click pressed and let go within one frame: the box and its
        // first lines come as they did the first time, and a quick click in the box reads on.
        TitleSettled(screen, "The gallery does not go back to the title.");
        QuickClick(screen.Display, NewGameEntry.X, NewGameEntry.Y);
        var second = ReadLine(screen);
        Keep(second, "play-40-second-game.png");
        Assert.True(second.DistinctColours(80, 497, 1120, 198) > 8, "The second game has no dialogue box.");
        Assert.True(second.Difference(line, 80, 497, 1120, 198) < 12, "The second game does not start on the first game's first line.");
        for (var press = 0; press < 2; press++)
        {
            var before = TextPixels(second);
            if (press == 0)
            {
                QuickClick(screen.Display, DialogueBox.X, DialogueBox.Y);
            }
            else
            {
                screen.PressKeys(Window, "space");
            }
            Until(screen, s => TextPixels(s) != before, "The second game does not read on.");
            second = ReadLine(screen);
        }
        Keep(second, "play-41-second-game-read-on.png");

        // 13. The harbour save, made after the blur scene, loads sharp: the blur that switched itself off stays off.
        screen.Click(Window, SaveButton.X, SaveButton.Y);
        var slots = Until(screen, s => s.Difference(second, 200, 173, 880, 355) > 20, "The save screen does not open in the second game.");
        screen.Click(Window, SecondSlot.X, SecondSlot.Y);
        Until(screen, s => s.Difference(slots, 350, 222, 580, 275) > 20, "The harbour slot does not ask whether to save or load.");
        mark = game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        Assert.True(game.WaitForLine("LoadArchiveCore", StartTimeout, mark), game.Transcript);
        var harbour = ReadLine(screen);
        Keep(harbour, "play-42-harbour-loaded.png");
        Assert.True(HardEdges(harbour, 0, 0, 1280, 440) > 100, "The loaded harbour is blurred.");

        // 14. Back to the title through the settings overlay: nothing of the story's effects is left on it.
        screen.PressKeys(Window, "Escape");
        var menu = Until(screen, s => s.MeanBrightness(680, 440, 70, 6) > 120, "The settings overlay does not open over the harbour.");
        screen.Click(Window, ReturnToTitleTab.X, ReturnToTitleTab.Y);
        Until(screen, s => s.Difference(menu, 350, 222, 580, 275) > 20, "Return to title asks nothing over the harbour.");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        var titleAfterLoad = TitleSettled(screen, "The title menu does not come back after the harbour.");
        Keep(titleAfterLoad, "play-43-title-after-harbour.png");
        Assert.True(HardEdges(titleAfterLoad, 0, 0, 1280, 720) > HardEdges(firstTitle, 0, 0, 1280, 720) / 2, "The title is blurred after the harbour.");

        // 11. Quit from the title, confirmed: the game ends well and its settings file keeps what was changed.
        var title = titleAfterLoad;
        screen.Click(Window, QuitEntry.X, QuitEntry.Y);
        Keep(Until(screen, s => s.Difference(title, 350, 222, 580, 275) > 20, "Quit asks nothing."), "play-31-quit-confirm.png");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), game.Transcript);
        Assert.Equal(0, game.ExitCode);
        Assert.DoesNotContain(game.Lines, l => l.StartsWith("[Error]", StringComparison.Ordinal) || l.StartsWith("[Exception]", StringComparison.Ordinal));

        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataHome, "Norvane", "GameSettings.kelpa")));
        var root = settings.RootElement;
        Assert.InRange(root.GetProperty("MusicVolume").GetInt32(), 1, 60);
        Assert.Equal("UnseenText", root.GetProperty("PlayerSkipType").ToString());
        Assert.True(root.GetProperty("GalleryUnlocks").TryGetProperty("1", out _), "The gallery image is not kept as unlocked.");
        Directory.Delete(dataHome, true);
    }

    // Presses on (clicks and the space key by turns) until the choice list shows.
    [SkippableFact]
    public void TheDialogueViewsControlsRewindThroughTheChoiceHideAutoSkipAndOpenTheBacklog()
    {
        Skip.IfNot(XvfbSession.Available, "Xvfb, xwd and xdotool are needed for the smoke suite (.ci/run installs them).");
        var dataHome = Path.Combine(Path.GetTempPath(), "norvane-smoke", Guid.NewGuid().ToString("N"));
        using var screen = XvfbSession.Start(1280, 720);
        using var game = GameProcess.Start(screen.Display, dataHome);
        Assert.True(game.WaitForLine("Title menu drawn", StartTimeout), game.Transcript);
        TitleSettled(screen, "The title menu is not drawn.");
        var mark = game.LineCount;
        screen.Click(Window, NewGameEntry.X, NewGameEntry.Y);
        Assert.True(game.WaitForLine("Entry point initialised: DialogueView2", StartTimeout, mark), game.Transcript);
        ReadOnToChoice(screen, ReadLine(screen));
        screen.PressKeys(Window, "Down", "Return");
        Until(screen, s => !IsChoice(s), "The choice list stays after its answer.");
        var answered = ReadLine(screen);

        // Back (the left arrow) steps back through the answer to before the choice; reading on asks it again.
        for (var press = 0; press < 2; press++)
        {
            screen.PressKeys(Window, "Left");
            Thread.Sleep(800);
        }
        var back = ReadLine(screen);
        Keep(back, "controls-01-stepped-back.png");
        Assert.True(back.Difference(answered, 120, 525, 980, 160) > 1, "Stepping back does not change the line.");
        Keep(ReadOnToChoice(screen, back), "controls-02-choice-again.png");
        screen.PressKeys(Window, "Down", "Return");
        Until(screen, s => !IsChoice(s), "The choice list stays after its second answer.");
        var shown = ReadLine(screen);

        // The hide button takes the interface away; a click brings it back.
        screen.Click(Window, HideButton.X, HideButton.Y);
        Keep(Until(screen, s => TextPixels(s) == 0, "The hide button leaves the dialogue box."), "controls-03-hidden.png");
        screen.Click(Window, DialogueBox.X, DialogueBox.Y);
        shown = Until(screen, s => TextPixels(s) > 0, "A click does not bring the interface back.");
        shown = ReadLine(screen);

        // Auto moves on by itself.
        screen.Click(Window, AutoToggle.X, AutoToggle.Y);
        var before = TextPixels(shown);
        Keep(Until(screen, s => TextPixels(s) != before, "Auto does not move the story on.", TimeSpan.FromSeconds(30)), "controls-04-auto.png");
        screen.Click(Window, AutoToggle.X, AutoToggle.Y);
        shown = ReadLine(screen);

        // Skip runs over the lines read before (the skip-unread setting is off) up to where they end.
        for (var press = 0; press < 3; press++)
        {
            screen.PressKeys(Window, "Left");
            Thread.Sleep(600);
        }
        shown = ReadLine(screen);
        before = TextPixels(shown);
        screen.Click(Window, SkipToggle.X, SkipToggle.Y);
        Keep(Until(screen, s => TextPixels(s) != before, "Skip does not move the story on."), "controls-05-skipped.png");
        shown = ReadLine(screen);

        // The backlog lists the lines read so far over the stage.
        screen.Click(Window, LogButton.X, LogButton.Y);
        Keep(Until(screen, s => s.Difference(shown, 0, 0, 1280, 440) > 20, "The backlog does not open."), "controls-06-backlog.png");
    }

    private static Screenshot ReadOnToChoice(XvfbSession screen, Screenshot shown)
    {
        for (var press = 0; press < 16; press++)
        {
            if (press % 2 == 0)
            {
                screen.PressKeys(Window, "space");
            }
            else
            {
                screen.Click(Window, DialogueBox.X, DialogueBox.Y);
            }
            var before = TextPixels(shown);
            var next = Until(screen, s => IsChoice(s) || TextPixels(s) != before, "Pressing on changes nothing.");
            if (IsChoice(next))
            {
                return next;
            }
            shown = ReadLine(screen);
        }
        throw new Xunit.Sdk.XunitException("The choice does not come.");
    }

    // Reads on with the space key until the title comes back, keeping each line read and noting the video; the ending's
    // bright screen is kept when a grab catches it, which a press during it may cut short.
    private (int Lines, bool Video, bool Ending) ReadToTheEnd(XvfbSession screen, Action<Screenshot> afterVideo)
    {
        var afterVideoDone = false;
        var lines = 0;
        var video = false;
        var ending = false;
        var deadline = DateTime.UtcNow.AddSeconds(120);
        Screenshot? last = null;
        var idleSince = DateTime.UtcNow;
        while (DateTime.UtcNow < deadline)
        {
            var shot = screen.Capture();
            if (IsTitle(shot))
            {
                return (lines, video, ending);
            }
            var text = TextPixels(shot);
            if (!video && text == 0 && IsVideo(shot))
            {
                video = true;
                Keep(shot, "play-20-video.png");
            }
            if (!ending && shot.MeanBrightness(0, 0, 1280, 720) > 150)
            {
                ending = true;
                Keep(shot, "play-21-ending.png");
            }
            var settled = last is not null && text > 0 && TextPixels(last) == text;
            if (settled || DateTime.UtcNow - idleSince > TimeSpan.FromSeconds(2))
            {
                if (settled)
                {
                    Keep(shot, $"play-19-harbour-line-{lines:00}.png");
                    if (video && !afterVideoDone)
                    {
                        afterVideoDone = true;
                        afterVideo(shot);
                    }
                }
                lines += settled ? 1 : 0;
                screen.PressKeys(Window, "space");
                idleSince = DateTime.UtcNow;
                last = null;
                Thread.Sleep(150);
                continue;
            }
            last = shot;
            Thread.Sleep(200);
        }
        throw new Xunit.Sdk.XunitException($"The title does not come back after the ending ({lines} lines read, video {video}, ending {ending}).");
    }

    // The harbour's video, drawn over the whole screen: its full moon, a bright disc on a dark sky at the top right.
    private static bool IsVideo(Screenshot s) =>
        s.MeanBrightness(1025, 145, 30, 30) > 200 && s.MeanBrightness(1115, 150, 40, 20) < 80 && s.MeanBrightness(925, 150, 40, 20) < 80
        && s.MeanBrightness(1020, 40, 40, 20) < 80;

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

    // Moves the pointer to a point of the window and sends the press and the release together, so the game reads both
    // between two of its frames, as a touchpad tap or a very quick click.
    private static void QuickClick(string display, int x, int y)
    {
        var window = Xdotool(display, "search --name " + Window).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        Xdotool(display, $"windowfocus --sync {window}");
        Xdotool(display, $"mousemove --window {window} {x + 1} {y + 1}");
        Xdotool(display, $"mousemove --window {window} --sync {x} {y}");
        Thread.Sleep(120);
        Xdotool(display, "mousedown 1 mouseup 1");
        Thread.Sleep(120);
    }

    private static string Xdotool(string display, string arguments)
    {
        var info = new System.Diagnostics.ProcessStartInfo("xdotool", arguments) { RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["DISPLAY"] = display;
        using var process = System.Diagnostics.Process.Start(info)!;
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }

    // Waits for the line in the box to finish typing: its text stops growing across two grabs.
    private static Screenshot ReadLine(XvfbSession screen)
    {
        var previous = -1;
        return Until(
            screen,
            s =>
            {
                var text = TextPixels(s);
                var done = text > 0 && text == previous;
                previous = text;
                Thread.Sleep(150);
                return done;
            },
            "The line in the box does not finish typing.",
            StartTimeout);
    }

    // A failed wait keeps the screen as it was left, beside the steps' pictures.
    // The title menu once its entries stopped fading in, so that they take clicks.
    private static Screenshot TitleSettled(XvfbSession screen, string failure)
    {
        Screenshot? previous = null;
        return Until(
            screen,
            s =>
            {
                var settled = IsTitle(s) && previous is not null && s.Difference(previous, 100, 280, 293, 402) < 0.5;
                previous = s;
                Thread.Sleep(200);
                return settled;
            },
            failure,
            StartTimeout);
    }

    private static Screenshot Until(XvfbSession screen, Func<Screenshot, bool> condition, string failure, TimeSpan? timeout = null)
    {
        if (screen.WaitFor(condition, timeout ?? StepTimeout) is { } shot)
        {
            return shot;
        }
        screen.Capture().SavePng(Path.Combine(GameProcess.RepositoryRoot, "smoke-out", "play-failed.png"));
        throw new Xunit.Sdk.XunitException(failure);
    }

    private void Keep(Screenshot shot, string name) => shot.SavePng(Path.Combine(output, name));

    // White text on the dark box, short of the loading screen's spinner at the bottom right.
    private static int TextPixels(Screenshot shot) => shot.BrightPixels(120, 525, 980, 160, 180);

    // The title background's moon, right of centre, in a dark sky (the ending's pale screen is bright there too).
    private static bool IsTitle(Screenshot shot) => shot.MeanBrightness(900, 180, 100, 100) > 180 && shot.MeanBrightness(0, 0, 1280, 720) < 120;

    // The first option's button left of its text: dark, or gold when selected, where the foggy harbour sky is grey.
    private static double ChoiceButton(Screenshot shot) => shot.MeanBrightness(340, 200, 150, 30);

    private static bool IsChoice(Screenshot shot) =>
        (ChoiceButton(shot) < 80 || ChoiceButton(shot) > 160) && shot.MeanBrightness(340, 160, 150, 20) > 80;
}
