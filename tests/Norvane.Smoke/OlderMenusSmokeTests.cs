using System.Globalization;

namespace Norvane.Smoke;

/// <summary>The older menus, which nothing in the game opens, opened over the title menu by the start-up's test variable and seen drawn.</summary>
public sealed class OlderMenusSmokeTests
{
    [SkippableTheory]
    [InlineData(7, "older-title-menu")]
    [InlineData(11, "older-settings-hub")]
    [InlineData(9, "older-pause-menu")]
    public void TheOlderMenuIsDrawn(int viewId, string picture) => SmokeRun.Play(run =>
    {
        run.WaitForLine($"View {viewId} opened for the test", 0, SmokeRun.StartTimeout);
        // Settled: the view's marks are there and the screen stopped changing (fades, open animations, glyphs drawn in).
        Screenshot? previous = null;
        var shot = run.Until(
            s =>
            {
                var settled = Drawn(viewId, s) && previous is not null && s.Difference(previous, 0, 0, s.Width, s.Height) < 0.2;
                previous = s;
                return settled;
            },
            $"The view {viewId} is not drawn as it should be.");
        run.Keep(shot, picture + ".png");
        Assert.True(shot.DistinctColours(0, 0, shot.Width, shot.Height) > 8, "The view is blank.");
        run.EndGame();
    }, new Dictionary<string, string> { ["NORVANE_OPEN_VIEW"] = viewId.ToString(CultureInfo.InvariantCulture) }, picture);

    private static bool Drawn(int viewId, Screenshot shot) => viewId switch
    {
        // The moon between the column of entries and the title, the entries' frames faded in after it (their labels alone
        // are some 3000 bright pixels) and the link button lower right.
        7 => shot.MeanBrightness(630, 155, 60, 50) > 170 && shot.BrightPixels(107, 158, 240, 380, 150) > 5000 && shot.BrightPixels(1040, 640, 200, 48, 150) > 50,
        // The selected settings tab with its gold frame, and the panel's rows below the tab bar.
        11 => shot.BrightPixels(270, 24, 172, 48, 150) > 50 && shot.DistinctColours(228, 112, 824, 570) > 40,
        // The settings entry marked gold in the dark column on the left, the settings panel on the right.
        9 => shot.MeanBrightness(30, 130, 180, 30) > 110 && shot.MeanBrightness(0, 500, 230, 200) < 80 && shot.DistinctColours(380, 68, 826, 584) > 40,
        _ => throw new ArgumentOutOfRangeException(nameof(viewId)),
    };
}
