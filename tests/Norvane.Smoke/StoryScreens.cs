namespace Norvane.Smoke;

/// <summary>The demo's screens as a player sees them at 1280 × 720, and the waits for them.</summary>
public static class StoryScreens
{
    // Window pixels, read off the dialogue template as drawn.
    public static readonly (int X, int Y) DialogueBoxPoint = (640, 640);

    // A line has finished typing once its text holds still this long; a press moves on from there, not completes a reveal.
    private static readonly TimeSpan TextStill = TimeSpan.FromMilliseconds(400);

    // A press shows its change within this, or the story took it to finish a step of its own (a line's program still
    // playing its tweens only ends at a press) and needs another; a transition answers at once by hiding the box.
    private static readonly TimeSpan PressAnswer = TimeSpan.FromSeconds(2);

    private const int PressesUnanswered = 5;

    /// <summary>The title background's moon, right of centre, in a dark sky (the ending's pale screen is bright there too).</summary>
    public static bool IsTitle(Screenshot shot) => shot.MeanBrightness(900, 180, 100, 100) > 180 && shot.MeanBrightness(0, 0, 1280, 720) < 120;

    /// <summary>The first option's button left of its text: dark, or gold when selected, where the foggy harbour sky is grey.</summary>
    public static double ChoiceButton(Screenshot shot) => shot.MeanBrightness(340, 200, 150, 30);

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
    public static ShownLine ReadLine(this SmokeRun run, string failure = "The line in the box does not finish typing.")
    {
        TextMask? text = null;
        var since = DateTime.UtcNow;
        var shot = run.Until(
            s =>
            {
                if (!DialogueBox.HasText(s))
                {
                    text = null;
                    return false;
                }
                var now = DialogueBox.Text(s);
                if (text is null || text.Differs(now))
                {
                    text = now;
                    since = DateTime.UtcNow;
                    return false;
                }
                return DateTime.UtcNow - since >= TextStill;
            },
            failure,
            SmokeRun.StartTimeout);
        return new ShownLine(shot, text!);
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
        key
            ? run.Answered(() => run.Screen.PressKeys(SmokeRun.Window, "space"), changed, failure)
            : run.ClickUntil(DialogueBoxPoint, changed, failure);

    /// <summary>Clicks the point until the screen changes as asked; that picture.</summary>
    /// <remarks>A click can be lost on a busy core (the game reads the button once a frame) or land while a fade still runs.</remarks>
    public static Screenshot ClickUntil(this SmokeRun run, (int X, int Y) at, Func<Screenshot, bool> changed, string failure) =>
        run.Answered(() => run.Screen.Click(SmokeRun.Window, at.X, at.Y), changed, failure);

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
}
