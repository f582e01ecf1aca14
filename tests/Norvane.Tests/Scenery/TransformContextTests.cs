/*
 * Checks how moves of a background layer and of a scene object play, finish, rewind and
 * fast-forward. Both action types take the same data, so a bool picks the form: Make builds the
 * action, Target gives the transform it moves, and the two must get the same value. A test plays
 * the action through the fixture, steps the engine and compares the transform with a pose worked
 * out from the start values set in the constructor. Where no move is registered for an action, the
 * story's warnings are compared as well.
 */
using System.Numerics;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Data = BrisalNovel.Actions.Scenery.BackgroundTransformAction.TransformData;
using Display = BrisalNovel.Actions.Scenery.BackgroundTransformAction.DisplayModes;
using TweenMode = BrisalNovel.Actions.Scenery.BackgroundTransformAction.TweenModes;

namespace Norvane.Tests.Scenery;

/// <summary>Layer moves and scene-object moves share their context rules; each case runs on both forms.</summary>
public sealed class TransformContextTests : IDisposable
{
    private static readonly Vector3 Start = new(1f, 2f, 0f);
    private static readonly Vector3 StartScale = new(2f, 2f, 1f);
    private readonly SceneryFixture scene = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so both targets start from this pose every time.
    /// It is neither zero nor unit scale, so a restored start can be told apart from a reset to
    /// defaults.
    /// </summary>
    public TransformContextTests()
    {
        foreach (var target in new[] { scene.BackgroundRoot, scene.Prop.Transform })
        {
            target.LocalPosition = Start;
            target.LocalScale = StartScale;
        }
    }

    public void Dispose() => scene.Dispose();

    public static TheoryData<bool> Forms => new() { true, false };

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void OnlyTheEnabledPartIsChangedRecordedAndRestored(bool layer, bool position)
    {
        var part = Over(new Vector3(5f, 5f, 1f));
        var action = Make(layer, 1, position: position ? part : new Data(), scale: position ? new Data() : part);
        var target = Target(layer);

        scene.Play(action);
        // A one-second move takes about 60 frames, so 61 steps carry it past its end.
        scene.Story.Engine.Step(61);
        Assert.Equal(position ? (new Vector3(5f, 5f, 1f), StartScale) : (Start, new Vector3(5f, 5f, 1f)), (target.LocalPosition, target.LocalScale));

        // The shift shows which part the rewind writes. After a position move the recorded (1, 2,
        // 0) replaces it; after a scale move the position was not recorded, so the shift stays and
        // (1, 2, 1) is expected.
        target.LocalPosition += Vector3.UnitZ;
        scene.Rewind(action);

        Assert.Equal(position ? (Start, StartScale) : (Start + Vector3.UnitZ, StartScale), (target.LocalPosition, target.LocalScale));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void APlayOfTheSameIdStopsTheEarlierMoveOrWithCompleteBeforeAppendFinishesItFirst(bool layer, bool completeBeforeAppend)
    {
        var target = Target(layer);
        var first = Make(layer, 7, position: Over(new Vector3(5f, 2f, 0f)));
        var second = Make(layer, 7, position: Over(new Vector3(5f, 6f, 0f)), completeBeforeAppend: completeBeforeAppend);
        scene.Play(first);
        scene.Story.Engine.Step(30);
        var midway = target.LocalPosition;
        // Half of the second takes x from 1 towards 5, about 3 if linear; the range leaves room
        // for easing.
        Assert.InRange(midway.X, 2f, 4f);

        scene.Play(second);
        // Read before the test steps again, so it shows where the earlier move stood when the
        // second took over.
        var whenSecondStarts = target.LocalPosition;
        scene.Story.Engine.Step(61);
        Assert.Equal(new Vector3(5f, 6f, 0f), target.LocalPosition);
        scene.Rewind(second);

        // Completing first makes its end the new action's previous value; a stopped move leaves the layer mid-way.
        var expected = completeBeforeAppend ? new Vector3(5f, 2f, 0f) : midway;
        Assert.Equal((expected, expected), (whenSecondStarts, target.LocalPosition));
    }

    [Theory]
    [MemberData(nameof(Forms))]
    public void AFinishCompletesTheRunningMoveOfItsIdAndItsRewindDoesNothing(bool layer)
    {
        var target = Target(layer);
        var move = Make(layer, 3, position: Over(new Vector3(9f, 9f, 0f)), scale: Over(Vector3.One));
        // Its own position and scale are default data, so the end pose must come from the running
        // move.
        var finish = Make(layer, 3, finish: true);
        scene.Play(move);
        scene.Story.Engine.Step(10);

        scene.Play(finish);
        Assert.Equal((new Vector3(9f, 9f, 0f), Vector3.One), (target.LocalPosition, target.LocalScale));
        scene.Rewind(finish);
        Assert.Equal(new Vector3(9f, 9f, 0f), target.LocalPosition);
        // The finish keeps the recorded start, so the move can still be rewound once. That rewind
        // also drops its registration, which the calls below depend on.
        scene.Rewind(move);
        Assert.Equal((Start, StartScale), (target.LocalPosition, target.LocalScale));
        Assert.Empty(scene.Story.Warnings);

        // Now no move of the id is registered.
        scene.Play(finish);
        // A second rewind finds nothing either, hence the same warning twice and an unchanged
        // pose.
        scene.Rewind(move);
        Assert.Equal(
            layer ? ["Background Transform Action not found, id: 3", "Background Transform Action not found, id: 3"]
                  : new[] { "SceneObject Transform Action not found, sceneObject: Prop", "SceneObject Transform Action not found, sceneObject: Prop" },
            scene.Story.Warnings);
        Assert.Equal((Start, StartScale), (target.LocalPosition, target.LocalScale));
    }

    /// <summary>
    /// A From move starts at its vector and runs to the pose the target had, so (8, 8) comes back
    /// to (1, 2). The forms differ when the display is Instant: a played layer stays at (8, 8),
    /// while a scene object ends at (1, 2). A fast-forward ends at (1, 2) in both rows that use it.
    /// </summary>
    [Theory]
    [InlineData(true, Display.OverTime, false, 1f, 2f)]
    [InlineData(false, Display.OverTime, false, 1f, 2f)]
    [InlineData(true, Display.Instant, false, 8f, 8f)]
    [InlineData(false, Display.Instant, false, 1f, 2f)]
    [InlineData(true, Display.OverTime, true, 1f, 2f)]
    [InlineData(false, Display.Instant, true, 1f, 2f)]
    public void AFromMoveJumpsToItsVectorAndComesBack(bool layer, Display display, bool fastForward, float endX, float endY)
    {
        var target = Target(layer);
        var action = Make(layer, 4, position: new Data { Enabled = true, Vector = new Vector3(8f, 8f, 0f), DisplayMode = display, Duration = 1f, TweenMode = TweenMode.From });

        if (fastForward)
        {
            scene.FastForward(action);
        }
        else
        {
            scene.Start(action);
            if (display == Display.OverTime)
            {
                Assert.Equal(new Vector3(8f, 8f, 0f), target.LocalPosition);
            }
            scene.Story.Engine.Step(61);
        }

        Assert.Equal(new Vector3(endX, endY, 0f), target.LocalPosition);
    }

    [Fact]
    public void AMoveWhoseObjectWasDestroyedIsSweptAtTheNextPlay()
    {
        var doomed = new GameObject("Doomed");
        scene.Stage.ReferenceData.Insert(0, new Norvane.Scripts.Module.Stage.StageReferenceData { Key = "doomed", SceneObject = doomed });
        var first = scene.Use(new SceneObjectTransformAction { SceneObjectKey = "doomed", Id = 1, Position = Over(Vector3.One) });
        scene.Play(first);
        EngineObject.Destroy(doomed);

        // Another object and id, so this play cannot replace the first move by matching it. The
        // rewind that follows must find no entry and warn.
        scene.Play(Make(false, 2, position: Over(Vector3.Zero)));
        scene.Rewind(first);

        Assert.Contains("SceneObject Transform Action not found, sceneObject: none", scene.Story.Warnings);
        Assert.Contains(scene.Story.Warnings, w => w.Contains("no live object under the key doomed", StringComparison.Ordinal));
    }

    private Transform Target(bool layer) => layer ? scene.BackgroundRoot : scene.Prop.Transform;

    /// <summary>
    /// TweenMode is left at its default, with which a move ends at the vector.
    /// </summary>
    private static Data Over(Vector3 vector) => new() { Enabled = true, Vector = vector, DisplayMode = Display.OverTime, Duration = 1f };

    /// <summary>
    /// A part left null becomes a fresh Data, which the tests expect to change nothing. The
    /// scene-object form is tied to the key "prop", the same object that Target returns.
    /// </summary>
    private static ActionBase Make(bool layer, int id, Data? position = null, Data? scale = null, bool finish = false, bool completeBeforeAppend = false) => layer
        ? new BackgroundTransformAction
        {
            Id = id, Position = position ?? new Data(), Scale = scale ?? new Data(), CompleteBeforeAppend = completeBeforeAppend,
            ActionMode = finish ? BackgroundTransformAction.ActionModes.Finish : BackgroundTransformAction.ActionModes.Play,
        }
        : new SceneObjectTransformAction
        {
            SceneObjectKey = "prop", Id = id, Position = position ?? new Data(), Scale = scale ?? new Data(), CompleteBeforeAppend = completeBeforeAppend,
            ActionMode = finish ? SceneObjectTransformAction.ActionModes.Finish : SceneObjectTransformAction.ActionModes.Play,
        };
}
