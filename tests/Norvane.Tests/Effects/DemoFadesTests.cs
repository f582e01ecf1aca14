/*
 * Plays the shipped demo stage in English and checks what its fades show and leave behind. The
 * test alternates clicks with engine frames until a known line turns up, noting each new line and
 * whether the screen was ever fully covered with input off. The assertions then compare the lines
 * with the language table and check that faders, transition, curtain and input are back at rest.
 */
using Norvane.Engine;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

/// <summary>The demo's fades scene from the shipped content, read by clicks between the epilogue and the harbour.</summary>
public sealed class DemoFadesTests : IDisposable
{
    private readonly StoryFixture story = new();

    public DemoFadesTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    [Fact]
    public void ClicksReadTheFadesSceneWithEveryCoverLiftedAndInputBackBeforeTheHarbour()
    {
        var controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        var english = story.Scope.Language!.En;
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var lines = new List<string>();
        var covered = false;
        // Both loops are bounded, so a scene that stalls ends in failed assertions instead of
        // hanging the run.
        for (var click = 0; click < 200 && !lines.Contains("The rain has come back to the pier."); click++)
        {
            story.Click();
            for (var frame = 0; frame < 600 && story.Manager.CurrentStage?.CurrentTrack.IsPlaying == true; frame++)
            {
                story.Engine.Step();
                // Latched with |=, since the covered frames are over by the time the assertions
                // run.
                covered |= EngineHost.World.FindObjectsOfType<ScreenFader>().Any(f => f.Alpha == 1f) && !controls.InputEnabled;
                if (FrameTask.OffFrameCount > 0)
                {
                    EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(20));
                }
            }
            var line = story.View.Text.TrimEnd('\n').Split('\n')[^1];
            // A click can leave the same last line on show, so a repeat is not added.
            if (lines.Count == 0 || lines[^1] != line)
            {
                lines.Add(line);
            }
        }

        // Six ids, 4600 to 4605, whose texts must follow one another with no other line between
        // them.
        var scene = Enumerable.Range(4600, 6).Select(id => english[id]).ToArray();
        Assert.Equal(scene, lines.SkipWhile(l => l != scene[0]).Take(scene.Length));
        Assert.True(covered);
        Assert.True(controls.InputEnabled);
        Assert.All(EngineHost.World.FindObjectsOfType<ScreenFader>(), f => Assert.Equal(0f, f.Alpha));
        Assert.All(EngineHost.World.FindObjectsOfType<FaderColorChangeListener>(), l => Assert.Equal(Color.Black, l.Image!.Color));
        Assert.False(story.Scope.Container.Resolve<TransitionAnim>().IsPlaying);
        Assert.Equal(-18f, EngineHost.World.FindObjectsOfType<CurtainFade>().Single().Transform.Find("Left")!.LocalPosition.X, 2);
        Assert.Empty(story.Errors);
    }
}
