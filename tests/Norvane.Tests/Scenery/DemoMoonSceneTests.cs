/*
 * Clicks through the "demo" stage until the object "MoonScene" has appeared and gone again, and
 * records the states its CG_100020 component passes through. Each round clicks, lets the engine
 * settle and steps thirty frames before it looks. The loop is capped at 80 clicks, so a scene that
 * never leaves fails the test instead of hanging it.
 */
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Scripts.CG;
using Norvane.Tests.Story;

namespace Norvane.Tests.Scenery;

/// <summary>The shipped demo's moon scene, reached and left by clicks.</summary>
public sealed class DemoMoonSceneTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void TheDemoShowsTheMoonScenePlaysItsFourStepsAndHidesItBeforeTheHarbour()
    {
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var stage = story.Manager.CurrentStage!;

        var steps = new List<CG_100020.State>();
        var reachedHarbour = false;
        for (var i = 0; i < 80 && stage.CurrentTrack.HasNextProgram && !reachedHarbour; i++)
        {
            story.Click();
            story.Engine.Settle();
            story.Engine.Step(30);
            if (GameObject.Find("MoonScene")?.GetComponent<CG_100020>() is { } moon)
            {
                // Comparing with the last entry alone lists a state held over several clicks once,
                // while a fall back to an earlier state would still show up.
                if (steps.Count == 0 || steps[^1] != moon.CurrentState)
                {
                    steps.Add(moon.CurrentState);
                }
            }
            else if (steps.Count > 0)
            {
                reachedHarbour = true;
            }
        }

        Assert.Equal([CG_100020.State.MoonPhase, CG_100020.State.MoonFreeze, CG_100020.State.Scene, CG_100020.State.MoonCloseUp], steps);
        Assert.True(reachedHarbour, "The moon scene is still shown.");
        Assert.DoesNotContain(story.Log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }
}
