/*
 * Plays small stories through the fixture to check how a choice is offered, answered, rewound and
 * returned to. A choice is a program of its own: moving onto it prompts the view, and the answer
 * pushes the chosen screenplay as a new track, whose first program is entered by a follow-up move.
 * Going back from that program, or reaching a return action, pops the track again. The tests
 * compare the position, the counters, the recorded branch indices and the event order, which all
 * have to agree after each of these steps. Answers queued in the fixture are used as prompts
 * appear; without one the choice stays pending until Choose is called.
 */
using BrisalNovel;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class BranchTests : IDisposable
{
    /// <summary>
    /// Event numbers as story.Events records them. Whole sequences are compared, so an extra,
    /// missing or reordered event fails a test.
    /// </summary>
    private const int NextProgram = 9;
    private const int PreviousProgram = 10;
    private const int ChooseStart = 12;
    private const int NextEnd = 16;
    private const int PreviousEnd = 17;

    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void AChoiceWaitsForThePlayerThenItsBranchIsEnteredByOneFollowUp()
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Blank());
        var b = StoryFixture.Play("B", story.Line("b", "b"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, a), (1, b)), StoryFixture.Blank()));
        story.Next();
        // Drops the events of the move onto z, so the lists below start with the move onto the
        // choice.
        story.Events.Clear();

        story.Click();
        Assert.NotNull(story.PendingChoice);
        Assert.Equal(new[] { NextProgram, ChooseStart }, story.Events);
        Assert.Equal(new[] { 0, 1 }, story.Offered.Select(o => o.BranchIndex));
        // Clicks while the choice waits are dropped, by the manager and by the stage itself.
        story.Click();
        Assert.True(story.Stage.PlayerMoveToNext().IsCompleted);
        // The first number counts moves, the second programs, the third the line inside a
        // multi-line program, from 0. Here z and the choice make two moves over two programs, and
        // the dropped clicks add nothing.
        Assert.Equal((2, 2, 0), story.Counters);

        story.Choose(1);

        // NextEnd comes only once, after the branch's first program: the move onto the choice and
        // the follow-up into the branch end as one step for the listeners.
        Assert.Equal(new[] { NextProgram, ChooseStart, NextProgram, NextEnd }, story.Events);
        Assert.Equal(new[] { 1 }, story.Stage.StageContext.BranchOptionIndex);
        Assert.Same(b, story.Stage.CurrentTrack.Screenplays);
        Assert.Equal((3, 3, 0), story.Counters);
        Assert.Equal("b\n", story.View.Text);
        story.Click();
        Assert.Equal(1, story.Stage.CurrentTrack.ProgramIndex);
    }

    [Fact]
    public void TheMoveOntoAChoiceReportsABranchOnlyOnceChosen()
    {
        // The option's index is 4 although it is the only entry, so the test can tell a recorded
        // branch index from a list position.
        var a = StoryFixture.Play("A", story.Line("a", "a"));
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (4, a)), StoryFixture.Blank()));
        story.Next();

        // Calls the stage's core move directly instead of clicking, so the follow-up is only
        // registered and the state between the two moves can be inspected.
        var move = story.Stage.MoveToNextCore(Stage.MoveNextType.Normal);
        story.Engine.Step(5);
        Assert.False(move.IsCompleted);
        story.Choose(4);

        Assert.Equal(Stage.ReceiptType.Branch, story.Settle(move));
        Assert.Equal(new[] { 4 }, story.Stage.StageContext.BranchOptionIndex);
        // The child track waits before its first program for the registered follow-up.
        Assert.Equal(-1, story.Stage.CurrentTrack.ProgramIndex);
        // Runs the registered follow-up, which takes the child track from index -1 to its first
        // program. Without this call the branch would stay unopened.
        story.Manager.CheckRegisterMoveToNext();
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal(StoryFixture.CountersOfPosition(story.Stage), story.Counters);
    }

    [Fact]
    public void RewindingTheFirstProgramOfABranchReturnsBeforeTheChoice()
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, a)), StoryFixture.Blank()));
        story.Answers.Enqueue(0);
        story.Next();
        story.Click();
        // Three moves over three programs: z, the choice and the branch's a.
        Assert.Equal((3, 3, 0), story.Counters);
        story.Events.Clear();

        story.Back();

        Assert.Single(story.Stage.Tracks);
        Assert.Empty(story.Stage.StageContext.BranchOptionIndex);
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal((1, 1, 0), story.Counters);
        // Two programs are left, a and then the choice, but the step back ends once. That takes
        // the counters from 3 to 1 and avoids stopping on the choice itself.
        Assert.Equal(new[] { PreviousProgram, PreviousProgram, PreviousEnd }, story.Events);
        Assert.Equal("z\n", story.View.Text);
        Assert.Empty(story.Stage.DialogueHistory);
    }

    [Fact]
    public void ABranchReturnPopsTheBranchAndOffersTheChoiceAgain()
    {
        var probe = story.Probe("p");
        var a = StoryFixture.Play("A", story.Line("a1", "x\ny"), story.Line("a2", "a2"), probe, StoryFixture.Return());
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, a)), StoryFixture.Blank()));
        story.Answers.Enqueue(0);
        story.Next();
        story.Click();
        story.Click();
        story.Click();
        // The five moves are z, the choice, x, y and a2. They cover only four programs, because x
        // and y are lines of the same one.
        Assert.Equal((5, 4, 0), story.Counters);
        story.Events.Clear();

        // Four moves over three programs in the branch, the last onto the return.
        story.Click();

        Assert.NotNull(story.PendingChoice);
        Assert.Single(story.Stage.Tracks);
        Assert.Empty(story.Stage.StageContext.BranchOptionIndex);
        Assert.Equal(1, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal((2, 2, 0), story.Counters);
        // The move onto the return, the step back out of the branch, its end, and then the choice
        // entered anew. The choice is therefore asked by an ordinary forward move after the
        // rewind, which leaves the counters at 2 for z and the choice.
        Assert.Equal(new[] { NextProgram, PreviousProgram, NextEnd, NextProgram, ChooseStart }, story.Events);
        // The return's program is left: its source given back, its exit steps run, the branch's lines off the
        // dialogue stack.
        Assert.Contains("exit", story.VerbsOf("p"));
        // Token throws on a disposed CancellationTokenSource, which makes the disposal visible
        // from outside.
        Assert.Throws<ObjectDisposedException>(() => probe.LastSource!.Token);
        Assert.Equal("Z", story.Stage.PeekDialogueAction()!.Name);
    }

    [Fact]
    public void AfterABranchReturnTheLineBeforeTheChoiceIsTheOneBelowTheNextBranch()
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Return());
        var b = StoryFixture.Play("B", story.Line("b", "b"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", story.Line("Y", "y"), story.Line("Z", "z"), StoryFixture.Choice("C", (0, a), (1, b))));
        // The first prompt takes 0 and enters A; the prompt repeated after A's return takes 1 and
        // enters B.
        story.Answers.Enqueue(0);
        story.Answers.Enqueue(1);
        story.Next();
        story.Next();
        story.Click();
        story.Click();
        Assert.Equal("b\n", story.View.Text);

        story.Back();

        Assert.Equal("z\n", story.View.Text);
        // Z has to be on top of the dialogue stack again. An entry left over from A, or one popped
        // too many by the return, would show here as another name.
        Assert.Equal("Z", story.Stage.PeekDialogueAction()!.Name);
        Assert.Equal(StoryFixture.CountersOfPosition(story.Stage), story.Counters);
    }

    [Fact]
    public void ABranchReturnWithoutAParentOnlyWarns()
    {
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Return(), StoryFixture.Blank()));
        story.Next();

        story.Next();

        Assert.Contains("There is no parent track", story.Warnings);
        // With no track to pop, the return still counts as a program that was entered, so the
        // second move stands.
        Assert.Equal((2, 2, 0), story.Counters);
    }

    [Fact]
    public void AChoiceThatOpensTheStoryCanBeLeftBackwardAndIsOfferedAgain()
    {
        // The choice is the first program, so there is no earlier line to step back to, and
        // leaving the branch has to end before the start of the track.
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", StoryFixture.Choice("C", (0, a)), story.Line("t", "t"), StoryFixture.Blank()));
        story.Answers.Enqueue(0);
        story.Click();
        Assert.Equal((2, 2, 0), story.Counters);

        story.Back();

        // Index -1 is the position before the first program. The counters are back at zero, and
        // the next click enters the choice as if for the first time.
        Assert.Equal(-1, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal((0, 0, 0), story.Counters);
        story.Click();
        Assert.NotNull(story.PendingChoice);
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal((1, 1, 0), story.Counters);
    }

    [Fact]
    public void ABranchReturnToAChoiceThatOpensTheStoryOffersItAgain()
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Return());
        story.Load(StoryFixture.Play("S", StoryFixture.Choice("C", (0, a)), story.Line("t", "t"), StoryFixture.Blank()));
        story.Answers.Enqueue(0);
        story.Click();

        // Moves from a onto the return. The rewind goes to index -1 and the forward move that
        // follows enters the choice again, so the counters end at 1.
        story.Click();

        Assert.NotNull(story.PendingChoice);
        Assert.True(story.Stage.CurrentTrack.CurrentProgram!.IsBranch);
        Assert.Equal((1, 1, 0), story.Counters);
    }

    [Fact]
    public void LeavingABranchBackwardOntoAMultiLineLineCountsItsLines()
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", story.Line("Y", "y"), story.Line("Z", "z1\nz2\nz3"), StoryFixture.Choice("C", (0, a)), StoryFixture.Blank()));
        story.Answers.Enqueue(0);
        // Four moves reach z3: y, then the three lines of Z, which share one program.
        for (var i = 0; i < 4; i++)
        {
            story.Next();
        }
        story.Click();

        story.Back();
        // Leaving the branch lands on the last line of Z, not on its first. Four moves, two
        // programs and line index 2 have to be restored together; counting Z as a single move
        // would give 2 for the first number.
        Assert.Equal((4, 2, 2), story.Counters);
        story.Back();

        // The next step back stays inside Z and takes off one line, so the program count remains
        // 2.
        Assert.Equal((3, 2, 1), story.Counters);
        Assert.Equal("z1\nz2\n", story.View.Text);
    }

    [Fact]
    public void RewindingWhileAChoiceWaitsCancelsItWithoutAnAnswer()
    {
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, StoryFixture.Play("A"))), StoryFixture.Blank()));
        story.Next();
        story.Click();
        Assert.NotNull(story.PendingChoice);

        // Going back has to end the pending prompt itself, since no answer will arrive; no track
        // is pushed and no index recorded.
        story.Back();

        Assert.Single(story.Stage.Tracks);
        Assert.Empty(story.Stage.StageContext.BranchOptionIndex);
        Assert.Equal((1, 1, 0), story.Counters);
        story.Click();
        // The cancelled prompt leaves nothing behind that blocks the next click: the choice is
        // entered again.
        Assert.Equal(1, story.Stage.CurrentTrack.ProgramIndex);
    }

    // A choice with nothing to offer asks nothing: it is logged, and the next click goes on past it.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AChoiceWithNothingToOfferIsLoggedAndTheStoryGoesOnPastIt(bool everyOptionHidden)
    {
        var a = StoryFixture.Play("A", story.Line("a", "a"));
        var choice = everyOptionHidden ? StoryFixture.Choice("C", (0, a)) : StoryFixture.Choice("C");
        // The flag is not set in this story, so the condition hides the option. With no options at
        // all the loop has nothing to do, and both rows reach the same case.
        choice.BranchInfos.ForEach(o => o.DisplayCondition = BranchDisplayCondition.Mainline_ContactEveryoneByMyself);
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), choice, story.Line("after", "after"), StoryFixture.Blank()));
        story.Next();

        story.Click();
        story.Engine.Step();

        Assert.Null(story.PendingChoice);
        Assert.Contains(story.Errors, e => e.Contains("C has no option to offer", StringComparison.Ordinal));
        // The story rests on the choice's program instead of jumping ahead by itself, and it takes
        // another click to go on.
        Assert.Same(choice, story.Stage.CurrentTrack.CurrentProgram!.Actions[0]);
        story.Click();
        Assert.Equal("after\n", story.View.Text);
        Assert.Empty(story.Stage.StageContext.BranchOptionIndex);
    }

    [Fact]
    public void AChoiceNobodyListensToIsLoggedAndAskedOnceAViewListens()
    {
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, StoryFixture.Play("A", story.Line("A1", "a1")))), StoryFixture.Blank()));
        story.DetachChoices();
        story.Next();
        story.Click();
        story.Engine.Step(3);

        Assert.Contains(story.Errors, e => e.StartsWith("No view answers the choice prompt of C", StringComparison.Ordinal));
        // The program is still playing after three frames without a listener, so the prompt is
        // waiting and can be put once a view attaches.
        Assert.True(story.Stage.CurrentTrack.IsPlaying);
        story.AttachChoices();
        story.Engine.Step();
        story.Choose(0);
        story.Engine.Step();

        Assert.Equal("a1\n", story.View.Text);
        Assert.Equal(new List<int> { 0 }, story.Stage.StageContext.BranchOptionIndex);
    }

    [Fact]
    public void AChoiceNobodyListensToEndsWithoutAnswerWhenRewound()
    {
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, StoryFixture.Play("A"))), StoryFixture.Blank()));
        story.DetachChoices();
        story.Next();
        story.Click();

        // Here no view was ever prompted, so the rewind has to end the waiting program without
        // help from one.
        story.Back();

        Assert.False(story.Stage.CurrentTrack.IsPlaying);
        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Single(story.Stage.Tracks);
    }

    [Theory]
    [InlineData(5)]
    // The hidden option's index is no answer either: only what was offered counts.
    [InlineData(1)]
    public void AnAnswerThatIsNoneOfTheOfferedOptionsIsLoggedAndAskedAgain(int wrong)
    {
        var hidden = new BranchInfo { BranchIndex = 1, DisplayCondition = BranchDisplayCondition.Mainline_ContactEveryoneByMyself, Screenplays = StoryFixture.Play("B") };
        var choice = StoryFixture.Choice("C", (0, StoryFixture.Play("A", story.Line("A1", "a1"))));
        choice.BranchInfos.Add(hidden);
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), choice, StoryFixture.Blank()));
        // The wrong answer is queued for the first prompt only. When the choice is asked again the
        // queue is empty, so it stays pending until Choose(0).
        story.Answers.Enqueue(wrong);
        story.Next();
        story.Click();
        story.Engine.Step(2);

        Assert.Contains(story.Errors, e => e.StartsWith($"The answer {wrong} is the branch index of no offered option", StringComparison.Ordinal));
        Assert.NotNull(story.PendingChoice);
        story.Choose(0);
        story.Engine.Step();

        Assert.Equal("a1\n", story.View.Text);
        // The rejected answer must not be recorded, or the list would no longer fit the tracks.
        Assert.Equal(new List<int> { 0 }, story.Stage.StageContext.BranchOptionIndex);
    }

    [Fact]
    public void AChoiceReachedWhileSkippingStopsTheSkipThroughTheView()
    {
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, StoryFixture.Play("A"))), StoryFixture.Blank()));
        story.Next();
        story.Stage.SkipState = true;
        story.Click();

        Assert.Equal(1, story.View.SkipStops);
        story.Stage.SkipState = false;
        story.Click();
        // The second click, with the skip already off, must not ask the view to stop it again.
        Assert.Equal(1, story.View.SkipStops);
    }
}
