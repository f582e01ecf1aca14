/*
 * Loads the "demo" stage and checks its scenery at the opening, during a run of clicks and after
 * everything has come to rest. Short-lived looks are gathered after each click, because the final
 * state no longer shows them. The log must hold no error or exception at the end.
 */
using Norvane.Engine;
using Norvane.Engine.Logging;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Story;

namespace Norvane.Tests.Scenery;

/// <summary>The shipped demo's scenery, loaded from its bundles and walked by clicks.</summary>
public sealed class DemoSceneryTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void TheDemoFadesInThePierCrossFadesToTheHarbourUnderFogAndBringsTheFerryAndTheShoreLight()
    {
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var stage = story.Manager.CurrentStage!;
        var gullStart = Gull(stage).LocalPosition;
        story.Engine.Step(120);

        Assert.Equal("bg_demo_pier", stage.Root.Background!.Sprite!.Name);
        Assert.NotNull(stage.Root.Background.SharedMaterial);
        Assert.NotEqual(gullStart, Gull(stage).LocalPosition);

        var seen = new HashSet<string>();
        var lights = 0;
        for (var i = 0; i < 40 && stage.CurrentTrack.HasNextProgram; i++)
        {
            story.Click();
            story.Engine.Settle();
            story.Engine.Step(10);
            // Background and filter go into one string, so the later check demands that harbour
            // and fog were seen at the same moment.
            seen.Add($"{stage.Root.Background.Sprite?.Name} fog:{stage.Root.BackgroundFilter!.Sprite?.Name ?? "-"}");
            // The peak is kept because the sprite host is gone again by the end.
            lights = Math.Max(lights, stage.SpriteHosts.Count);
        }
        // Timed changes begun by the last clicks need these frames to run out before final values
        // are read.
        story.Engine.Step(300);

        Assert.Contains("bg_demo_harbour fog:filter_fog", seen);
        Assert.Equal(1, lights);
        Assert.Empty(stage.SpriteHosts);
        Assert.Null(stage.Root.BackgroundFilter!.Sprite);
        Assert.Equal(2.6f, Norvane.Engine.Core.GameObject.Find("Ferry")!.Transform.LocalPosition.X, 3);
        Assert.DoesNotContain(story.Log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    private static Norvane.Engine.Core.Transform Gull(Stage stage) =>
        stage.TryGetReferenceSceneObject("gull", out var gull) ? gull.Transform : throw new InvalidOperationException("The demo stage has no gull.");
}
