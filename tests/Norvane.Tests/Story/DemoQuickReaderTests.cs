using BrisalNovel.Actions.Scenery;
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;

namespace Norvane.Tests.Story;

/// <summary>The demo's effect scenes read from the shipped content at a quick reader's pace, clicking on before the timed steps have run out.</summary>
public sealed class DemoQuickReaderTests : IDisposable
{
    private readonly StoryFixture story = new();

    public DemoQuickReaderTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    [Theory]
    [InlineData(20, 60)]
    [InlineData(45, 60)]
    [InlineData(8, 10)]
    public void EveryEffectIsOffAgainWhenTheHarbourSceneBegins(int framesPerClick, int framesPerSecond)
    {
        var room = GameObject.FindWithTag(LightGlobalRoomColorAction.LightRoomTag)!.GetComponent<GlobalLight2D>()!;
        var controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var line = "";
        for (var click = 0; click < 300 && line != "The rain has come back to the pier."; click++)
        {
            // A click while input is locked never reaches the story, as in the game.
            if (controls.InputEnabled)
            {
                story.Click();
            }
            // The reader's pace is in frames of the story; a scene's load stands the clock still, as it would be
            // drawn at once on a machine with time to spare.
            story.Engine.StepLoaded(framesPerClick, 1f / framesPerSecond);
            line = story.View.Text.TrimEnd('\n').Split('\n')[^1];
        }
        // Long enough for whatever the last clicks left running to end.
        story.Engine.Step(10 * 60);

        Assert.Equal("The rain has come back to the pier.", line);
        Assert.Equal(Color.White, room.RoomColor);
        Assert.Equal(Color.Black, Camera.Main!.BackgroundColor);
        Assert.False(story.Scope.VirtualCamera!.GetComponent<CameraNoise>()!.Enabled);
        Assert.All(EngineHost.World.FindObjectsOfType<ScreenFader>(), f => Assert.Equal(0f, f.Alpha));
        Assert.All(EngineHost.World.FindObjectsOfType<ImageEffect>(), e => Assert.False(e.IsActiveAndEnabled && e.IsDrawing, e.GetType().Name));
        Assert.True(controls.InputEnabled);
        Assert.Empty(story.Errors);
    }
}
