/*
 * Tests how the black transition screen and the demo story's stage changes interleave, both when a
 * new game starts and on the way back to the title. Event handlers record the state of the screen
 * at the moment an event fires, and the assertions then compare that record with the expected
 * order. Tasks advance as Finish steps the engine, so the order seen depends on frames and not on
 * real time.
 */
using Norvane.Engine.Tasks;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

/// <summary>The transition around the demo story: a new game behind it, and the menus' return to the title.</summary>
public sealed class TransitionStoryTests : IDisposable
{
    private readonly StoryFixture story = new();
    private readonly TransitionAnim transition;

    public TransitionStoryTests() => transition = story.Scope.Container.Resolve<TransitionAnim>();

    public void Dispose() => story.Dispose();

    [Fact]
    public void ANewGameSwapsTheStageWhileTheScreenIsBlackAndFiresStageLoadedOnceItHasFadedOut()
    {
        var background = transition.Background!;
        var events = story.Scope.Container.Resolve<EventManager>();
        var seen = new List<string>();
        // These strings are built when the event fires, so they freeze the alpha and flags of that
        // moment; reading them after Finish would show only the end state.
        events.Bind(EventEnum.Stage_Loading, _ => seen.Add($"loading {background.Color.A}"));
        events.Bind(EventEnum.Move_To_Next_Program, _ => seen.Add($"first move {background.GameObject.ActiveSelf} {background.Color.A}"));
        events.Bind(EventEnum.Stage_Loaded, _ => seen.Add($"loaded {background.GameObject.ActiveSelf} {transition.IsPlaying}"));

        Finish(story.Manager.LoadStage("demo"));

        // The first program begins while the black background still covers the screen.
        Assert.Equal(new[] { "loading 1", "first move True 1", "loaded False False" }, seen);
        Assert.True(story.Manager.IsPerforming);
        Assert.Empty(story.Errors);
    }

    [Fact]
    public void ReturningToTheTitleUnloadsTheStageBehindTheBlackScreenThenFadesOutByItself()
    {
        var background = transition.Background!;
        Finish(story.Manager.LoadStage("demo"));
        // No real alpha is -1, so the check for 1 below also fails if Unload_Stage never fires.
        var alphaAtUnload = -1f;
        story.Scope.Container.Resolve<EventManager>().Bind(EventEnum.Unload_Stage, _ => alphaAtUnload = background.Color.A);

        Finish(ReturnToTitle(story.Manager));

        Assert.Equal(1f, alphaAtUnload);
        Assert.False(story.Manager.IsPerforming);
        Assert.True(transition.IsPlaying);
        story.Engine.Step(62);
        Assert.False(transition.IsPlaying);
        Assert.False(background.GameObject.ActiveSelf);
    }

    // The menus' return to the title: the transition with its own fade-out, the unload once the screen is black.
    private async Task ReturnToTitle(StageManager stages)
    {
        // Play is held and awaited last, so the wait and the unload run while it is still under
        // way.
        var play = transition.Play(-1, true, 1f, -1f, true, false);
        await FrameTask.Delay(transition.StartWaitSeconds);
        await stages.FinishPerforming(false);
        await play;
    }

    /// <summary>
    /// Steps the engine until the task completes, with a cap of 2000 steps so a stuck task cannot
    /// loop here forever, then hands the task to Run.
    /// </summary>
    private void Finish(Task task)
    {
        for (var i = 0; i < 2000 && !task.IsCompleted; i++)
        {
            story.Engine.Step();
        }
        story.Engine.Run(task);
    }
}
