namespace Norvane.Smoke;

/// <summary>
/// The demo's scene of the four small scene scripts as a player reads it at 1280 × 720: the crown's close-ups given, one
/// taken back by a rewind and given again, the gun, the passers-by, and the aiming game, whose live target is hit by a click.
/// </summary>
public static class SceneScriptScreens
{
    // The close-ups' faces, right of centre above the box.
    private const int FaceX = 880;
    private const int FaceY = 180;
    private const int FaceWidth = 160;
    private const int FaceHeight = 140;

    /// <summary>The crown hall's dark purple between its first banners, top left, or the crown on its cushion, which is
    /// there in full from the scene's first line while the hall may still fade in over the harbour.</summary>
    public static bool IsCrownHall(Screenshot s)
    {
        var (r, g, b) = s.MeanColour(170, 2, 100, 20);
        var (cr, cg, cb) = s.MeanColour(280, 285, 110, 60);
        return (b > g + 12 && r > g + 8 && r + g + b < 210) || (cr > 180 && cg > 140 && cb < 120);
    }

    /// <summary>Reads the scene from its first line to its last, keeping a picture of each script's steps named from the given start; the number of lines read.</summary>
    public static int PlaySceneScripts(this SmokeRun run, ShownLine decorated, string pictures)
    {
        run.Keep(run.Steady(0, 0, 1280, 440, "The crown hall does not settle."), $"{pictures}-18-01-crown-choice.png");
        Assert.True(decorated.Shot.DistinctColours(260, 250, 160, 100) > 8, "The crown's decoration is not shown.");
        Assert.False(HasFace(decorated.Shot), "A close-up shows before the crown is given.");
        Next(run, decorated);
        var given = run.Until(HasFace, "The crown's close-up does not come in.");
        run.Keep(given, $"{pictures}-18-02-crown-given.png");

        var before = run.ReadLine();
        run.Screen.PressKey(SmokeRun.Window, "Left");
        run.Until(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before.Text), "Stepping back does not change the line.");
        var rewound = run.ReadLine();
        run.Keep(rewound.Shot, $"{pictures}-18-03-crown-rewound.png");
        Assert.False(HasFace(rewound.Shot), "Stepping back leaves the close-up.");
        Next(run, rewound);
        given = run.Until(HasFace, "Read again, the close-up does not come in.");
        var again = run.ReadLine();
        Next(run, again);
        var other = run.Until(s => HasFace(s) && s.Difference(given, FaceX - 100, FaceY - 150, FaceWidth + 200, 150) > 20, "The crown's second close-up does not come in.");
        run.Keep(other, $"{pictures}-18-04-crown-other.png");
        var cleared = Next(run, run.ReadLine());

        var gun = Next(run, cleared);
        run.Keep(run.Until(s => s.MeanBrightness(300, 4, 680, 40) < 16, "The gun scene's border does not fade in."), $"{pictures}-18-05-gun-scene.png");
        var drawn = Next(run, gun);
        run.Keep(run.Until(s => s.Difference(gun.Shot, 760, 150, 400, 250) > 10, "The gun is not shown."), $"{pictures}-18-06-gun-drawn.png");
        var gone = Next(run, drawn);
        run.Keep(gone.Shot, $"{pictures}-18-07-gun-gone.png");

        var passers = Next(run, gone);
        var walking = run.Until(s => s.Difference(passers.Shot, 0, 200, 1280, 250) > 1, "No passer-by walks across.", TimeSpan.FromSeconds(30));
        run.Keep(walking, $"{pictures}-18-08-passers-by.png");
        var more = Next(run, passers);

        var demo = Next(run, more);
        run.Keep(run.Until(s => Target(s).Count > 400, "The aim's demo target does not show."), $"{pictures}-18-09-aim-demo.png");
        var moved = Next(run, demo);
        var live = Next(run, moved);
        run.Keep(live.Shot, $"{pictures}-18-10-aim-live.png");

        // Clicked just after a jump, the live target stays put for a second at least.
        var at = Target(live.Shot);
        var jumped = run.Until(s => Target(s) is { Count: > 400 } t && Far(t, at), "The live target does not move.");
        at = Target(jumped);
        run.Screen.Click(SmokeRun.Window, at.X, at.Y);
        var hit = run.Until(s => Target(s) is { Count: > 400 } t && Far(t, at), "The clicked target does not jump.");
        run.Keep(hit, $"{pictures}-18-11-aim-hit.png");
        Assert.False(DialogueBox.Text(hit).Differs(live.Text), "The click on the target went through to the story.");
        Next(run, live);
        return 13;
    }

    // Presses on to the next line and waits for it to be shown in full. A line taken as typed in full while the game
    // stalled (the scene's first pictures reaching the GPU on a busy machine) only grows at the press: that is not the
    // next line, so it is pressed again. None of this scene's lines is joined to the one before.
    private static ShownLine Next(SmokeRun run, ShownLine shown)
    {
        run.PressOn(s => DialogueBox.HasText(s) && DialogueBox.Text(s) is var text && text.Differs(shown.Text) && !shown.Text.IsWithin(text));
        return run.ReadLine();
    }

    // A close-up's face, skin where the hall is dark.
    private static bool HasFace(Screenshot s) => s.MeanBrightness(FaceX, FaceY, FaceWidth, FaceHeight) > 140;

    private static bool Far((int Count, int X, int Y) a, (int Count, int X, int Y) b) => Math.Abs(a.X - b.X) + Math.Abs(a.Y - b.Y) > 30;

    // The aim target's teal rings.
    private static (int Count, int X, int Y) Target(Screenshot s) => s.Find((r, g, b) => g > 150 && r < 80 && b > 110 && b < 200);
}
