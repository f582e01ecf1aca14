/*
 * Fires the crown scene's bus events at a scene made from its template and reads back the close-up
 * number, the active eyes, the decoration and whether an entry animation ran. The chosen character
 * is static on CG_310050 and outlives a scene object, so it is cleared before and after each test.
 * One test walks a table of events, one makes the scene again after a choice, and one checks when
 * a choice is not recorded or is forgotten. Ins and Eyes both use the order KVO, WZR, DQA.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.CG;
using Norvane.Scripts.Module.Event;
using Norvane.Tests.Menus;
using EngineAnimation = Norvane.Engine.Animation.Animation;

namespace Norvane.Tests.SceneScripts;

/// <summary>The crown-giving scene on its shipped template, driven by the bus events the screenplay raises.</summary>
public sealed class CrownSceneTests : SceneScriptFixture, IDisposable
{
    private readonly EventManager events;

    public CrownSceneTests()
    {
        events = Scope.Container.Resolve<EventManager>();
        // A choice left over from another test would make the next scene open on that close-up
        // instead of playing its opening.
        CG_310050.ClearSelectedCharacter();
    }

    /// <summary>
    /// The explicit implementation is what the test runner reaches through IDisposable. The inner
    /// Dispose() is not a recursion: an explicit member cannot be called by its simple name, so the
    /// call goes to the inherited method.
    /// </summary>
    void IDisposable.Dispose()
    {
        CG_310050.ClearSelectedCharacter();
        Dispose();
    }

    [Fact]
    public void EventsShowClearAndDecorateTheCloseUpsInArrivalOrder()
    {
        var scene = Make("cg_crown").GetComponent<CG_310050>()!;
        Engine.Step();
        Assert.True(scene.BGAnimation!.IsPlaying);
        Engine.Until(() => !scene.BGAnimation.IsPlaying);
        Assert.Equal(1f, scene.BGSprite!.Color.A);

        // (event, argument, close-up shown after it, eyes shown KVO/WZR/DQA, whether an In animation ran)
        var cases = new (EventEnum Event, string Argument, int Showing, string Eyes, bool Started)[]
        {
            (EventEnum.CG310050_Give_Crown_To_Someone, "2", 2, "010", true),
            (EventEnum.CG310050_Give_Crown_To_Someone, "2|1", 2, "010", false),
            (EventEnum.CG310050_Give_Crown_To_Someone, "4", 4, "010", false),
            (EventEnum.CG310050_Give_Crown_To_Someone, "1", 1, "100", true),
            (EventEnum.CG310050_Choice_Decorate_Show, "", -1, "100", false),
            (EventEnum.CG310050_Give_Crown_To_Someone, "1", 1, "100", true),
            (EventEnum.CG310050_Give_Crown_To_Someone_Clear, "", -1, "000", false),
        };
        // The rows share one scene and build on each other, so their order matters. "2|1" leaves
        // close-up 2 in place and starts nothing; "4" changes the number but not the eyes. Showing
        // the decoration drops the close-up to -1, which is why giving to "1" a second time
        // animates again.
        foreach (var (id, argument, showing, eyes, started) in cases)
        {
            events.Fire(id, argument);
            // Past the show's delay and the close-ups' runs, noting whether a close-up came in meanwhile.
            var ran = false;
            var until = EngineHost.Clock.Time + 1f;
            // The condition is evaluated while the engine runs, so it also samples the animations.
            // A single look after the second has passed would miss one that had already ended.
            Engine.Until(() =>
            {
                ran |= Ins(scene).Any(a => a.IsPlaying);
                return EngineHost.Clock.Time >= until;
            });
            // The argument is in both tuples only so that a failing row names itself.
            Assert.Equal((argument, showing, eyes, started), (argument, scene.ShowingCharacter, Eyes(scene), ran));
        }
        Assert.Equal(-1, CG_310050.SelectedCharacter);
        // Clearing the choice leaves the decoration from the earlier row standing; it takes the
        // Hide event to remove it.
        Assert.True(scene.ChoiceDecorate!.ActiveSelf);
        events.Fire(EventEnum.CG310050_Choice_Decorate_Hide);
        Assert.False(scene.ChoiceDecorate.ActiveSelf);
    }

    [Fact]
    public void ASceneMadeAgainShowsTheChosenCloseUpAtOnceUntilTheChoiceIsCleared()
    {
        var first = Make("cg_crown");
        events.Fire(EventEnum.CG310050_Give_Crown_To_Someone, "3");
        // The show has a delay, so the wait makes sure the choice was made before the scene is
        // destroyed.
        Engine.Until(() => first.GetComponent<CG_310050>()!.ShowingCharacter == 3);
        EngineObject.Destroy(first);
        Engine.Step();

        var again = Make("cg_crown").GetComponent<CG_310050>()!;
        Engine.Step();

        // No event was fired at this second scene, so the 3 comes from the static choice. The
        // background is white at once and its opening animation is not run.
        Assert.Equal(3, again.ShowingCharacter);
        Assert.Equal("001", Eyes(again));
        Assert.Equal(Color.White, again.BGSprite!.Color);
        Assert.False(again.BGAnimation!.IsPlaying);
    }

    [Fact]
    public void ASceneGoneDuringTheShowDelayShowsNothingAndTheStagesUnloadForgetsTheChoice()
    {
        var scene = Make("cg_crown");
        events.Fire(EventEnum.CG310050_Give_Crown_To_Someone, "1");
        // Destroyed with no frame in between, so the show is still waiting out its delay and the
        // choice is not recorded.
        EngineObject.Destroy(scene);
        Engine.Step(30);
        Assert.Equal(-1, CG_310050.SelectedCharacter);
        Assert.DoesNotContain(Log, l => l.Level is Norvane.Engine.Logging.LogLevel.Error or Norvane.Engine.Logging.LogLevel.Exception);

        var stage = Norvane.Tests.UI.OlderDialogueStage.Perform(Scope);
        var live = Make("cg_crown").GetComponent<CG_310050>()!;
        events.Fire(EventEnum.CG310050_Give_Crown_To_Someone, "2");
        Engine.Until(() => CG_310050.SelectedCharacter == 2);
        Engine.Run(Scope.Container.Resolve<Norvane.Scripts.Module.Stage.StageManager>().FinishPerforming(false));
        Assert.Equal(-1, CG_310050.SelectedCharacter);
        Assert.False(EngineObject.Alive(stage));
        // The stage is gone while the crown scene still lives, so it was the unload that reset the
        // choice and not the scene's own destruction.
        Assert.True(EngineObject.Alive(live));
    }

    private static EngineAnimation[] Ins(CG_310050 s) => [s.CloseUp_KVO_In!, s.CloseUp_WZR_In!, s.CloseUp_DQA_In!];

    private static string Eyes(CG_310050 s) =>
        string.Concat(new[] { s.Eyes2KVO, s.Eyes2WZR, s.Eyes2DQA }.Select(e => e!.ActiveSelf ? '1' : '0'));
}
