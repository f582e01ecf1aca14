/*
 * Checks how a stage's cursor moves through its programs: which line a step forward or back shows,
 * which receipt and events it yields, and how the counters follow. Each test loads a small
 * screenplay through the fixture, moves, then reads the counters, the events or the calls the view
 * received. By the expected values, the counters hold the moves in effect, the programs entered
 * and the extra lines shown in the current program. A blank often closes the screenplay because a
 * move on the last program fails, even with lines left.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Flow;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class CursorTests : IDisposable
{
    /// <summary>
    /// Ids as recorded in story.Events. Entering a program forward records 9 then 16, a further
    /// line of the same program just 16; the way back uses 10 and 17 likewise.
    /// </summary>
    private const int NextProgram = 9;
    private const int PreviousProgram = 10;
    private const int NextEnd = 16;
    private const int PreviousEnd = 17;

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void TheFirstMoveEntersAndPlaysTheFirstProgram()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), StoryFixture.Blank()));

        Assert.Equal(Stage.ReceiptType.Normal, story.Next());

        Assert.Equal((1, 1, 0), story.Counters);
        Assert.Equal(new[] { NextProgram, NextEnd }, story.Events);
        Assert.Equal("a\n", story.View.Text);
        Assert.Equal(1, Stage.MaxStepsDic["S"]);
    }

    [Fact]
    public void AMultiLineLineShowsOneMoreLinePerMove()
    {
        // The two spaces before B are dropped when the text is split, and each piece keeps a
        // closing line break.
        story.Load(StoryFixture.Play("S", story.Line("L", "A\n  B\nC"), story.Line("M", "m"), StoryFixture.Blank()));

        var counters = new List<(int, int, int)>();
        for (var i = 0; i < 4; i++)
        {
            story.Next();
            counters.Add(story.Counters);
        }

        Assert.Equal(new[] { (1, 1, 0), (2, 1, 1), (3, 1, 2), (4, 2, 0) }, counters);
        Assert.Equal(new[] { "play L 0", "play L 1 append", "play L 2 append", "play M 0" }, story.View.Calls);
        Assert.Equal(new[] { NextProgram, NextEnd, NextEnd, NextEnd, NextProgram, NextEnd }, story.Events);
        Assert.Equal(new[] { "A\n", "B\n", "C\n" }, ((DialogueAction)story.Stage.CurrentTrack.Programs[0].BreakAction).Contents);
        Assert.Equal(4, Stage.MaxStepsDic["S"]);
    }

    [Fact]
    public void RewindingAMultiLineLineTakesBackOneLineAtATimeThenTheProgram()
    {
        var zero = story.Line("Z", "zero");
        story.Load(StoryFixture.Play("S", zero, story.Line("L", "A\nB\nC"), StoryFixture.Blank()));
        for (var i = 0; i < 4; i++)
        {
            story.Next();
        }
        story.Events.Clear();

        var texts = new List<string>();
        var counters = new List<(int, int, int)>();
        for (var i = 0; i < 3; i++)
        {
            story.Back();
            texts.Add(story.View.Text);
            counters.Add(story.Counters);
        }

        // The first two steps back take C and then B away, each with a lone end event. The third
        // leaves L, so it also records the program event, and the text of the program before
        // returns.
        Assert.Equal(new[] { "A\nB\n", "A\n", "zero\n" }, texts);
        Assert.Equal(new[] { (3, 2, 1), (2, 2, 0), (1, 1, 0) }, counters);
        Assert.Equal(new[] { PreviousEnd, PreviousEnd, PreviousProgram, PreviousEnd }, story.Events);
        Assert.Same(zero, story.Stage.PeekDialogueAction());
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
    }

    [Fact]
    public void ALineTakenBackAfterSteppingBackOntoItIsShownAgainByTheNextMove()
    {
        // Five moves read z, A, B, C and the first blank. Two steps back then undo the blank and
        // line C, so the cursor rests inside L at (3, 2, 1).
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), story.Line("L", "A\nB\nC"), StoryFixture.Blank(), StoryFixture.Blank()));
        for (var i = 0; i < 5; i++)
        {
            story.Next();
        }
        story.Back();
        story.Back();
        Assert.Equal((3, 2, 1), story.Counters);
        story.View.Calls.Clear();

        story.Next();

        Assert.Equal(new[] { "play L 2 append" }, story.View.Calls);
        Assert.Equal((4, 2, 2), story.Counters);
        Assert.Equal(1, story.Stage.CurrentTrack.ProgramIndex);
    }

    [Fact]
    public void AMoveWhileTheProgramPlaysOnlyFinishesIt()
    {
        story.View.RevealSeconds = 3f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), StoryFixture.Blank()));
        story.Next();
        story.Events.Clear();
        Assert.Equal(1, story.View.Revealing);

        // This move is spent on ending the reveal: no counter changes and no event is recorded,
        // and the move after it is the one that reaches the blank.
        Assert.Equal(Stage.ReceiptType.SkipToEnd, story.Next());

        Assert.Equal(0, story.View.Revealing);
        Assert.Equal((1, 1, 0), story.Counters);
        Assert.Empty(story.Events);
        Assert.Equal(Stage.ReceiptType.Normal, story.Next());
    }

    [Fact]
    public void OnTheLastProgramAMoveDoesNothingAtAll()
    {
        story.View.RevealSeconds = 3f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a\nb")));
        story.Next();

        // Unlike on an earlier program, the failed move does not even finish the reveal, so
        // Revealing stays 1.
        Assert.Equal(Stage.ReceiptType.Failed, story.Next());

        Assert.Equal(1, story.View.Revealing);
        // At 60 frames a second, 200 frames outlast the 3 second reveal, yet the move still fails
        // and line b stays unshown.
        story.Engine.Step(200);
        Assert.Equal(Stage.ReceiptType.Failed, story.Next());
        Assert.Equal("a\n", story.View.Text);
        Assert.Equal((1, 1, 0), story.Counters);
    }

    [Fact]
    public void AProgramWithATransitionFlagReportsATransitionOnceNothingWantsToPlayAgain()
    {
        // The cut gives A, then a flag with B, then a flag with a blank, then a blank. The second
        // move shows b1 and is Normal since b2 is still to come; the third shows b2 and the fourth
        // plays the flagged blank, so both report Transition.
        story.Load(StoryFixture.Play("S",
            story.Line("A", "a"), new TransitionFlagAction(), story.Line("B", "b1\nb2"), new TransitionFlagAction(), StoryFixture.Blank(), StoryFixture.Blank()));

        var receipts = Enumerable.Range(0, 4).Select(_ => story.Next()).ToList();

        Assert.Equal(
            new[] { Stage.ReceiptType.Normal, Stage.ReceiptType.Normal, Stage.ReceiptType.Transition, Stage.ReceiptType.Transition },
            receipts);
    }

    [Fact]
    public void AnUnknownMoveTypeIsAnErrorAfterTheMoveIsCounted()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), StoryFixture.Blank()));

        // The counters already stand at (1, 1, 0) when the exception arrives, so a caller that
        // catches it must not take the move as undone.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => story.Next((Stage.MoveNextType)7));

        Assert.Equal("moveNextType", error.ParamName);
        Assert.Equal((1, 1, 0), story.Counters);
    }

    [Fact]
    public void FastForwardMovesShowLinesAtOnce()
    {
        story.View.RevealSeconds = 3f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a1\na2"), StoryFixture.Blank()));

        story.Next(Stage.MoveNextType.PlayerSkip);
        story.Next(Stage.MoveNextType.LoadArchive);

        Assert.Equal(new[] { "ff A 0", "ff A 1 append" }, story.View.Calls);
        Assert.Equal(0, story.View.Revealing);
        Assert.Equal((2, 1, 1), story.Counters);
    }

    [Fact]
    public void TheVeryBeginningCannotBeRewound()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a1\na2"), StoryFixture.Blank()));
        story.Next();
        story.Next();
        story.Events.Clear();

        // Program 0 has nothing before it, so even its second line is kept; the step ends in a
        // warning, with no event and no counter changed.
        story.Back();

        Assert.Equal("a1\na2\n", story.View.Text);
        Assert.Equal((2, 1, 1), story.Counters);
        Assert.Empty(story.Events);
        Assert.Contains("No more programs to rewind", story.Warnings);
    }

    [Fact]
    public void ARewindWaitsForThePlayingProgramAndASecondOneMeanwhileIsDropped()
    {
        story.Load(StoryFixture.Play("S",
            story.Line("A", "a"), new ProbeAction("slow", story.Journal) { PlaySeconds = 1f, Stubborn = true }, StoryFixture.Blank(), StoryFixture.Blank()));
        story.Next();
        story.Next();

        // Neither task is awaited here. The first stays pending until the probe has played out;
        // the second finds a rewind under way and completes at once without effect.
        var first = story.Stage.MoveToPrevious();
        var second = story.Stage.MoveToPrevious();
        Assert.True(second.IsCompleted);
        Assert.False(first.IsCompleted);
        story.Settle(first);

        Assert.Equal(new[] { "enter", "play", "played", "rewind", "exit" }, story.VerbsOf("slow"));
        Assert.Equal((1, 1, 0), story.Counters);
    }

    [Fact]
    public void AFailingRewindLeavesLaterRewindsTaken()
    {
        var broken = new ProbeAction("broken", story.Journal) { RewindFailure = new InvalidOperationException("stuck") };
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), broken, story.Line("B", "b"), StoryFixture.Blank()));
        story.Next();
        story.Next();

        // The exception reaches the caller and the cursor stays on program 1. The next Back gets
        // through to 0, so a failed rewind does not leave the stage counting as still rewinding,
        // which would drop later ones.
        Assert.Throws<InvalidOperationException>(() => story.Back());

        Assert.False(broken.IsPlaying);
        Assert.Equal(1, story.Stage.CurrentTrack.ProgramIndex);
        story.Back();
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
    }

    // How many rewinds a break action absorbs decides what one step back undoes.
    public static TheoryData<string, bool, int> RewindCounts => new()
    {
        // break kind, whether the other action of its program is rewound, program index after the step
        { "two-line dialogue", false, 1 },
        { "one-line dialogue", true, 0 },
        { "blank", true, 0 },
        { "single branch", false, 0 },
        { "choice", false, 0 },
    };

    /// <summary>
    /// Each case plays the program made of probe x and the break action, then takes one step back.
    /// With two lines shown, l2 alone goes and the index stays 1; a one-line dialogue or a blank
    /// takes x back with it; a single branch or a choice moves to index 0 without rewinding x.
    /// </summary>
    [Theory]
    [MemberData(nameof(RewindCounts))]
    public void TheBreakActionsRewindCountDecidesWhatAStepBackUndoes(string kind, bool rewoundProgram, int programIndex)
    {
        ActionBase breakAction = kind switch
        {
            "two-line dialogue" => story.Line("L", "l1\nl2"),
            "one-line dialogue" => story.Line("L", "l1"),
            "blank" => StoryFixture.Blank(),
            "single branch" => new SingleBranchAction(),
            _ => StoryFixture.Choice("choice", (0, StoryFixture.Play("C"))),
        };
        story.Answers.Enqueue(0);
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), story.Probe("x"), breakAction, StoryFixture.Blank()));
        story.Next();
        story.Next();
        if (kind == "two-line dialogue")
        {
            story.Next();
        }

        story.Back();

        Assert.Equal(rewoundProgram, story.VerbsOf("x").Contains("rewind"));
        Assert.Equal(programIndex, story.Stage.CurrentTrack.ProgramIndex);
        // The expected counters are worked out from the stage's position, so one check fits all
        // the rows.
        Assert.Equal(StoryFixture.CountersOfPosition(story.Stage), story.Counters);
    }

    [Fact]
    public void ABlankStepCountsOneRewindOncePlayedAndNoneOnceRewound()
    {
        var blank = StoryFixture.Blank();
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), blank, StoryFixture.Blank()));
        // The count follows the state of the action: 0 before it has played, 1 once played, and 0
        // again after the rewind.
        Assert.Equal(0, blank.ShouldRewindCount);

        story.Next();
        story.Next();
        Assert.Equal(1, blank.ShouldRewindCount);

        story.Back();
        Assert.Equal(0, blank.ShouldRewindCount);
    }

    [Fact]
    public void NextProgramHasPassedThroughOnceReadFurther()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b"), StoryFixture.Blank()));
        story.Next();
        // B has not been read yet. After moving onto B and back, the cursor stands on A again, but
        // the property still tells that B was reached.
        Assert.False(story.Stage.NextProgramHasPassedThrough);

        story.Next();
        story.Back();

        Assert.True(story.Stage.NextProgramHasPassedThrough);
    }
}
