/*
 * Covers the background filter's fades and a whole story stepped forwards and back. The filter
 * tests interrupt a running fade with a rewind or another action and check that it is completed
 * first. The story test records the look after each move in both directions and compares the two
 * lists.
 */
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Story;

namespace Norvane.Tests.Scenery;

public sealed class FilterAndStoryTests
{
    [Fact]
    public void AFilterRewoundWhileItFadesInHasItsFadeCompletedAndGetsBackWhatWasThere()
    {
        using var scene = new SceneryFixture();
        scene.BackgroundFilter.Sprite = scene.Sprite("old");
        scene.BackgroundFilter.Color = new Color(1f, 1f, 1f, 0.3f);
        var show = new BackgroundFilterAction { FilterSprite = scene.Sprite("new"), Alpha = 0.9f, DisplayMode = BackgroundFilterAction.DisplayModes.OverTime };
        scene.Play(show);
        scene.Story.Engine.Step(20);

        scene.Rewind(show);
        // These frames would let a fade that survived the rewind overwrite the restored sprite or
        // its alpha of 0.3.
        scene.Story.Engine.Step(60);

        Assert.Equal(("old", new Color(1f, 1f, 1f, 0.3f)), (scene.BackgroundFilter.Sprite!.Name, scene.BackgroundFilter.Color));
    }

    [Fact]
    public void AFilterHiddenOverTimeKeepsItsSpriteUntilTheFadeEndsAndTheNextFilterActionEndsItAtOnce()
    {
        using var scene = new SceneryFixture();
        scene.Play(new BackgroundFilterAction { FilterSprite = scene.Sprite("fog"), Alpha = 0.8f });
        scene.Play(new BackgroundFilterAction { Mode = BackgroundFilterAction.Modes.Hide, DisplayMode = BackgroundFilterAction.DisplayModes.OverTime });
        scene.Story.Engine.Step(30);
        Assert.Equal("fog", scene.BackgroundFilter.Sprite!.Name);
        // The fade starts from the shown alpha of 0.8, so about halfway it stands near 0.4.
        Assert.InRange(scene.BackgroundFilter.Color.A, 0.2f, 0.6f);

        var alpha = new BackgroundFilterAction { Mode = BackgroundFilterAction.Modes.ModifyAlpha, Alpha = 0.5f };
        scene.Play(alpha);

        // The hide completed first (its sprite gone); the action recorded the filter as it stood when it began.
        Assert.Equal((null, 0.5f), (scene.BackgroundFilter.Sprite, scene.BackgroundFilter.Color.A));
        // The record is taken before the running hide is completed: it holds the fog sprite and
        // its half-faded alpha, although the renderer is already empty. Taking it afterwards would
        // record null.
        Assert.Equal("fog", alpha.PreviousSprite!.Name);
        Assert.InRange(alpha.PreviousColor.A, 0.2f, 0.6f);
    }

    [Fact]
    public void StepsBackThroughAStoryRestoreEachBackgroundTheReaderSaw()
    {
        // The story is built by a callback because its actions need sprites from the fixture that
        // is being constructed.
        using var scene = new SceneryFixture(s => StoryFixture.Play("pictures",
            s.Story.Line("one", "one"),
            new BackgroundAction { Name = "fade", Guid = "fade", BackgroundSprite = s.Sprite("A"), DisplayMode = BackgroundAction.DisplayModes.OverTime },
            s.Story.Line("two", "two"),
            new BackgroundAction { Name = "fusion", Guid = "fusion", BackgroundSprite = s.Sprite("B"), DisplayMode = BackgroundAction.DisplayModes.OverTime, Effect = BackgroundAction.Effects.Fusion },
            s.Story.Line("three", "three"),
            new BackgroundAction { Name = "night", Guid = "night", BackgroundSprite = s.Sprite("C"), Target = BackgroundAction.Targets.Foreground },
            s.Story.Line("four", "four")));
        var story = scene.Story;
        var seen = new List<string>();
        for (var i = 0; i < 4; i++)
        {
            // Each move plays the actions up to the next line: the first stops at line "one" with
            // nothing shown, the second passes the fade and stops at "two" with A.
            Assert.Equal(Stage.ReceiptType.Normal, story.Settle(scene.Stage.MoveToNextCore(Stage.MoveNextType.Normal)));
            // The reader lets each fade run out before the next click.
            story.Engine.Step(70);
            seen.Add(Look(scene));
        }
        var back = new List<string>();
        // Four moves forward allow three back, since the first line has nothing before it.
        for (var i = 0; i < 3; i++)
        {
            story.Settle(scene.Stage.MoveToPrevious());
            back.Add(Look(scene));
        }

        Assert.Equal(["- -", "A -", "B -", "B C"], seen);
        // The same looks in reverse, without "B C", which is where the way back starts.
        Assert.Equal(["B -", "A -", "- -"], back);
        Assert.Empty(scene.Stage.BackgroundActionsStack);
        Assert.Empty(story.Errors);
    }

    /// <summary>
    /// Gives background then foreground, with a dash for an empty layer: "B -" is B with no
    /// foreground.
    /// </summary>
    private static string Look(SceneryFixture scene) => $"{scene.Background.Sprite?.Name ?? "-"} {scene.Foreground.Sprite?.Name ?? "-"}";
}
