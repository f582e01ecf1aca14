using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class StageManagerTests : IDisposable
{
    private readonly StoryFixture story = new();

    public void Dispose() => story.Dispose();

    [Fact]
    public void NothingMovesWhileNoStagePerforms()
    {
        story.Manager.MoveToNext();
        story.Manager.MoveToPrevious();
        story.Manager.RegisterMoveToNext();
        story.Manager.CheckRegisterMoveToNext();

        Assert.False(story.Manager.IsPerforming);
        Assert.Null(story.Manager.GetCurrentStageContext());
        Assert.DoesNotContain(story.Log, l => l.Level == Norvane.Engine.Logging.LogLevel.Exception);
    }

    [Fact]
    public void APerformingStageGivesItsLivePosition()
    {
        story.Load(StoryFixture.Play("S", StoryFixture.Blank()), "stage-7");

        Assert.True(story.Manager.IsPerforming);
        Assert.Same(story.Stage, story.Manager.CurrentStage);
        Assert.Same(story.Stage.StageContext, story.Manager.GetCurrentStageContext());
        Assert.Equal("stage-7", story.Stage.StageContext.StageId);
        Assert.Equal(Stage.PlayModes.Normal, story.Stage.PlayMode);
    }

    [Fact]
    public void ClicksDuringAMoveAreDroppedAndOneFollowUpRunsHoweverOftenRegistered()
    {
        var branch = StoryFixture.Play("A", story.Line("a", "a"), story.Line("b", "b"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", StoryFixture.Choice("C", (0, branch))));
        story.Click();
        Assert.NotNull(story.PendingChoice);

        story.Click();
        story.Click();
        story.Manager.RegisterMoveToNext();
        story.Manager.RegisterMoveToNext();
        story.Choose(0);
        story.Engine.Step();

        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
        Assert.Equal((2, 2, 0), story.Counters);
        story.Click();
        Assert.Equal(1, story.Stage.CurrentTrack.ProgramIndex);
    }

    [Fact]
    public void AFailedMoveLeavesLaterClicksTaken()
    {
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, StoryFixture.Play("A"))), story.Line("Y", "y"), StoryFixture.Blank()));
        story.DetachChoices();
        story.Manager.OnChoices += (_, _) => Task.FromException<int>(new InvalidOperationException("The view broke."));
        story.Click();

        story.Click();

        Assert.Contains(story.Log, l => l.Text.Contains("The view broke.", StringComparison.Ordinal));
        story.Click();
        Assert.Equal(2, story.Stage.CurrentTrack.ProgramIndex);
    }

    [Fact]
    public void TheManagersRewindStartsTheStagesRewind()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b"), StoryFixture.Blank()));
        story.Click();
        story.Click();

        story.Manager.MoveToPrevious();

        Assert.Equal(0, story.Stage.CurrentTrack.ProgramIndex);
    }
}
