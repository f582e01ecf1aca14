/*
 * Tests CG_100020 on the "moon_scene" template, shown on a stage and driven by named steps:
 * MoonPhase, MoonFreeze, Scene and MoonCloseUp. Run sends a step as a CustomScriptAction, while
 * rewinds call CustomRewind directly. The helpers Step, StepTo and Watch move the engine and keep
 * the field now in line with it, so tests can name absolute times. The interface and input events
 * are logged in locks, which shows whether each lock is released exactly once.
 */
using System.Numerics;
using BrisalNovel.Actions.Flow;
using BrisalNovel.Actions.Scenery;
using Norvane.Asset;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Scripts.CG;
using Norvane.Scripts.Module.Event;
using Norvane.Tests.Story;

namespace Norvane.Tests.Scenery;

/// <summary>The moon scene as the game ships it, on a performing stage, stepped on the fake clock.</summary>
public sealed class MoonSceneTests : IDisposable
{
    private readonly SceneryFixture scene = new();
    /// <summary>
    /// Actions find the scene object through this template, so it has to be the same instance that
    /// was used to show it.
    /// </summary>
    private readonly GameObjectTemplate template;
    private readonly CG_100020 moon;
    /// <summary>
    /// Holds events in the order they were raised, with their arguments, such as "Hide_All_UI
    /// True".
    /// </summary>
    private readonly List<string> locks = new();
    /// <summary>
    /// Advanced by Step alone; stepping the engine directly would make StepTo miss its times.
    /// </summary>
    private float now;

    public MoonSceneTests()
    {
        var bundles = scene.Story.Scope.Container.Resolve<AssetBundleManager>();
        template = scene.Story.Engine.Run(bundles.LoadAssetInBundleAsync<GameObjectTemplate>("moon_scene", "stage_moon"))!;
        scene.Play(new SceneObjectActiveAction { ReferenceMode = ReferenceModes.Template, Template = template });
        moon = scene.Stage.GetSceneObjectByTemplate(template)!.GetComponent<CG_100020>()!;
        var events = scene.Story.Scope.Container.Resolve<EventManager>();
        foreach (var id in new[] { EventEnum.Hide_All_UI, EventEnum.Restore_All_UI, EventEnum.Input_Disabled, EventEnum.Input_Enabled })
        {
            events.Bind(id, args => locks.Add($"{id} {string.Join(",", args)}"));
        }
        // One frame for the new object, taken directly on the engine and so not counted in now.
        // The events are already bound, so nothing raised here is missed.
        scene.Story.Engine.Step();
    }

    public void Dispose() => scene.Dispose();

    private SpriteRenderer Top => moon.MoonRendererTop!;

    private SpriteRenderer Bottom => moon.MoonRendererBottom!;

    private Transform Ground => moon.BottomTransform!;

    private IEnumerable<GameObject> Figures => moon.CharacterAnimations.Concat(moon.StuffAnimations).Select(a => a.GameObject);

    private bool AnyFigureShown => Figures.Any(f => f.ActiveSelf);

    [Fact]
    public void ThePhasesFadeInOneAfterAnotherEveryPhaseAndHalfAndWrapToTheFirst()
    {
        Run("MoonPhase");
        Step(0.5f);
        Assert.All(moon.FadeInRenderers, r => Assert.InRange(r.Color.A, 0.05f, 0.95f));

        // Half a second has passed, so the watch ends at 14.5 s; with a change every 1.5 s the
        // ninth falls at 13.5 s and the tenth would come at 15 s, which gives the nine indices
        // below.
        var shown = Watch(() => Top.Sprite, 14f);

        Assert.All(moon.FadeInRenderers, r => Assert.Equal(1f, r.Color.A));
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 0, 1], shown.Select(s => Array.IndexOf(moon.MoonSprites, s.Value)));
        Assert.All(shown.Zip(shown.Skip(1)), pair => Assert.InRange(pair.Second.At - pair.First.At, 1.46f, 1.55f));
        // The bottom holds the phase before the one fading in on top.
        Assert.Same(moon.MoonSprites[0], Bottom.Sprite);
        Assert.Equal(CG_100020.State.MoonPhase, moon.CurrentState);
    }

    /// <summary>
    /// The spin always covers enough steps to end on phase 0 of 8: from 0 it takes 32, four full
    /// rounds, and from 3 it takes 29, since 3 + 29 is 32 again.
    /// </summary>
    [Theory]
    [InlineData(0, 32)]
    [InlineData(3, 29)]
    public void TheSpinRunsOnToTheFirstPhaseAndThenGivesTheInterfaceAndInputBackOnce(int index, int steps)
    {
        Run("MoonPhase");
        // For index 0 the loop does not run, and the spin starts from the very first phase.
        while (moon.MoonIndex != index)
        {
            Step(TestEngine.Frame);
        }
        Step(0.3f);

        Run("MoonFreeze");
        // Both locks are already taken when Run returns, before the spin is watched.
        Assert.Equal(["Hide_All_UI True", "Input_Disabled True"], locks);
        var shown = Watch(() => Top.Sprite, 20f);

        Assert.Equal(steps, moon.MoonFreezeCount);
        // Every counted step has to change the top picture, so the two counts agree.
        Assert.Equal(steps, shown.Count);
        Assert.Same(moon.MoonSprites[0], Top.Sprite);
        Assert.Equal(0, moon.MoonIndex);
        Assert.Equal(["Hide_All_UI True", "Input_Disabled True", "Restore_All_UI True", "Input_Enabled True"], locks);
        // Faster and faster, down to a tenth of a second a fade; the last one pauses and fades in over the full time.
        var gaps = shown.Zip(shown.Skip(1), (a, b) => b.At - a.At).ToList();
        Assert.True(gaps[0] > gaps[^5], $"{gaps[0]} then {gaps[^5]}");
        Assert.InRange(gaps[^2], 0.18f, 0.25f);
        Assert.InRange(gaps[^1], 1.68f, 1.8f);
    }

    /// <summary>
    /// Fast-forwarding this step does not skip its waits, so both rows must meet the same times.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheSceneSinksTheCameraFadesTheMoonAndBringsTheFiguresOnlyAfterItsWaitsEvenFastForwarded(bool fastForward)
    {
        var mainCamera = Camera.Main!.Transform.Position;
        var rig = moon.CameraTransform!;
        var moonStart = moon.MoonTransform!.LocalPosition;
        Run("Scene", fastForward);

        Step(1f);
        Assert.InRange(rig.LocalPosition.Y, moon.MoonHideYPos + 0.1f, -0.01f);
        // At 1 s the moon is still within its wait of 1.5 s, although the rig is already sinking.
        Assert.Equal(moonStart, moon.MoonTransform.LocalPosition);
        StepTo(moon.MoonHideDuration + 0.05f);
        Assert.Equal(moon.MoonHideYPos, rig.LocalPosition.Y);
        Assert.Equal((0f, 0f), (Top.Color.A, Bottom.Color.A));

        // The figures wait 8.5 s; looking 0.1 s before and after pins that moment, while the
        // ground is already growing.
        StepTo(8.4f);
        Assert.False(AnyFigureShown);
        Assert.InRange(Ground.LocalScale.X, 1.0001f, 1.05f);
        StepTo(8.6f);
        // Switched on, the figures fade themselves in.
        Assert.All(Figures, f => Assert.True(f.ActiveSelf && f.GetComponent<SpriteRenderer>()!.Color.A < 0.5f));

        // The drift waits 1.5 s and lasts 25 s, with 0.1 s added for whole frames.
        StepTo(1.5f + 25f + 0.1f);
        Assert.Equal(moon.MoonPosY, moon.MoonTransform.LocalPosition.Y);
        Assert.Equal(new Vector3(1.05f), Ground.LocalScale);
        Assert.All(Figures, f => Assert.Equal(1f, f.GetComponent<SpriteRenderer>()!.Color.A));
        // The scene's own rig moved; the game's camera stays where it was.
        Assert.Equal(mainCamera, Camera.Main!.Transform.Position);
    }

    [Fact]
    public void ACloseUpWithinTheScenesFirstWaitStopsItsDriftAndFiguresAndDriftsTheMoonOverItsOwnLongerTime()
    {
        var moonStart = moon.MoonTransform!.LocalPosition;
        Run("Scene");
        Step(1f);
        Run("MoonCloseUp");

        // The close-up begins at 1 s and waits 6 s. Just before that ends nothing has moved,
        // though the scene's own drift would have begun at 1.5 s.
        StepTo(1f + 6f - 0.1f);
        Assert.Equal((Vector3.One, moonStart), (Ground.LocalScale, moon.MoonTransform.LocalPosition));
        // After 25 s of drifting the scene's timing would have brought the moon to its end; being
        // short of it shows that the 45 s of the close-up apply.
        StepTo(1f + 6f + 25f);
        Assert.False(AnyFigureShown);
        Assert.NotEqual(moon.MoonPosY, moon.MoonTransform.LocalPosition.Y);
        StepTo(1f + 6f + 45f + 0.1f);
        Assert.Equal(moon.MoonPosY, moon.MoonTransform.LocalPosition.Y);
        Assert.Equal(new Vector3(2.8f), Ground.LocalScale);
        Assert.Equal(-9f, Ground.Position.Y, 4);
    }

    [Fact]
    public void ACloseUpDuringTheDriftStopsTheGroundWhereItStandsButLeavesTheMoonsDriftAlone()
    {
        Run("Scene");
        // At 10 s the scene's drift is under way, as it runs from 1.5 s to 26.5 s.
        StepTo(10f);
        Run("MoonCloseUp");
        var stopped = Ground.LocalScale;

        // The close-up waits from 10 s to 16 s, so the ground must still stand where it was
        // stopped.
        StepTo(15.9f);
        Assert.Equal(stopped, Ground.LocalScale);
        Assert.InRange(stopped.X, 1.0001f, 1.0499f);
        // The moon arrives at the time the scene set for it, not at the later end of the close-up.
        StepTo(1.5f + 25f + 0.1f);
        Assert.Equal(moon.MoonPosY, moon.MoonTransform!.LocalPosition.Y);
        StepTo(16f + 45f + 0.1f);
        Assert.Equal(new Vector3(2.8f), Ground.LocalScale);
        Assert.Equal(-9f, Ground.Position.Y, 4);
    }

    /// <summary>
    /// One second falls before the drift and the figures, nine seconds after both have begun.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(9f)]
    public void RewindingTheScenePutsEverythingBackAndNothingOfItRunsOn(float after)
    {
        var groundScale = Ground.LocalScale;
        var moonStart = moon.MoonTransform!.LocalPosition;
        Run("Scene");
        StepTo(after);

        moon.CustomRewind("Scene");
        var rewound = Describe();
        // Thirty seconds outlast everything the scene had scheduled, so a leftover wait or tween
        // would change the description.
        Step(30f);

        Assert.Equal(rewound, Describe());
        // The state goes to the step before Scene in the fixed order, although MoonFreeze was not
        // run in this test.
        Assert.Equal(CG_100020.State.MoonFreeze, moon.CurrentState);
        Assert.Equal(Vector3.Zero, moon.CameraTransform!.LocalPosition);
        Assert.Equal((Color.White, Color.White), (Top.Color, Bottom.Color));
        Assert.Null(Top.Sprite);
        Assert.Same(moon.MoonSprites[0], Bottom.Sprite);
        Assert.Equal((groundScale, moonStart), (Ground.LocalScale, moon.MoonTransform.LocalPosition));
        Assert.False(AnyFigureShown);
    }

    [Fact]
    public void RewindingTheCloseUpPutsTheGroundAtTheScenesScaleAndStopsIt()
    {
        Run("Scene");
        Step(2f);
        Run("MoonCloseUp");
        // The close-up started at 2 s and waited until 8 s, so the ground has been growing for
        // twelve seconds.
        StepTo(20f);
        Assert.True(Ground.LocalScale.X > 1.1f);

        moon.CustomRewind("MoonCloseUp");
        Step(10f);

        Assert.Equal(CG_100020.State.Scene, moon.CurrentState);
        // 1.05 is the scale at which the scene's drift ends. The rewind sets it even though the
        // drift was cut off at 2 s, long before getting there.
        Assert.Equal((new Vector3(1.05f), Vector3.Zero), (Ground.LocalScale, Ground.LocalPosition));
    }

    /// <summary>
    /// The texts are also the case labels of the test below; the last one is handled by its default
    /// branch.
    /// </summary>
    public static TheoryData<string> Interruptions => new() { "a later step at once", "a rewind", "the scene destroyed" };

    // A restore fast-forwards the spin and the scene in one go; the spin must not keep the interface and input locked.
    [Theory]
    [MemberData(nameof(Interruptions))]
    public void ASpinCutShortStillGivesTheInterfaceAndInputBack(string interruption)
    {
        Run("MoonPhase", fastForward: true);
        Run("MoonFreeze", fastForward: true);
        switch (interruption)
        {
            case "a later step at once":
                Run("Scene", fastForward: true);
                break;
            case "a rewind":
                Step(2f);
                moon.CustomRewind("MoonFreeze");
                break;
            default:
                Step(2f);
                scene.Stage.ReleaseSceneObjectByTemplate(template);
                break;
        }
        // Time for a spin that was not really stopped to release the locks a second time, which
        // the exact list below would reveal.
        Step(3f);

        Assert.Equal(["Hide_All_UI True", "Input_Disabled True", "Restore_All_UI True", "Input_Enabled True"], locks);
        Assert.DoesNotContain(scene.Story.Log, l => l.Level is LogLevel.Error or LogLevel.Exception);
    }

    [Fact]
    public void UnknownStepsAndTheRewindOfThePhasesChangeNothing()
    {
        var before = Describe();

        // Step names are matched with their case, so this one is unknown and starts nothing.
        Run("moonphase");
        moon.CustomRewind("MoonPhase");
        moon.CustomRewind("Elsewhere");
        Step(3f);

        Assert.Equal(before, Describe());
        Assert.Empty(locks);
    }

    private void Run(string step, bool fastForward = false)
    {
        var action = new CustomScriptAction { ReferenceMode = ReferenceModes.Template, Template = template, Argument = step };
        if (fastForward)
        {
            scene.FastForward(action);
        }
        else
        {
            scene.Play(action);
        }
    }

    /// <summary>
    /// Rounds to whole frames and takes at least one, so a zero or negative time still moves on by
    /// a frame. Adding the frames really taken, not the seconds asked for, keeps rounding errors
    /// from piling up over several StepTo calls.
    /// </summary>
    private void Step(float seconds)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds / TestEngine.Frame));
        scene.Story.Engine.Step(frames);
        now += frames * TestEngine.Frame;
    }

    // Seconds since the scene was shown.
    private void StepTo(float seconds) => Step(seconds - now);

    // Every change of the probed value over the time, with its seconds since the scene was shown.
    private List<(float At, object? Value)> Watch(Func<object?> probe, float seconds)
    {
        var changes = new List<(float, object?)>();
        // The starting value is the baseline and is not reported as a change.
        var last = probe();
        for (var frames = (int)MathF.Round(seconds / TestEngine.Frame); frames > 0; frames--)
        {
            Step(TestEngine.Frame);
            var value = probe();
            // Compares references, so the probe has to return an object such as a sprite; a boxed
            // number would look changed on every frame.
            if (!ReferenceEquals(value, last))
            {
                changes.Add((now, value));
                last = value;
            }
        }
        return changes;
    }

    /// <summary>
    /// Puts the visible state into one string, so two moments can be compared as a whole. An empty
    /// sprite simply adds nothing between its separators.
    /// </summary>
    private string Describe() => string.Join(" ",
        moon.CameraTransform!.LocalPosition, Ground.LocalScale, Ground.LocalPosition, moon.MoonTransform!.LocalPosition,
        Top.Color, Top.Sprite?.Name, Bottom.Color, Bottom.Sprite?.Name, moon.CurrentState, moon.MoonIndex, AnyFigureShown);
}
