using System.Text.Json;
using static Norvane.Smoke.StoryScreens;

namespace Norvane.Smoke;

/// <summary>Plays the demo story as a player does from a new game to the ending, the gallery, a second game and out, keeping a picture of every step.</summary>
public sealed class StoryToTheEndSmokeTests
{
    private const string Window = SmokeRun.Window;
    private static readonly TimeSpan StartTimeout = SmokeRun.StartTimeout;

    // Window pixels at 1280 × 720, read off the title and album templates as drawn.
    private static readonly (int X, int Y) GalleryEntry = (246, 516);
    private static readonly (int X, int Y) QuitEntry = (246, 654);
    private static readonly (int X, int Y) SecondSlot = (640, 250);
    private static readonly (int X, int Y) AlbumBackButton = (1146, 646);

    [SkippableFact]
    public void ThePlayerReadsToTheEndSavesInTheHarbourFindsTheGalleryImageAndLoadsTheHarbourSharpInASecondGame() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;

        // 1. From the title a new game, read to its choice; waiting with her leads through the effect scenes, the harbour
        // scene, its video and the ending to the title. The first line after the video, well past the blur scene, is saved in the second slot.
        var firstTitle = run.TitleSettled("The title menu is not drawn.");
        var first = run.NewGameToChoice();
        screen.Click(Window, WaitWithHerOption.X, WaitWithHerOption.Y);
        var harbourSaved = false;
        var seen = run.ReadToTheEnd("end", line =>
        {
            harbourSaved = true;
            run.Keep(line.Shot, "end-19-harbour-saved-line.png");
            screen.Click(Window, SaveButton.X, SaveButton.Y);
            var saveScreen = run.SaveScreen(line.Shot, "The save screen does not open in the harbour.");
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

        // 2. The gallery from the title, with the image the harbour scene unlocked.
        run.Keep(run.TitleSettled("The title menu does not come back after the ending."), "end-22-title-after-ending.png");
        screen.Click(Window, GalleryEntry.X, GalleryEntry.Y);
        var gallery = run.Until(s => !IsTitle(s) && s.DistinctColours(205, 178, 256, 145) > 40, "The gallery shows no unlocked image.");
        run.Keep(gallery, "end-30-gallery.png");
        Assert.True(gallery.DistinctColours(512, 178, 256, 145) < gallery.DistinctColours(205, 178, 256, 145), "The unlocked image looks like a locked one.");
        screen.Click(Window, AlbumBackButton.X, AlbumBackButton.Y);

        // 3. A second game after the ending, started by a click pressed and let go within one frame: the box and its
        // first line come as they did the first time, and a quick click in the box and the space key read on.
        run.TitleSettled("The gallery does not go back to the title.");
        screen.Click(Window, NewGameEntry.X, NewGameEntry.Y);
        run.Until(DialogueBox.HasText, "The second game shows no line in the dialogue box.", StartTimeout);
        var second = run.ReadLine();
        run.Keep(second.Shot, "end-40-second-game.png");
        // Either reading may have caught the line while a busy core held its typing still for a moment: one holds the other.
        Assert.True(first.Text.IsWithin(second.Text) || second.Text.IsWithin(first.Text), "The second game does not start on the first game's first line.");
        // A click first, then the space key; a press that only ends the line's program is pressed again, as a player would.
        for (var press = 0; press < 2; press++)
        {
            var before = second.Text;
            run.PressOn(s => DialogueBox.HasText(s) && DialogueBox.Text(s).Differs(before), key: press != 0, "The second game does not read on.");
            second = run.ReadLine();
        }
        run.Keep(second.Shot, "end-41-second-game-read-on.png");

        // 4. The harbour save, made after the blur scene, loads sharp: the blur that switched itself off stays off.
        screen.Click(Window, SaveButton.X, SaveButton.Y);
        var slots = run.SaveScreen(second.Shot, "The save screen does not open in the second game.");
        screen.Click(Window, SecondSlot.X, SecondSlot.Y);
        run.Question(slots, "The harbour slot does not ask whether to save or load.");
        var mark = run.Game.LineCount;
        screen.Click(Window, TipsNoButton.X, TipsNoButton.Y);
        run.WaitForLine("LoadArchiveCore", mark, StartTimeout);
        var harbour = run.ReadLine();
        run.Keep(harbour.Shot, "end-42-harbour-loaded.png");
        Assert.True(HardEdges(harbour.Shot, 0, 0, 1280, 440) > 100, "The loaded harbour is blurred.");

        // 5. Back to the title through the settings overlay: nothing of the story's effects is left on it.
        screen.PressKey(Window, "Escape");
        run.Until(IsSettingsOverlay, "The settings overlay does not open over the harbour.");
        var menu = run.Steady(200, 300, 840, 260, "The settings overlay does not stand still over the harbour.");
        screen.Click(Window, ReturnToTitleTab.X, ReturnToTitleTab.Y);
        run.Question(menu, "Return to title asks nothing over the harbour.");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        var title = run.TitleSettled("The title menu does not come back after the harbour.");
        run.Keep(title, "end-43-title-after-harbour.png");
        Assert.True(HardEdges(title, 0, 0, 1280, 720) > HardEdges(firstTitle, 0, 0, 1280, 720) / 2, "The title is blurred after the harbour.");

        // 6. Quit from the title, confirmed: the game ends well and its settings file keeps the unlocked image.
        screen.Click(Window, QuitEntry.X, QuitEntry.Y);
        run.Keep(run.Question(title, "Quit asks nothing."), "end-31-quit-confirm.png");
        screen.Click(Window, TipsYesButton.X, TipsYesButton.Y);
        run.WaitForExitOfGame();
        using var unlocked = JsonDocument.Parse(File.ReadAllText(run.SettingsFile));
        Assert.True(unlocked.RootElement.GetProperty("GalleryUnlocks").TryGetProperty("1", out _), "The gallery image is not kept as unlocked.");
    });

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
