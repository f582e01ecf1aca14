/*
 * Plays the shipped demo stage click by click and reads the engine objects behind its effects:
 * camera noise, room light, light colliders and the stage CG. One test goes forward and records
 * the state at chosen texts, so the list it compares at the end covers both the values and their
 * order. The other stops once the CG is up and steps back twice, checking what each step undoes or
 * brings back.
 */
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Input;

namespace Norvane.Tests.Story;

/// <summary>The demo's rehearsal scene from the shipped content: camera and room light effects and the stage CG, all undone by its end.</summary>
public sealed class DemoCamlightTests : IDisposable
{
    private readonly StoryFixture story = new();

    /// <summary>
    /// The tests find their place by matching English lines, so the language is set before a stage
    /// loads.
    /// </summary>
    public DemoCamlightTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    [Fact]
    public void ClicksPlayTheRehearsalThroughEveryStageStepAndLeaveNothingSwitchedOn()
    {
        var noise = story.Scope.VirtualCamera!.GetComponent<CameraNoise>()!;
        var room = GameObject.FindWithTag(LightGlobalRoomColorAction.LightRoomTag)!.GetComponent<GlobalLight2D>()!;
        var controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        // Option 1 of the demo's choice is the one that goes on; the answer must be queued before
        // a click reaches the choice.
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var seen = new List<string>();
        var previous = "";
        // The limit of 200 clicks lets the test end in a failed comparison instead of hanging when
        // the awaited line does not come.
        for (var click = 0; click < 200 && story.Manager.IsPerforming; click++)
        {
            story.Click();
            // A little past the longest step that runs on by itself, so every line is met with its step's end state.
            story.Engine.Step(7 * 60);
            // The text gathers lines, each closed by a line break, so "A\nB\n" yields "B".
            var line = story.View.Text.TrimEnd('\n').Split('\n')[^1];
            // Looked up again after each click, since the CG object exists for just a part of the
            // scene.
            var scene = Norvane.Engine.EngineHost.World.FindObjectOfType<CG_TakeTheStage>();
            // A click can leave the same line on screen; skipping it keeps one record for each
            // line.
            if (line == previous)
            {
                continue;
            }
            previous = line;
            switch (line)
            {
                case "The hall is humming before the rehearsal.":
                    seen.Add($"noise {noise.Enabled} {noise.AmplitudeGain}");
                    break;
                case "Something heavy drops backstage, and the lights turn cold.":
                    // Blue minus red measures how cold the light is; the list below expects 0.45.
                    seen.Add($"noise {noise.Enabled} room {room.RoomColor.B - room.RoomColor.R:0.00}");
                    break;
                case "The room goes dim; only the lit window keeps its colour, and the gull outside turns to a shadow.":
                    seen.Add("colliders " + Colliders());
                    break;
                case "Do you remember our school? That was where it began.":
                    seen.Add($"school {scene!.BgHighSchool!.GameObject.ActiveSelf} {scene.BgHighSchool.Color.A} room {room.RoomColor.A}");
                    break;
                case "The lights are coming on. This is our stage.":
                    // The alpha is scaled to a byte and rounded, so the expected 50 stands for
                    // about 0.196.
                    seen.Add($"stage {scene!.BgStage!.GameObject.ActiveSelf} {scene.BgHighSchool!.GameObject.ActiveSelf} lights {scene.LightLeft!.GameObject.ActiveSelf} {scene.LightRight!.GameObject.ActiveSelf} room {room.RoomColor.A * 255:0}");
                    break;
                case "The rehearsal ends, and the hall is quiet again.":
                    seen.Add($"end {scene is null} {Camera.Main!.BackgroundColor} {noise.Enabled} {room.RoomColor} {controls.InputEnabled}");
                    break;
            }
            if (line == "The rain has come back to the pier.")
            {
                break;
            }
        }

        Assert.Equal(
            new[]
            {
                "noise True 0.8", "noise False room 0.45", "colliders lit_window Lit, shade_gull NotLit", "school True 1 room 1", "stage True False lights True True room 50",
                $"end True {Color.Black} False {Color.White} True",
            },
            seen);
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void SteppingBackBeforeTheStageCgTakesItAwayAndBringsTheColdRoomLightBack()
    {
        var room = GameObject.FindWithTag(LightGlobalRoomColorAction.LightRoomTag)!.GetComponent<GlobalLight2D>()!;
        story.Answers.Enqueue(1);
        story.Engine.Run(story.Manager.LoadStage("demo"));
        for (var click = 0; click < 200 && !story.View.Text.Contains("Do you remember our school?"); click++)
        {
            story.Click();
            story.Engine.Step(3 * 60);
        }
        // Makes sure the CG was there at all, or its absence after the step back would prove
        // nothing.
        Assert.NotNull(Norvane.Engine.EngineHost.World.FindObjectOfType<CG_TakeTheStage>());

        // Settle runs the rewind to its end; the 180 frames after it give effects that run on by
        // themselves time to finish.
        story.Settle(story.Manager.CurrentStage!.MoveToPrevious());
        story.Engine.Step(3 * 60);

        // One step back the lit window and the shadowed gull are on stage again; one more takes them away.
        Assert.Contains("only the lit window", story.View.Text);
        // Inactive objects are searched too, so a CG that was merely hidden would fail here.
        Assert.Null(Norvane.Engine.EngineHost.World.FindObjectOfType<CG_TakeTheStage>(includeInactive: true));
        Assert.Equal("lit_window Lit, shade_gull NotLit", Colliders());
        story.Settle(story.Manager.CurrentStage!.MoveToPrevious());
        story.Engine.Step(3 * 60);

        Assert.Contains("Something heavy drops backstage", story.View.Text);
        Assert.Empty(story.Manager.CurrentStage!.SpriteHosts);
        Assert.True(room.RoomColor.B > room.RoomColor.R);
        Assert.Empty(story.Errors);
    }

    // The free sprites on stage that shape the room light, with how, by key.
    private string Colliders() => string.Join(", ", story.Manager.CurrentStage!.SpriteHosts
        .Select(host => (host.Action!.Key, Collider: host.Root.BaseRenderer!.GameObject.GetComponent<LightCollider2D>()!))
        .Where(pair => pair.Collider.IsShaping)
        .OrderBy(pair => pair.Key, StringComparer.Ordinal)
        .Select(pair => $"{pair.Key} {pair.Collider.MaskLit}"));
}
