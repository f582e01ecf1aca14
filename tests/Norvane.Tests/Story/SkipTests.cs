using BrisalNovel.Actions.Flow;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

public sealed class SkipTests : IDisposable
{
    private const PlayerSkipType Unseen = PlayerSkipType.UnseenText;
    private const PlayerSkipType Choices = PlayerSkipType.AfterChoices;
    private const PlayerSkipType Transitions = PlayerSkipType.Transitions;

    private readonly StoryFixture story = new();
    private readonly List<string> skipEvents = new();

    public SkipTests()
    {
        var events = story.Scope.Container.Resolve<EventManager>();
        events.Bind(EventEnum.Player_Skip_Begin, _ => skipEvents.Add("begin"));
        events.Bind(EventEnum.Player_Skip_Stop, _ => skipEvents.Add("stop"));
    }

    public void Dispose() => story.Dispose();

    // The story: S = [l0] [transition flag, l1] [l2] [choice → A], A = [a0] [a1] [blank].
    public static TheoryData<PlayerSkipType, bool, int, string> Rules => new()
    {
        // settings, programs read before, step limit, where the skip ends (screenplay:program)
        { 0, false, -1, "S:0" },
        { Unseen, false, -1, "S:1" },
        { Unseen | Transitions, false, -1, "A:0" },
        { Unseen | Transitions | Choices, false, -1, "A:2" },
        { Unseen | Transitions | Choices, false, 0, "A:2" },
        { 0, true, -1, "S:1" },
        { Choices, true, -1, "S:1" },
        { Transitions, true, -1, "A:0" },
        { Transitions | Choices, true, -1, "A:2" },
        // A limit of n makes n + 1 moves.
        { Unseen | Transitions | Choices, false, 1, "S:1" },
        // The limit reached on a choice still enters the chosen branch.
        { Unseen | Transitions | Choices, false, 3, "A:0" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void SkipStopsByTheSettingsAndWhatEachMoveMet(PlayerSkipType settings, bool read, int steps, string ends)
    {
        var settingsRecord = Stage.GameSettings;
        settingsRecord.PlayerSkipType = settings;
        if (read)
        {
            Stage.MaxStepsDic["S"] = 99;
            Stage.MaxStepsDic["A"] = 99;
        }
        var a = StoryFixture.Play("A", story.Line("a0", "a0"), story.Line("a1", "a1"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", story.Line("l0", "l0"), new TransitionFlagAction { Name = "t", Guid = "t" }, story.Line("l1", "l1"),
            story.Line("l2", "l2"), StoryFixture.Choice("C", (0, a))));
        story.Answers.Enqueue(0);

        story.Stage.SkipState = true;
        story.Settle(story.Stage.PlayerSkip(steps));
        story.Engine.Step();

        var track = story.Stage.CurrentTrack;
        Assert.Equal(ends, $"{track.Screenplays.Guid}:{track.ProgramIndex}");
        Assert.False(story.Stage.SkipState);
        Assert.Equal(new[] { "begin", "stop" }, skipEvents);
        Assert.StartsWith("ff l0", story.View.Calls[0], StringComparison.Ordinal);
        Assert.Equal(StoryFixture.CountersOfPosition(story.Stage), story.Counters);
    }

    [Fact]
    public void TheLoopWaitsForAChoiceAndClearingTheStateEndsItAfterTheMoveUnderWay()
    {
        Stage.GameSettings.PlayerSkipType = Unseen | Choices;
        var a = StoryFixture.Play("A", story.Line("a0", "a0"), story.Line("a1", "a1"), StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", story.Line("l0", "l0"), StoryFixture.Choice("C", (0, a), (1, a))));
        story.Stage.AutoState = true;
        story.Stage.SkipState = true;

        var loop = story.Stage.PlayerSkip(-1);
        // A second start while the loop runs leaves that loop in charge.
        var second = story.Stage.PlayerSkip(-1);
        story.Engine.Step(30);

        Assert.True(second.IsCompleted);
        Assert.False(story.Stage.AutoState);
        Assert.NotNull(story.PendingChoice);
        Assert.False(loop.IsCompleted);
        story.Choose(1);
        story.Stage.SkipState = false;
        story.Settle(loop);

        Assert.Equal("A:0", $"{story.Stage.CurrentTrack.Screenplays.Guid}:{story.Stage.CurrentTrack.ProgramIndex}");
        Assert.Equal(new[] { 1 }, story.Stage.StageContext.BranchOptionIndex);
        Assert.Equal(new[] { "begin", "stop" }, skipEvents);
    }
}
