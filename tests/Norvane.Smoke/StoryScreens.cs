namespace Norvane.Smoke;

/// <summary>The demo's screens as a player sees them at 1280 × 720, and the waits for them.</summary>
public static class StoryScreens
{
    // Window pixels, read off the dialogue, title, settings and tips templates as drawn.
    public static readonly (int X, int Y) DialogueBoxPoint = (640, 640);
    public static readonly (int X, int Y) NewGameEntry = (246, 307);
    public static readonly (int X, int Y) WaitWithHerOption = (640, 383);
    public static readonly (int X, int Y) SaveButton = (502, 471);
    public static readonly (int X, int Y) ReturnToTitleTab = (249, 402);
    public static readonly (int X, int Y) TipsYesButton = (519, 438);
    public static readonly (int X, int Y) TipsNoButton = (759, 438);

    // A line has finished typing once its text holds still this long; a press moves on from there, not completes a reveal.
    private static readonly TimeSpan TextStill = TimeSpan.FromMilliseconds(300);

    // The tips dialog's panel.
    private const int QuestionX = 350;
    private const int QuestionY = 222;
    private const int QuestionWidth = 580;
    private const int QuestionHeight = 275;

    // A picture that stood still this long has stopped fading or sliding in.
    private static readonly TimeSpan StillFor = TimeSpan.FromMilliseconds(300);

    // A press shows its change within this, or the story took it to finish a step of its own (a line's program still
    // playing its tweens only ends at a press) and needs another; a transition answers at once by hiding the box.
    private static readonly TimeSpan PressAnswer = TimeSpan.FromSeconds(2);

    private const int PressesUnanswered = 5;

    /// <summary>The title background's moon, right of centre, in a dark sky (the ending's pale screen is bright there too).</summary>
    public static bool IsTitle(Screenshot shot) => shot.MeanBrightness(900, 180, 100, 100) > 180 && shot.MeanBrightness(0, 0, 1280, 720) < 120;

    /// <summary>The first option's button left of its text: dark, or gold when selected, where the foggy harbour sky is grey.</summary>
    public static double ChoiceButton(Screenshot shot) => OptionButton(shot, 0);

    /// <summary>An option's button left of its text, the options one under another.</summary>
    public static double OptionButton(Screenshot shot, int option) => shot.MeanBrightness(340, 200 + 83 * option, 150, 30);

    /// <summary>Selects the option with the down key, a press for each option down to it, each once the one before is
    /// selected (gold), then takes it with the return key.</summary>
    public static void ChooseWithKeys(this SmokeRun run, int option)
    {
        for (var down = 0; down <= option; down++)
        {
            var selected = down;
            run.Screen.PressKey(SmokeRun.Window, "Down");
            run.Until(s => OptionButton(s, selected) > 160, $"The down key does not select option {selected + 1}.");
        }
        run.Screen.PressKey(SmokeRun.Window, "Return");
    }

    /// <summary>The settings overlay is open: its auto-advance slider's gold fill, where the sky behind is dark or a foggy grey.</summary>
    public static bool IsSettingsOverlay(Screenshot shot)
    {
        var (r, _, b) = shot.MeanColour(680, 440, 70, 6);
        return r > 120 && r - b > 30;
    }

    public static bool IsChoice(Screenshot shot) =>
        (ChoiceButton(shot) < 80 || ChoiceButton(shot) > 160) && shot.MeanBrightness(340, 160, 150, 20) > 80;

    /// <summary>Waits for the title menu once its entries stopped fading in, so that they take clicks.</summary>
    public static Screenshot TitleSettled(this SmokeRun run, string failure)
    {
        Screenshot? previous = null;
        return run.Until(
            s =>
            {
                var settled = IsTitle(s) && previous is not null && s.Difference(previous, 100, 280, 293, 402) < 0.5;
                previous = s;
                return settled;
            },
            failure,
            SmokeRun.StartTimeout);
    }

    /// <summary>Waits for the line in the box to finish typing: its text stops changing.</summary>
    public static ShownLine ReadLine(this SmokeRun run, string failure = "The line in the box does not finish typing.") =>
        run.ReadLine(failure, boxGoneFor: null)!;

    /// <summary>Reads the line in the box as <see cref="ReadLine(SmokeRun, string)"/> does, or null once no grab has shown
    /// the box with text for the given time: a grab of a cross-fade (the last line into the ending) can look like one.</summary>
    public static ShownLine? TryReadLine(this SmokeRun run, TimeSpan boxGoneFor) =>
        run.ReadLine("The line in the box does not finish typing.", boxGoneFor);

    private static ShownLine? ReadLine(this SmokeRun run, string failure, TimeSpan? boxGoneFor)
    {
        TextMask? text = null;
        var since = DateTime.UtcNow;
        var lastWithText = DateTime.UtcNow;
        var gone = false;
        int grabs = 0, withText = 0, changes = 0;
        var shot = run.Screen.WaitFor(
            s =>
            {
                grabs++;
                if (!DialogueBox.HasText(s))
                {
                    text = null;
                    gone = DateTime.UtcNow - lastWithText >= boxGoneFor;
                    return gone;
                }
                lastWithText = DateTime.UtcNow;
                withText++;
                var now = DialogueBox.Text(s);
                if (text is null || text.Differs(now))
                {
                    changes++;
                    text = now;
                    since = DateTime.UtcNow;
                    return false;
                }
                return DateTime.UtcNow - since >= TextStill;
            },
            SmokeRun.StartTimeout);
        if (gone)
        {
            return null;
        }
        return shot is null
            ? throw new Xunit.Sdk.XunitException($"{failure} Of {grabs} grabs {withText} showed the box with text, which changed {changes} times.")
            : new ShownLine(shot, text!);
    }

    /// <summary>Presses on (the space key and clicks on the box by turns) from the line shown until the choice list shows; that picture.</summary>
    public static Screenshot ReadOnToChoice(this SmokeRun run, ShownLine shown, LinesRead? read = null)
    {
        read?.Add(shown.Text);
        for (var press = 0; press < 16; press++)
        {
            var before = shown.Text;
            var next = run.PressOn(s => IsChoice(s) || (DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before)), press % 2 == 0);
            if (IsChoice(next))
            {
                return next;
            }
            shown = run.ReadLine();
            read?.Add(shown.Text);
        }
        throw new Xunit.Sdk.XunitException("The choice does not come.");
    }

    /// <summary>Presses on with the space key or a click on the box until the screen changes as asked; that picture.</summary>
    /// <remarks>
    /// A press that lands while the line's program still plays ends that program and shows nothing new, so a player
    /// who sees nothing happen presses again; five presses that change nothing fail.
    /// </remarks>
    public static Screenshot PressOn(this SmokeRun run, Func<Screenshot, bool> changed, bool key = true, string failure = "Pressing on changes nothing.") =>
        run.Answered(
            key ? () => run.Screen.PressKey(SmokeRun.Window, "space") : () => run.Screen.Click(SmokeRun.Window, DialogueBoxPoint.X, DialogueBoxPoint.Y),
            changed,
            failure);

    /// <summary>Waits until a region of the screen has looked the same for a moment (what opened or faded in there is over); that grab.</summary>
    public static Screenshot Steady(this SmokeRun run, int x, int y, int width, int height, string failure)
    {
        Screenshot? still = null;
        var since = DateTime.UtcNow;
        return run.Until(
            s =>
            {
                if (still is null || s.Difference(still, x, y, width, height) >= 0.3)
                {
                    still = s;
                    since = DateTime.UtcNow;
                    return false;
                }
                return DateTime.UtcNow - since >= StillFor;
            },
            failure);
    }

    /// <summary>Waits for the tips dialog's question over the picture given, then for it to stand open, when its buttons
    /// take clicks; that grab.</summary>
    public static Screenshot Question(this SmokeRun run, Screenshot before, string failure)
    {
        run.Until(s => s.Difference(before, QuestionX, QuestionY, QuestionWidth, QuestionHeight) > 20, failure);
        return run.QuestionOpen(failure);
    }

    /// <summary>Waits for the save screen over the picture given, then for it to stand open, when its slots take clicks; that grab.</summary>
    public static Screenshot SaveScreen(this SmokeRun run, Screenshot before, string failure)
    {
        run.Until(s => s.Difference(before, 200, 173, 880, 355) > 20, failure);
        return run.Steady(200, 173, 880, 355, failure);
    }

    /// <summary>Waits for the tips dialog shown to stand open; that grab.</summary>
    public static Screenshot QuestionOpen(this SmokeRun run, string failure) =>
        run.Steady(QuestionX, QuestionY, QuestionWidth, QuestionHeight, failure);

    /// <summary>Waits until the stage looks as asked or has stood still for two seconds (a fade or a cross-fade is over: a
    /// starved core draws a frame of the crown hall's cross-fade a second or more apart); that grab, or the one given
    /// when the stage keeps moving for 4 s.</summary>
    public static Screenshot FadedIn(this SmokeRun run, Screenshot shot, Func<Screenshot, bool> looks)
    {
        var still = shot;
        var since = DateTime.UtcNow;
        return run.Screen.WaitFor(
            s =>
            {
                if (s.Difference(still, 0, 0, 1280, 440) >= 0.3)
                {
                    still = s;
                    since = DateTime.UtcNow;
                }
                return looks(s) || DateTime.UtcNow - since >= TimeSpan.FromSeconds(2);
            },
            TimeSpan.FromSeconds(4)) ?? shot;
    }

    private static Screenshot Answered(this SmokeRun run, Action press, Func<Screenshot, bool> changed, string failure)
    {
        for (var attempt = 0; attempt < PressesUnanswered; attempt++)
        {
            press();
            if (run.Screen.WaitFor(changed, PressAnswer) is { } shot)
            {
                return shot;
            }
        }
        throw new Xunit.Sdk.XunitException(failure);
    }

    // From the title menu a new game, read on to its first choice; its first line.
    public static ShownLine NewGameToChoice(this SmokeRun run)
    {
        run.TitleSettled("The title menu is not drawn.");
        var mark = run.Game.LineCount;
        run.Screen.Click(SmokeRun.Window, NewGameEntry.X, NewGameEntry.Y);
        run.WaitForLine("Entry point initialised: DialogueView2", mark, SmokeRun.StartTimeout);
        var first = run.ReadLine();
        run.ReadOnToChoice(first);
        return first;
    }

    // Presses back (the left arrow) the given number of times, each once the line before it shows in full.
    public static ShownLine StepBack(this SmokeRun run, ShownLine shown, int presses)
    {
        for (var press = 0; press < presses; press++)
        {
            var before = shown.Text;
            run.Screen.PressKey(SmokeRun.Window, "Left");
            run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), "Stepping back does not change the line.");
            shown = run.ReadLine();
        }
        return shown;
    }

    // Reads on with the space key until the title comes back (or, asked to, to the end of the small scene scripts' scene), counting the distinct lines read and noting the video;
    // screens without a line (the scripted scenes, the video) are pressed on once their brightness has held for a while
    // (sprites that keep moving leave it nearly alone), or they have gone on without a line for much longer: a press
    // during a scene's fade-in, however slow a starved core makes it, would take its first line away unseen.
    // The ending's bright screen is kept when a grab catches it, which a press during it may cut short.
    // The first line read after the video is handed to the given step; the pictures kept are named from the given start.
    public static (int Lines, bool Video, bool Ending, bool Scenes) ReadToTheEnd(
        this SmokeRun run, string pictures, Action<ShownLine>? afterVideo = null, bool untilScenes = false)
    {
        var read = new LinesRead();
        var afterVideoDone = false;
        var video = false;
        var ending = false;
        var scenes = 0;
        // However long the story, it shows a line now and then: a minute with none is a story that stopped.
        var lastLine = DateTime.UtcNow;
        var idleSince = DateTime.UtcNow;
        var stillSince = DateTime.UtcNow;
        double? level = null;
        while (DateTime.UtcNow - lastLine < SmokeRun.StartTimeout)
        {
            var shot = run.Screen.Capture();
            var now = shot.MeanBrightness(0, 0, shot.Width, shot.Height);
            if (level is null || Math.Abs(now - level.Value) >= 0.5)
            {
                level = now;
                stillSince = DateTime.UtcNow;
            }
            if (IsTitle(shot))
            {
                return (read.Count + scenes, video, ending, scenes > 0);
            }
            if (!video && IsVideo(shot))
            {
                video = true;
                run.Keep(shot, $"{pictures}-20-video.png");
            }
            if (!ending && shot.MeanBrightness(0, 0, 1280, 720) > 150)
            {
                ending = true;
                run.Keep(shot, $"{pictures}-21-ending.png");
            }
            if (DialogueBox.HasText(shot) && run.TryReadLine(TimeSpan.FromSeconds(5)) is { } line)
            {
                if (scenes == 0 && !SceneScriptScreens.IsCrownHall(line.Shot) && run.Screen.Capture().Difference(line.Shot, 0, 0, 1280, 440) > 0.3)
                {
                    // A scene's first line can finish typing while the scene still fades in: its look is judged once the fade is over.
                    line = line with { Shot = run.FadedIn(line.Shot, SceneScriptScreens.IsCrownHall) };
                }
                if (scenes == 0 && SceneScriptScreens.IsCrownHall(line.Shot))
                {
                    scenes = run.PlaySceneScripts(line, pictures);
                    if (untilScenes)
                    {
                        return (read.Count + scenes, video, ending, true);
                    }
                    idleSince = lastLine = DateTime.UtcNow;
                    continue;
                }
                if (read.Add(line.Text))
                {
                    run.Keep(line.Shot, $"{pictures}-19-harbour-line-{read.Count:00}.png");
                }
                if (video && !afterVideoDone && afterVideo is not null)
                {
                    afterVideoDone = true;
                    afterVideo(line);
                }
                run.PressOn(s => !DialogueBox.HasText(s) || DialogueBox.Text(s).Differs(line.Text));
                idleSince = lastLine = DateTime.UtcNow;
            }
            else if ((DateTime.UtcNow - idleSince > TimeSpan.FromSeconds(1.5) && DateTime.UtcNow - stillSince > TimeSpan.FromSeconds(1.5))
                || DateTime.UtcNow - idleSince > TimeSpan.FromSeconds(15))
            {
                run.Screen.PressKey(SmokeRun.Window, "space");
                idleSince = DateTime.UtcNow;
            }
        }
        throw new Xunit.Sdk.XunitException(
            $"For a minute no line shows and the title does not come back ({read.Count} lines read, video {video}, ending {ending}).");
    }

    // The harbour's video, drawn over the whole screen: its full moon, a bright disc on a dark sky at the top right.
    public static bool IsVideo(Screenshot s) =>
        s.MeanBrightness(1025, 145, 30, 30) > 200 && s.MeanBrightness(1115, 150, 40, 20) < 80 && s.MeanBrightness(925, 150, 40, 20) < 80
        && s.MeanBrightness(1020, 40, 40, 20) < 80;
}
