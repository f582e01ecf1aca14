/*
 * Checks how loading a screenplay cuts its actions into programs. A program ends at a breaking
 * action, inactive lines and probes are left out, and a single branch with a screenplay adds that
 * screenplay's actions to the end of the same track. Parse turns the short shape notation into
 * actions, the fixture loads them, and the programs are compared as strings of action names.
 */
using BrisalNovel;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class CuttingTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    // Shapes in a small language: "A" a breaking line, "a" a line that does not break, "s" a probe (a sound),
    // a trailing "-" makes an action inactive, "[X]" a single branch to the screenplay X of the table below,
    // "[]" a single branch without screenplay.
    public static TheoryData<string, string[]> Shapes => new()
    {
        { "A s B", new[] { "A", "s B" } },
        { "A s b-", new[] { "A", "s" } },
        { "A s-", new[] { "A" } },
        { "[S2] A", new[] { "A", "C" } },
        { "s A- B", new[] { "s B" } },
        { "[S2]- A", new[] { "A", "C" } },
        { "s [] A", new[] { "s []", "A" } },
        { "A [S2] s", new[] { "A", "s C" } },
        { "a s", new[] { "a s" } },
        { "", Array.Empty<string>() },
        { "s- a-", Array.Empty<string>() },
    };

    /// <summary>
    /// Trailing actions without a break form a last program, but run on into an appended
    /// screenplay, so "A [S2] s" gives "A" and then "s C". The appended part comes last even when
    /// the branch stands first or is inactive: both "[S2] A" and "[S2]- A" give "A", "C".
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void ScreenplayShapesCutIntoPrograms(string shape, string[] programs)
    {
        var stage = story.Load(Parse("S1", shape));

        Assert.Equal(programs, story.ProgramsOf(stage.CurrentTrack));
        Assert.Single(stage.Tracks);
    }

    [Fact]
    public void AChainOfSingleBranchesIsOneTrackKeyedByTheFirstScreenplay()
    {
        var stage = story.Load(Parse("S1", "[S2] A"));

        Assert.Same(stage.StartScreenplays, stage.CurrentTrack.Screenplays);
        Assert.True(Stage.MaxStepsDic.ContainsKey("S1"));
        Assert.False(Stage.MaxStepsDic.ContainsKey("S2"));
    }

    [Fact]
    public void ASingleBranchCycleIsRefusedWithAnError()
    {
        var s1 = StoryFixture.Play("S1", story.Line("A", "a"));
        var s2 = StoryFixture.Play("S2", story.Line("B", "b"), new SingleBranchAction { Name = "back", Screenplays = s1 });
        // Added afterwards because each screenplay refers to the other. The track takes A from S1,
        // then B from S2; the way back to S1 is refused with one logged error, which keeps the cut
        // from going round forever.
        s1.Actions.Add(new SingleBranchAction { Name = "on", Screenplays = s2 });

        var stage = story.Load(s1);

        Assert.Equal(new[] { "A", "B" }, story.ProgramsOf(stage.CurrentTrack));
        Assert.Single(story.Errors, e => e.Contains("S1, which is already on the track of S1", StringComparison.Ordinal));
    }

    [Fact]
    public void AScreenplayAppendedTwiceIsCutOnce()
    {
        // Both branches share this one object; its second use adds no program and logs an error.
        var s2 = StoryFixture.Play("S2", story.Line("B", "b"));
        var stage = story.Load(StoryFixture.Play("S1", new SingleBranchAction { Screenplays = s2 }, new SingleBranchAction { Screenplays = s2 }));

        Assert.Equal(new[] { "B" }, story.ProgramsOf(stage.CurrentTrack));
        Assert.Single(story.Errors);
    }

    private Screenplays Parse(string guid, string shape)
    {
        var actions = new List<ActionBase>();
        foreach (var token in shape.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The dash is cut off the name, so "A-" becomes an inactive action named "A".
            var inactive = token.EndsWith('-');
            var name = inactive ? token[..^1] : token;
            ActionBase action = name switch
            {
                "[]" => new SingleBranchAction(),
                "[S2]" => new SingleBranchAction { Screenplays = StoryFixture.Play("S2", story.Line("C", "c")) },
                "s" => story.Probe("s"),
                _ => story.Line(name, name, isBreak: char.IsUpper(name[0])),
            };
            action.Name = name;
            action.Active = !inactive;
            actions.Add(action);
        }
        return StoryFixture.Play(guid, actions.ToArray());
    }
}
