using Norvane.Engine;
using Norvane.Engine.Audio;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

/// <summary>
/// Every path of the demo story played to its end, stepped back rest point by rest point to the start and played
/// forward again: each rest point shows what the same point showed the first time.
/// </summary>
public sealed class DemoRewindInvariantTests : IDisposable
{
    // Seconds of story time a rest point may take to come: the longest transition of the demo with room to spare.
    private const int RestFrames = 60 * 40;

    private readonly StoryFixture story = new();

    public DemoRewindInvariantTests() => story.UseTexts(story.Scope.Language!.En);

    public void Dispose() => story.Dispose();

    // The answers to the demo's choice, in order; the asking and the lighthouse branches return to it, waiting goes on.
    [Theory]
    [InlineData(new[] { 1 })]
    [InlineData(new[] { 0, 1 })]
    [InlineData(new[] { 2, 1 })]
    [InlineData(new[] { 0, 2, 1 })]
    [InlineData(new[] { 2, 0, 1 })]
    public void EveryRestPointComesBackTheSameWhenSteppedBackAndPlayedAgain(int[] answers)
    {
        story.Engine.Run(story.Manager.LoadStage("demo"));
        var stage = story.Manager.CurrentStage!;
        Rest(stage);

        var forward = Walk(stage, answers);
        // A branch return takes the cursor back before the choice, so a rewind meets each position once, at its
        // last forward visit.
        var lastVisit = new Dictionary<string, string>();
        foreach (var state in forward)
        {
            lastVisit[Position(state)] = state;
        }
        var backward = new List<string> { forward[^1] };
        while (stage.CurrentTrack.HasPreviousProgram || stage.CurrentTrack.Parent is not null)
        {
            story.Manager.MoveToPrevious();
            story.Engine.Step();
            var state = Rest(stage);
            Assert.True(lastVisit.TryGetValue(Position(state), out var expected), $"a rewind reached a position play never rested at:\n{state}");
            Assert.True(expected == state, $"stepped back to\n{state}\n\nwhere play showed\n{expected}");
            backward.Add(state);
        }
        // The first program cannot be rewound, not even a line of it: the rewind ends on its last line shown.
        Assert.Equal(0, stage.CurrentTrack.ProgramIndex);
        var start = forward.IndexOf(backward[^1]);

        var again = Walk(stage, answers);
        Assert.Equal(forward.Skip(start), again);
        Assert.Empty(story.Errors);
    }

    // Clicks from the rest point at hand to the last one before the story leaves the stage; each rest point's state.
    private List<string> Walk(Stage stage, int[] answers)
    {
        foreach (var answer in answers)
        {
            story.Answers.Enqueue(answer);
        }
        var states = new List<string> { Snapshot(stage) };
        while (stage.CurrentTrack.HasNextProgram && !stage.CurrentTrack.Programs[stage.CurrentTrack.ProgramIndex + 1].HasReturnToMainView)
        {
            story.Manager.MoveToNext();
            story.Engine.Step();
            states.Add(Rest(stage));
        }
        Assert.Empty(story.Answers);
        return states;
    }

    // Waits until the step is over (the move and any follow-up done, nothing playing, every load back, every
    // character still), as a reader does before the next click; a step that still plays after that is finished
    // the way a click finishes it.
    private string Rest(Stage stage)
    {
        for (var frame = 0; !AtRest(stage); frame++)
        {
            Assert.True(frame < RestFrames, $"the stage did not come to rest at {Position(Snapshot(stage))}");
            if (frame == RestFrames / 2)
            {
                stage.CurrentTrack.CancelProgramToken();
            }
            story.Engine.Step();
            if (FrameTask.OffFrameCount > 0)
            {
                EngineHost.FrameContext.WaitForPost(TimeSpan.FromMilliseconds(20));
            }
        }
        return Snapshot(stage);
    }

    private bool AtRest(Stage stage) =>
        !story.Manager.IsMoving && !stage.CurrentTrack.IsPlaying && !stage.IsSceneryChanging && FrameTask.OffFrameCount == 0
        && stage.CharacterHosts.OfType<StageCharacterHost>().All(Still);

    // No layer of the host is fading: nothing waits in an over renderer and the talking face is fully on or off.
    private static bool Still(StageCharacterHost host) =>
        host.Root.BodyOverRenderer?.Sprite is null && host.Root.ExpOverRenderer?.Sprite is null && host.Root.ClothOverRenderer?.Sprite is null
        && host.Root.ExpTalkingRenderer?.Color.A is null or 0f or 1f && host.BodySpriteRenderer?.Color.A is null or 1f;

    private static string Position(string snapshot) => snapshot[..snapshot.IndexOf('\n')];

    // What a player can see and hear of the stage, one fact a line, the story position first.
    private string Snapshot(Stage stage)
    {
        var context = stage.StageContext;
        var lines = new List<string>
        {
            string.Join(" / ", stage.Tracks.Select(t => $"{t.Screenplays.Guid}:{t.ProgramIndex}:{t.CurrentStep}"))
            + $" steps {context.Step} {context.LogicStep} {context.ProgramStep} options [{string.Join(",", context.BranchOptionIndex)}]",
            $"flags {string.Join(",", context.BranchConditions.OrderBy(c => c.Key).Select(c => $"{c.Key}={c.Value}"))}",
            $"text {story.View.Text}",
            $"backlog {string.Join(",", stage.DialogueHistory.Select(h => $"{h.LanguageId}:{h.SpeakerNameId}"))} capped {stage.DialogueHistoryCapped.Count}",
            $"names {string.Join(",", stage.CharacterNameOverwrites.OrderBy(n => n.Key).Select(n => $"{n.Key}={n.Value}"))}"
            + $" aliases {string.Join(",", stage.CharacterAliases.OrderBy(n => n.Key).Select(n => $"{n.Key}={n.Value}"))}",
        };
        var root = stage.Root;
        foreach (var (name, renderer) in new[]
                 {
                     ("background", root.Background), ("fusion", root.BackgroundFusion), ("filter", root.BackgroundFilter),
                     ("foreground", root.Foreground), ("foreground fusion", root.ForegroundFusion), ("foreground filter", root.ForegroundFilter),
                 })
        {
            lines.Add($"{name} {Renderer(renderer)}");
        }
        foreach (var host in stage.CharacterHosts)
        {
            var body = host is StageCharacterHost layered ? $"{layered.BodySpriteRenderer?.Sprite?.Name} {layered.ExpSpriteRenderer?.Sprite?.Name} speaking {layered.Speaking}" : "";
            lines.Add($"character {host.CharacterActionType?.Name} {host.Transform.LocalPosition} {host.Transform.LocalScale} {body} order {host.SortingOrder}");
        }
        foreach (var entry in stage.ReferenceData)
        {
            lines.Add($"object {entry.Key} {entry.SceneObject?.ActiveSelf} {entry.SceneObject?.Transform.LocalPosition} {entry.SceneObject?.Transform.LocalScale}");
        }
        // Free sprites draw by their own sorting order, so the hosts' list order is not part of the picture.
        foreach (var sprite in stage.SpriteHosts.OrderBy(s => s.Action?.Guid, StringComparer.Ordinal))
        {
            lines.Add($"sprite {sprite.Action?.Guid} {sprite.GameObject.ActiveSelf} {sprite.Transform.LocalPosition}");
        }
        var sounds = EngineHost.World.FindObjectsOfType<AudioSource>().Where(s => s.IsPlaying && s.Loop).Select(s => s.Clip?.Name).OrderBy(n => n, StringComparer.Ordinal);
        lines.Add($"looping {string.Join(",", sounds)}");
        return string.Join("\n", lines);
    }

    private static string Renderer(SpriteRenderer? renderer) =>
        renderer is null ? "none" : $"{renderer.Sprite?.Name} {renderer.Color.A:0.###} {renderer.Transform.LocalPosition} {renderer.Transform.LocalScale}";
}
