using BrisalNovel.Actions.Flow;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class DialogueLineRewindTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    // A line Z before a three-part line L: each rewind takes back one part of L, the last one L itself.
    [Theory]
    [InlineData(0, "a\n  b\nc\n", 1, 3)]
    [InlineData(1, "a\n  b\n", 1, 2)]
    [InlineData(2, "a\n", 1, 1)]
    [InlineData(3, "z\n", 0, 0)]
    public void EachRewindTakesBackOnePartThenTheLine(int rewinds, string shown, int program, int partsShown)
    {
        var line = story.Line("L", "a\n  b\nc");
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), line, StoryFixture.Blank()));
        story.Next();
        story.Next();
        story.Next();
        story.Next();
        Assert.False(line.ShouldPlayAgain);

        for (var i = 0; i < rewinds; i++)
        {
            story.Back();
        }

        Assert.Equal(shown.Replace("  ", ""), story.View.Text);
        Assert.Equal(program, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal(partsShown, line.ShouldRewindCount);
        Assert.Equal(StoryFixture.CountersOfPosition(story.Stage), story.Counters);
    }

    [Theory]
    [InlineData(Stage.MoveNextType.Normal)]
    [InlineData(Stage.MoveNextType.PlayerSkip)]
    public void PlayAndSkipShowOnePartPerStepAndFillTheBacklogAlike(Stage.MoveNextType move)
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a1\na2"), story.Line("B", "b"), story.Line("C", "c1\nc2\nc3"), StoryFixture.Blank()));

        var steps = 0;
        while (story.Stage.DialogueHistory.Count < 3 && steps < 20)
        {
            story.Next(move);
            steps++;
        }

        // Two parts, one part, three parts, and the step that leaves the last line.
        Assert.Equal(7, steps);
        Assert.Equal(story.Stage.StartScreenplays!.Actions.OfType<DialogueAction>().Select(l => l.LanguageId), story.Stage.DialogueHistory.Select(h => h.LanguageId));
        // Stepping back onto the last line and on again passes it once more: it stays in the backlog once.
        story.Back();
        Assert.Equal("c1\nc2\nc3\n", story.View.Text);
        story.Next(move);
        Assert.Equal(3, story.Stage.DialogueHistory.Count);
    }

    // [A][B][a step without a line][C], played to C and stepped back: each rest point shows the backlog that play
    // left there, the step without a line included (B on screen and already in the backlog).
    [Theory]
    [InlineData(0, "C", "A,B")]
    [InlineData(1, "B", "A,B")]
    [InlineData(2, "B", "A")]
    [InlineData(3, "A", "")]
    public void ARewindGivesBackTheBacklogThatPlayLeftAtEachStep(int rewinds, string onScreen, string backlog)
    {
        var lines = new[] { story.Line("A", "A"), story.Line("B", "B"), story.Line("C", "C") };
        story.Load(StoryFixture.Play("S", lines[0], lines[1], StoryFixture.Blank(), lines[2], StoryFixture.Blank()));
        for (var i = 0; i < 4; i++)
        {
            story.Next();
        }

        for (var i = 0; i < rewinds; i++)
        {
            story.Back();
        }

        Assert.Equal(onScreen + "\n", story.View.Text);
        Assert.Equal(backlog, Backlog(lines));
        // Played on from there, every line reaches the backlog once, in order.
        while (story.Stage.CurrentTrack.HasNextProgram)
        {
            story.Next();
        }
        Assert.Equal("A,B,C", Backlog(lines));
    }

    [Theory]
    [InlineData(DialogueEndingAction.Operations.Enable, EventEnum.DialogueEnding_Enable, EventEnum.DialogueEnding_Disable)]
    [InlineData(DialogueEndingAction.Operations.Disable, EventEnum.DialogueEnding_Disable, EventEnum.DialogueEnding_Enable)]
    public void TheEndingActionFiresItsEventAndRewindFiresTheOther(DialogueEndingAction.Operations operation, EventEnum played, EventEnum rewound)
    {
        var fired = new List<EventEnum>();
        var events = story.Scope.Container.Resolve<EventManager>();
        events.Bind(EventEnum.DialogueEnding_Enable, _ => fired.Add(EventEnum.DialogueEnding_Enable));
        events.Bind(EventEnum.DialogueEnding_Disable, _ => fired.Add(EventEnum.DialogueEnding_Disable));
        var ending = new DialogueEndingAction { Name = "E", Guid = "E", Operation = operation };
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), ending, StoryFixture.Blank(), StoryFixture.Blank()));
        story.Next();

        story.Next();
        story.Back();

        Assert.Equal(new[] { played, rewound }, fired);
    }

    private string Backlog(DialogueAction[] lines) =>
        string.Join(",", story.Stage.DialogueHistory.Select(h => lines.Single(l => l.LanguageId == h.LanguageId).Name));
}
