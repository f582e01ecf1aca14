/*
 * Checks when auto mode moves to the next program and when it switches itself off. Tests load a
 * few lines, turn AutoState on and step the engine with chosen frame lengths, so the elapsed time
 * can be added up by hand. Program reads the position reached, and a handler bound in the
 * constructor counts the events that report the end of auto.
 */
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Story;

public sealed class AutoTests : IDisposable
{
    private readonly StoryFixture story = new();
    private int autoEnds;

    public AutoTests()
    {
        story.Scope.Container.Resolve<EventManager>().Bind(EventEnum.Player_Auto_End, _ => autoEnds++);
    }

    public void Dispose() => story.Dispose();

    private int Program => story.Stage.CurrentTrack.ProgramIndex;

    [Fact]
    public void ACountThatReachesTheSettingMovesAndStartsAgain()
    {
        // GameSettings is static and outlives a test, so each test sets the value it needs before
        // loading.
        Stage.GameSettings.AutoElapseSeconds = 0.5f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b"), story.Line("C", "c"), StoryFixture.Blank()));
        story.Next();
        story.Stage.AutoState = true;

        // Two frames of 0.25 reach 0.5 and move. The next move takes two more, so the count
        // restarts at zero.
        story.Engine.Step(1, 0.25f);
        Assert.Equal(0, Program);
        story.Engine.Step(1, 0.25f);
        Assert.Equal(1, Program);
        story.Engine.Step(1, 0.25f);
        Assert.Equal(1, Program);
        story.Engine.Step(1, 0.25f);
        Assert.Equal(2, Program);
        Assert.True(story.Stage.AutoState);
    }

    [Fact]
    public void WithASettingOfZeroTheMoveComesInTheFirstFrameAfterThePlay()
    {
        Stage.GameSettings.AutoElapseSeconds = 0f;
        story.Load(StoryFixture.Play("S", story.Probe("P", playSeconds: 1f), story.Line("A", "a"), story.Line("B", "b"), StoryFixture.Blank()));
        story.Click();
        story.Stage.AutoState = true;

        // The probe plays for one second and is only half done, so even a setting of zero must not
        // move yet.
        story.Engine.Step(1, 0.5f);
        Assert.Equal(0, Program);
        // The play ends in the frame's update; its late update already moves.
        story.Engine.Step(1, 0.6f);
        Assert.Equal(1, Program);
    }

    [Fact]
    public void WhileInputIsDisabledTheCountStaysAtZero()
    {
        Stage.GameSettings.AutoElapseSeconds = 0.5f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b"), StoryFixture.Blank()));
        story.Next();
        var controls = story.Scope.Container.Resolve<GameplayControlsManager>();
        controls.EnableAndDisableOthers(controls.GameplayControls.Gameplay);
        story.Stage.AutoState = true;
        story.Engine.Step(1, 0.25f);

        controls.DisableAll();
        story.Engine.Step(10, 0.25f);
        Assert.Equal(0, Program);
        controls.Restore();
        // The 0.25 counted before the lock is gone. Had it been kept, this frame would reach 0.5
        // and move at once.
        story.Engine.Step(1, 0.25f);
        Assert.Equal(0, Program);
        story.Engine.Step(1, 0.25f);
        Assert.Equal(1, Program);
    }

    [Fact]
    public void ReachingAChoiceOrTheLastProgramSwitchesAutoOff()
    {
        Stage.GameSettings.AutoElapseSeconds = 0f;
        var a = StoryFixture.Play("A", story.Line("a", "a"), story.Line("b", "b"));
        story.Load(StoryFixture.Play("S", story.Line("Z", "z"), StoryFixture.Choice("C", (0, a))));
        story.Next();
        story.Stage.AutoState = true;
        // Drops ends told during the setup, so only the one caused by the choice is counted.
        autoEnds = 0;

        story.Engine.Step();
        Assert.NotNull(story.PendingChoice);
        story.Engine.Step(5);
        Assert.False(story.Stage.AutoState);
        // Told once for the end, not again for every frame that auto stays off.
        Assert.Equal(1, autoEnds);

        story.Choose(0);
        // The choice switched auto off, so it must be turned on again to reach the last program of
        // A, index 1.
        story.Stage.AutoState = true;
        story.Engine.Step(3);
        Assert.Equal(("A", 1), (story.Stage.CurrentTrack.Screenplays.Guid, Program));
        Assert.False(story.Stage.AutoState);
    }

    [Fact]
    public void AnEndSetFromOutsideIsToldOnceInTheNextFrameAndAStageThatStaysOffTellsNothingMore()
    {
        // Five seconds is far longer than the frames stepped here, so no move by the count can end
        // auto.
        Stage.GameSettings.AutoElapseSeconds = 5f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b"), StoryFixture.Blank()));
        story.Next();
        story.Engine.Step(3);
        autoEnds = 0;
        story.Engine.Step(10);
        Assert.Equal(0, autoEnds);

        // On and off again within one frame still ends a run that the view may show as on.
        story.Stage.AutoState = true;
        story.Stage.AutoState = false;
        story.Engine.Step();
        Assert.Equal(1, autoEnds);
        story.Stage.AutoState = true;
        story.Engine.Step(2);
        story.Stage.AutoState = false;
        // Four frames with auto off may add just one end, which brings the total to two.
        story.Engine.Step(4);
        Assert.Equal(2, autoEnds);
    }

    [Fact]
    public void ARewindSwitchesAutoOff()
    {
        Stage.GameSettings.AutoElapseSeconds = 5f;
        story.Load(StoryFixture.Play("S", story.Line("A", "a"), story.Line("B", "b"), story.Line("C", "c"), StoryFixture.Blank()));
        story.Next();
        story.Next();
        story.Stage.AutoState = true;

        // Two moves came before, so there is a program to step back to.
        story.Back();

        Assert.False(story.Stage.AutoState);
    }
}
