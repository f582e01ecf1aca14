using static Norvane.Smoke.StoryScreens;

namespace Norvane.Smoke;

/// <summary>The dialogue view's controls over the demo's opening: back, hide, auto, skip and the backlog.</summary>
public sealed class DialogueControlsSmokeTests
{
    private const string Window = SmokeRun.Window;

    // Window pixels at 1280 × 720, read off the dialogue template as drawn.
    private static readonly (int X, int Y) HideButton = (718, 471);
    private static readonly (int X, int Y) AutoToggle = (826, 471);
    private static readonly (int X, int Y) SkipToggle = (934, 471);
    private static readonly (int X, int Y) LogButton = (1150, 471);

    [SkippableFact]
    public void TheDialogueViewsControlsRewindThroughTheChoiceHideAutoSkipAndOpenTheBacklog() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;
        run.NewGameToChoice();
        run.ChooseWithKeys(0);
        run.Until(s => !IsChoice(s), "The choice list stays after its answer.");
        var answered = run.ReadLine();

        // Back (the left arrow) steps back through the answer to before the choice; reading on asks it again.
        var back = run.StepBack(answered, 2);
        run.Keep(back.Shot, "controls-01-stepped-back.png");
        run.Keep(run.ReadOnToChoice(back), "controls-02-choice-again.png");
        run.ChooseWithKeys(0);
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
        shown = run.StepBack(shown, 3);
        before = shown.Text;
        screen.Click(Window, SkipToggle.X, SkipToggle.Y);
        run.Keep(run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), "Skip does not move the story on."), "controls-05-skipped.png");
        shown = run.ReadLine();

        // The backlog lists the lines read so far over the stage.
        screen.Click(Window, LogButton.X, LogButton.Y);
        run.Keep(run.Until(s => s.Difference(shown.Shot, 0, 0, 1280, 440) > 20, "The backlog does not open."), "controls-06-backlog.png");
    });
}
