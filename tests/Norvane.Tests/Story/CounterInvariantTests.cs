/*
 * Walks a branching story at random, forward, by skipping and backward, and checks after each step
 * that the bookkeeping still fits the position. Two things must agree with the track stack: the
 * counters, which are compared with values computed afresh from the position, and the list of
 * chosen branch indices. BuildStory supplies the nested choices and returns, and queued random
 * answers keep the walk from stopping at a prompt. At the end the walk must have logged no error
 * and have rested in each listed screenplay.
 */
using BrisalNovel;
using BrisalNovel.Actions.Flow;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class CounterInvariantTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void CountersMatchTheTrackStackAfterRandomWalks(int seed)
    {
        // A fixed seed per row makes a failing walk repeatable; the failure message gives the
        // operation, the step number and the position.
        var random = new Random(seed);
        story.Load(BuildStory());
        var visited = new HashSet<string>();

        for (var i = 0; i < 2000; i++)
        {
            // Topped up before each operation because one click can use several answers: a return
            // in A asks C0 again, and answering 1 enters B, which opens with C1. Both possible
            // values, 0 and 1, are valid at each choice of the story.
            while (story.Answers.Count < 4)
            {
                story.Answers.Enqueue(random.Next(2));
            }
            var roll = random.NextDouble();
            string operation;
            // Half of the steps go forward, a tenth skip and the remaining four tenths go back, so
            // the walk moves deeper on the whole but rewinds often.
            if (roll < 0.5)
            {
                operation = "next";
                story.Click();
            }
            else if (roll < 0.6)
            {
                operation = "skip";
                story.Settle(story.Stage.MoveToNextCore(Stage.MoveNextType.PlayerSkip));
                // The core move only registers the entry into a branch; this call carries it out,
                // as the manager does for a click.
                story.Manager.CheckRegisterMoveToNext();
                story.Engine.Step();
            }
            else
            {
                operation = "back";
                story.Manager.MoveToPrevious();
                story.Engine.Step();
            }
            visited.Add(story.Stage.CurrentTrack.Screenplays.Guid);

            var where = $"after {operation} #{i} on {story.Stage.CurrentTrack.Screenplays.Guid}:{story.Stage.CurrentTrack.ProgramIndex}";
            Assert.True(StoryFixture.CountersOfPosition(story.Stage) == story.Counters, $"{where}: {story.Counters} for {StoryFixture.CountersOfPosition(story.Stage)}");
            Assert.True(BranchIndicesMatchTracks(), $"{where}: branch indices {string.Join(",", story.Stage.StageContext.BranchOptionIndex)}");
            Assert.Null(story.PendingChoice);
        }

        Assert.Empty(story.Errors);
        // The walk went through every branch, nested ones and returns included.
        Assert.True(new[] { "S0", "A", "B", "A2", "A3", "D", "E" }.All(visited.Contains), string.Join(",", visited));
    }

    private bool BranchIndicesMatchTracks()
    {
        // Enumeration starts at the top of the stack, so it is reversed to put the bottom track
        // first and make the list index equal the depth.
        var tracks = story.Stage.Tracks.Reverse().ToList();
        var chosen = story.Stage.StageContext.BranchOptionIndex;
        // The bottom track was not chosen, hence one index fewer than tracks. The single branch
        // counts too: S0, B, A3, SB needs three indices.
        if (chosen.Count != tracks.Count - 1)
        {
            return false;
        }
        for (var depth = 1; depth < tracks.Count; depth++)
        {
            // A parent track stays on the choice that opened its child, so its current program
            // tells which options there were. An index that matches no option makes Find return
            // null, which differs from the child's screenplay and fails the check.
            var choice = (BranchAction)tracks[depth - 1].CurrentProgram!.Actions[0];
            if (choice.BranchInfos.Find(o => o.BranchIndex == chosen[depth - 1])?.Screenplays != tracks[depth].Screenplays)
            {
                return false;
            }
        }
        return true;
    }

    // A bottom track that is one choice; branches that return to their choice, one that is a nested choice, and
    // one that goes on through a single branch to multi-line lines, a blank step and a choice deeper in its track.
    // (A track's programs after a choice are never reached: the story goes on in the branch.)
    private Screenplays BuildStory()
    {
        // Built from the innermost branch outward, since each choice needs its target screenplays.
        // The names given to Play are also the Guids that the walk collects.
        var d = StoryFixture.Play("D", story.Line("d1", "d1"), StoryFixture.Return("d-return"));
        var e = StoryFixture.Play("E", story.Line("e1", "e1\ne2"), story.Line("e2", "e2"));
        var sb = StoryFixture.Play("SB",
            story.Line("sb1", "sb1\nsb1b"), StoryFixture.Blank(), story.Line("sb2", "sb2\nsb2b\nsb2c"), StoryFixture.Choice("C2", (0, d), (1, e)));
        var a2 = StoryFixture.Play("A2", story.Line("x", "x1\nx2"), StoryFixture.Return("x-return"));
        var a3 = StoryFixture.Play("A3", story.Line("y", "y"), StoryFixture.Blank(), new SingleBranchAction { Screenplays = sb });
        var a = StoryFixture.Play("A", story.Line("a1", "a1\na2\na3"), story.Probe("sound"), story.Line("a2", "a2"), StoryFixture.Return("a-return"));
        var b = StoryFixture.Play("B", StoryFixture.Choice("C1", (0, a2), (1, a3)));
        return StoryFixture.Play("S0", StoryFixture.Choice("C0", (0, a), (1, b)));
    }
}
