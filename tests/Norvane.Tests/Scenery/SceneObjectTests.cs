/*
 * Exercises how the stage finds, builds, switches, moves and destroys scene objects, which actions
 * reach either by a key in the stage's reference data or by a template. The fixture supplies a
 * stage that is already performing, with one object under the key prop. Actions go through its
 * Play, FastForward and Rewind helpers, which inject the action before running it. A rewind works
 * on the same action instance that was played, because that instance holds the object it touched.
 */
using BrisalNovel.Actions.Flow;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Scenery;

public sealed class SceneObjectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so objects left on this stage don't
    /// reach the next test.
    /// </summary>
    private readonly SceneryFixture scene = new();
    private readonly GameObjectTemplate lamp = GameObjectTemplate.Parse("""{ "name": "Lamp" }""", "lamp");

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ATemplateInstanceIsBuiltOnceDestroyedByReleaseAndBuiltAnewAfterwards()
    {
        var first = scene.Stage.GetSceneObjectByTemplate(lamp);

        Assert.Same(first, scene.Stage.GetSceneObjectByTemplate(lamp));
        Assert.True(scene.Stage.SceneObjectExists(lamp));
        scene.Stage.ReleaseSceneObjectByTemplate(lamp);
        // No frame is stepped after the release, so the instance must already be dead when the
        // release returns.
        Assert.False(EngineObject.Alive(first));
        Assert.False(scene.Stage.SceneObjectExists(lamp));
        // The destroyed object is still a non-null C# reference, so this comparison rules out the
        // dead instance being handed out again.
        Assert.NotSame(first, scene.Stage.GetSceneObjectByTemplate(lamp));
        Assert.Null(scene.Stage.GetSceneObjectByTemplate(null));
    }

    [Fact]
    public void SwitchingATemplateOnIsUndoneByDestroyingItsInstanceAndAReplayBuildsAFreshOne()
    {
        var action = new SceneObjectActiveAction { ReferenceMode = ReferenceModes.Template, Template = lamp };

        scene.Play(action);
        // Kept in a local because the rewind clears the action's SceneObject, and the replay has
        // to be compared with this first instance.
        var shown = action.SceneObject!;
        Assert.True(shown.ActiveSelf);
        scene.Rewind(action);
        Assert.False(EngineObject.Alive(shown));
        Assert.Null(action.SceneObject);
        scene.Play(action);

        Assert.NotSame(shown, action.SceneObject);
        Assert.True(action.SceneObject!.ActiveSelf);
    }

    [Fact]
    public void SwitchingAKeyedObjectOffIsUndoneBySwitchingItOnAndAMissingObjectIsNotFound()
    {
        var off = new SceneObjectActiveAction { SceneObjectKey = "prop", Operation = SceneObjectActiveAction.Operations.Inactive };
        scene.Play(off);
        Assert.False(scene.Prop.ActiveSelf);
        scene.Rewind(off);
        Assert.True(scene.Prop.ActiveSelf);

        // An entry whose object is gone, or a key not in the list, changes nothing.
        scene.Stage.ReferenceData.Insert(0, new StageReferenceData { Key = "gone" });
        // The key gone matches an entry that has no object, while unknown matches no entry at all.
        // Both plays must leave the prop active.
        var gone = new SceneObjectActiveAction { SceneObjectKey = "gone", Operation = SceneObjectActiveAction.Operations.Inactive };
        scene.Play(gone);
        scene.Play(new SceneObjectActiveAction { SceneObjectKey = "unknown", Operation = SceneObjectActiveAction.Operations.Inactive });
        Assert.Null(gone.SceneObject);
        Assert.True(scene.Prop.ActiveSelf);
        Assert.Single(scene.Story.Warnings, w => w.Contains("under the key gone", StringComparison.Ordinal));
    }

    [Fact]
    public void ACustomScriptActionDrivesEveryScriptOnTheObjectInComponentOrderButNotItsChildren()
    {
        var journal = new List<string>();
        scene.Prop.AddComponent<RecordingScript>().Setup("first", journal);
        // A component that is not a custom script sits between the two scripts, so the action has
        // to skip it and still reach the second.
        scene.Prop.AddComponent<Norvane.Engine.Rendering.SpriteRenderer>();
        scene.Prop.AddComponent<RecordingScript>().Setup("second", journal);
        var child = new GameObject("Child");
        child.Transform.SetParent(scene.Prop.Transform);
        child.AddComponent<RecordingScript>().Setup("child", journal);
        var action = new CustomScriptAction { SceneObjectKey = "prop", Argument = "rise" };

        scene.Play(action);
        // The play before this returned although the task from CustomPlay never completes; had the
        // action awaited it, the play could not have reached its end.
        scene.FastForward(action);
        // The rewind also runs first before second; it does not reverse the component order.
        scene.Rewind(action);
        scene.Play(new CustomScriptAction { SceneObjectKey = "unknown", Argument = "x" });

        Assert.Equal(
            ["first play rise", "second play rise", "first fast-forward rise", "second fast-forward rise", "first rewind rise", "second rewind rise"],
            journal);
    }

    [Fact]
    public void StageExitDestroysTemplateInstancesAndStopsMovesWhereTheyStand()
    {
        var instance = scene.Stage.GetSceneObjectByTemplate(lamp)!;
        var move = new SceneObjectTransformAction
        {
            SceneObjectKey = "prop", Id = 1,
            Position = new BackgroundTransformAction.TransformData { Enabled = true, Vector = new(4f, 0f, 0f), DisplayMode = BackgroundTransformAction.DisplayModes.OverTime, Duration = 1f },
        };
        scene.Play(move);
        // Thirty frames are half of the one-second move, so the exit catches it midway.
        scene.Story.Engine.Step(30);

        scene.Stage.ExitStage();
        var stoppedAt = scene.Prop.Transform.LocalPosition;
        // Sixty more frames would be enough to finish the move, so an unchanged position shows
        // that it was stopped.
        scene.Story.Engine.Step(60);

        Assert.False(EngineObject.Alive(instance));
        Assert.Equal(stoppedAt, scene.Prop.Transform.LocalPosition);
        // The range excludes both 0, a move that never began, and 4, a move pushed to its target
        // by the exit.
        Assert.InRange(stoppedAt.X, 1f, 3f);
    }

    private sealed class RecordingScript : Behaviour, ICustomScriptAction
    {
        private string name = "";
        private List<string> journal = new();

        /// <summary>
        /// Called right after AddComponent, which creates the script without arguments. Scripts
        /// share one list so that their relative order can be checked.
        /// </summary>
        public void Setup(string scriptName, List<string> into)
        {
            name = scriptName;
            journal = into;
        }

        public Task CustomPlay(CancellationTokenSource? cts, string argument)
        {
            journal.Add($"{name} play {argument}");
            // A scene that never ends: the action must not wait for it.
            return new TaskCompletionSource().Task;
        }

        public void CustomFastForward(string argument) => journal.Add($"{name} fast-forward {argument}");

        public void CustomRewind(string argument) => journal.Add($"{name} rewind {argument}");
    }
}
