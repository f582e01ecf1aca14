using Norvane.Engine.Backends.Headless;
using Norvane.Engine.Input;
using Norvane.Scripts.Input;
using Norvane.Scripts.Module.Stage;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Story;

public sealed class StageManagerInputTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly GameplayControlsManager controls;

    public StageManagerInputTests()
    {
        story.Manager.Initialize();
        controls = story.Scope.Container.Resolve<GameplayControlsManager>();
    }

    private ScriptedInput Device => story.Engine.Backend.Input;

    private int Program => story.Stage.CurrentTrack.ProgramIndex;

    public void Dispose() => story.Dispose();

    private void LoadLines(int count)
    {
        var actions = Enumerable.Range(0, count).Select(i => (BrisalNovel.Actions.ActionBase)story.Line($"L{i}", $"l{i}")).ToList();
        actions.Add(StoryFixture.Blank());
        story.Load(StoryFixture.Play("S", actions.ToArray()));
        controls.EnableAndDisableOthers(controls.GameplayControls.Gameplay);
    }

    private void Stroke(Key key)
    {
        Device.Stroke(key);
        story.Engine.Step(2);
    }

    [Fact]
    public void NextAndPreviousKeysMoveTheStoryOnlyWhileTheGameplayMapIsOn()
    {
        LoadLines(3);

        Stroke(Key.Space);
        Stroke(Key.RightArrow);
        Assert.Equal(1, Program);
        Stroke(Key.LeftArrow);
        Assert.Equal(0, Program);

        controls.EnableAndDisableOthers(controls.GameplayControls.UI);
        Stroke(Key.Space);
        Assert.Equal(0, Program);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(119.9f / 120f, false)]
    [InlineData(-1f, false)]
    public void OnlyAWholeWheelNotchUpwardsRewinds(float notches, bool rewinds)
    {
        LoadLines(3);
        story.Click();
        story.Click();

        Device.Scroll(notches);
        story.Engine.Step(2);

        Assert.Equal(rewinds ? 0 : 1, Program);
    }

    [Theory]
    [InlineData(PlayerSkipType.UnseenText, false, true, true)]
    [InlineData((PlayerSkipType)0, true, true, true)]
    [InlineData((PlayerSkipType)0, false, true, false)]
    [InlineData(PlayerSkipType.UnseenText, false, false, false)]
    public void HoldingSkipStartsSkipModeUnderItsConditions(PlayerSkipType settings, bool read, bool backlogClosed, bool skips)
    {
        Stage.GameSettings.PlayerSkipType = settings;
        if (read)
        {
            Stage.MaxStepsDic["S"] = 99;
        }
        LoadLines(20);
        story.Stage.HistoryState = !backlogClosed;

        Device.Press(Key.LeftCtrl);
        story.Engine.Step();

        Assert.Equal(skips, story.Stage.SkipState);
        Assert.Equal(skips ? "PlayerSkip" : "Gameplay", controls.InputActionMapsStack.First().Name);
        story.Engine.Step(10);
        Device.Release(Key.LeftCtrl);
        story.Engine.Step(2);
        // Releasing left Ctrl is one of the stops of the skip map.
        Assert.False(story.Stage.SkipState);
        Assert.Equal("Gameplay", controls.InputActionMapsStack.First().Name);
        Assert.Equal(skips, Program > 2);
    }

    [Fact]
    public void HoldingSkipDoesNothingWhileInputIsDisabled()
    {
        Stage.GameSettings.PlayerSkipType = PlayerSkipType.UnseenText;
        LoadLines(5);
        controls.DisableAll();
        // The key reaches the handler; the input lock still holds.
        controls.GameplayControls.Gameplay.Enable();
        Device.Press(Key.LeftCtrl);
        story.Engine.Step();

        Assert.False(story.Stage.SkipState);
    }

    [Fact]
    public void AnyKeyStopsSkipping()
    {
        Stage.GameSettings.PlayerSkipType = PlayerSkipType.UnseenText;
        LoadLines(40);
        Device.Stroke(Key.LeftCtrl);
        story.Engine.Step();
        Assert.True(story.Stage.SkipState);

        Stroke(Key.K);

        Assert.False(story.Stage.SkipState);
        var stopped = Program;
        story.Engine.Step(20);
        Assert.Equal(stopped, Program);
    }

    [Fact]
    public void ALanguageChangeResetsOnlyTheProgramStep()
    {
        story.Load(StoryFixture.Play("S", story.Line("A", "a1\na2"), StoryFixture.Blank()));
        story.Click();
        story.Click();
        Assert.Equal((2, 1, 1), story.Counters);

        Norvane.Scripts.Scope.GameLifetimeScope.RaiseLanguageChanged();

        Assert.Equal((2, 1, 0), story.Counters);
    }
}
