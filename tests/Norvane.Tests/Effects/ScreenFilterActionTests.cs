/*
 * Exercises the actions that lay something over the picture: the vignette pulse, the moving
 * filter, the film border and the rain overlay. The tests play them through SceneryFixture, step
 * frames at 60 to the second, and read the component, material or drawn passes; one test instead
 * writes a bundle and decodes vignettes from it. The rain overlay is a scene object made from the
 * Rain template and looked up by it, while the film border has to be built by a helper before an
 * action can fade it.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Effects;
using BrisalNovel.Content;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Feedbacks;
using Norvane.Engine.Rendering;
using Norvane.Engine.Templates;
using Norvane.Scripts.Effect;
using Norvane.Scripts.Module.Event;
using Norvane.Tests.Scenery;

namespace Norvane.Tests.Effects;

public sealed class ScreenFilterActionTests
{
    /// <summary>
    /// RainyWindow refers to the child by its path, Rain/Drops, so renaming either object breaks
    /// the reference.
    /// </summary>
    private static readonly GameObjectTemplate Rain = GameObjectTemplate.Parse("""
        { "name": "Rain", "components": [ { "type": "Effect_RainyWindow", "fields": { "RainyWindow": { "$ref": "Rain/Drops" } } } ],
          "children": [ { "name": "Drops", "components": [ { "type": "SpriteRenderer" } ] } ] }
        """, "rain");

    [Fact]
    public void AVignetteThatEndsAtHalfTimeUnlocksInputThenWhileThePulseRunsOnDrawnOverThePicture()
    {
        using var scene = new SceneryFixture();
        var engine = scene.Story.Engine;
        var fired = new List<EventEnum>();
        var events = scene.Story.Scope.Container.Resolve<EventManager>();
        // Both events go into one list, so the order of locking and unlocking is checked as well.
        events.Bind(EventEnum.Input_Disabled, _ => fired.Add(EventEnum.Input_Disabled));
        events.Bind(EventEnum.Input_Enabled, _ => fired.Add(EventEnum.Input_Enabled));
        var vignette = scene.Story.Scope.MainCamera!.GetComponent<Vignette>()!;

        var play = scene.Start(new VignetteAction { Guid = "v", Duration = 2f, AwaitHalfTime = true });
        // Half of 2 s is 60 frames: at 59 input is still locked and the pulse near its peak, at 61
        // the action is over, and at 121 the pulse has run out and no pass is drawn.
        engine.Step(59);
        Assert.Equal([EventEnum.Input_Disabled], fired);
        Assert.Contains(engine.Backend.LastFrameImagePasses, p => p.Shader == ImageEffectShaders.Vignette && p.Floats["_Intensity"] > 0.9f);
        engine.Step(2);

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal([EventEnum.Input_Disabled, EventEnum.Input_Enabled], fired);
        Assert.InRange(vignette.Intensity, 0.9f, 1f);
        engine.Step(60);
        Assert.Equal(0f, vignette.Intensity);
        Assert.DoesNotContain(engine.Backend.LastFrameImagePasses, p => p.Shader == ImageEffectShaders.Vignette);
    }

    [Fact]
    public void AVignettesCurveIsWrittenAsItsKeysAndABadKeyFailsTheLoad()
    {
        using var engine = new TestEngine();
        var writer = new AssetBundleWriter();
        // A key is either [time, value] or those two with two more numbers, and this curve mixes
        // both forms. The three-number key of the second asset is neither.
        writer.Add("pulse", ContentDecoders.ActionKind, System.Text.Encoding.UTF8.GetBytes(
            """{ "$type": "VignetteAction", "Guid": "p", "Duration": 1, "Intensity": [[0, 0], [0.25, 1, 0, 0], [1, 0.5]] }"""));
        writer.Add("bad", ContentDecoders.ActionKind, System.Text.Encoding.UTF8.GetBytes(
            """{ "$type": "VignetteAction", "Guid": "b", "Intensity": [[0, 0, 1]] }"""));
        Directory.CreateDirectory(engine.DataPath);
        var path = Path.Combine(engine.DataPath, "pulses.bundle");
        writer.WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        var pulse = (VignetteAction)bundle.LoadAsset<ActionBase>("pulse")!;

        Assert.Equal((1f, 0.5f), (pulse.Intensity.Evaluate(0.25f), pulse.Intensity.Evaluate(1f)));
        // The bad key is found only when its own asset is loaded: the bundle opened and the good
        // curve was decoded without complaint.
        var error = Assert.ThrowsAny<Exception>(() => bundle.LoadAsset<ActionBase>("bad"));
        Assert.Contains("[time, value]", error.ToString());
    }

    [Fact]
    public void AMovingFilterPlayedComesOnOverItsTransitionAndItsRewindTakesItOffAtOnce()
    {
        using var scene = new SceneryFixture();
        var engine = scene.Story.Engine;
        var filter = scene.Story.Scope.MainCamera!.GetComponent<MovingFilter>()!;
        var action = new MovingFilterAction { Guid = "f", TransitionDuration = 1f, Curve = TweenCurve.Linear };

        var play = scene.Start(action);
        // 30 of 60 frames on a linear curve is half way, an amount of 0.5; the 31 stepped later go
        // one past the end.
        engine.Step(30);
        Assert.InRange(filter.Amount, 0.4f, 0.6f);
        Assert.False(play.IsCompleted);
        engine.Step(31);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((true, 1f), (filter.IsOn, filter.Amount));

        scene.Rewind(action);
        // One frame, not a transition of 60, has to be enough to take the filter off.
        engine.Step();
        Assert.Equal((false, 0f), (filter.IsOn, filter.Amount));
    }

    /// <summary>
    /// The numbers are the duration, then the alpha before, after and rewound. A rewind gives the
    /// opposite of the operation's state, 1 for Inactive and 0 for Active.
    /// </summary>
    [Theory]
    [InlineData(FilmBorderAction.Operations.Inactive, 0f, 1f, 0f, 1f)]
    [InlineData(FilmBorderAction.Operations.Inactive, 1f, 1f, 0f, 1f)]
    [InlineData(FilmBorderAction.Operations.Active, 0f, 0f, 1f, 0f)]
    // A hidden border fades in to opaque, as the instant form shows it.
    [InlineData(FilmBorderAction.Operations.Active, 1f, 0f, 1f, 0f)]
    public void TheFilmBorderFadesToItsStateAndItsRewindPutsTheOtherStateBack(FilmBorderAction.Operations operation, float duration, float before, float after, float rewound)
    {
        using var scene = new SceneryFixture();
        var bars = FilmBorder(scene, before);
        var action = new FilmBorderAction { Guid = "b", Operation = operation, Duration = duration };

        scene.Play(action);
        // A timed fade is still running when Play returns, so its middle and end are stepped here;
        // the instant form must have arrived already.
        if (duration > 0f)
        {
            scene.Story.Engine.Step(30);
            Assert.All(bars, b => Assert.InRange(b.Color.A, 0.2f, 0.8f));
            scene.Story.Engine.Step(31);
        }
        Assert.All(bars, b => Assert.Equal(new Color(1f, 1f, 1f, after), b.Color));

        scene.Rewind(action);
        Assert.All(bars, b => Assert.Equal(new Color(1f, 1f, 1f, rewound), b.Color));
    }

    [Fact]
    public void AFilmBorderActionOnAStageWithoutABorderOrWithItHiddenDoesNothing()
    {
        using var scene = new SceneryFixture();
        // The stage has no border yet, so this play passes if it does not throw.
        scene.Play(new FilmBorderAction { Guid = "b" });
        var bars = FilmBorder(scene, 0f);
        // The bars are children of this object; with it inactive, the Active operation must leave
        // them at alpha 0.
        scene.Stage.Root.FilmBorder!.SetActive(false);

        scene.Play(new FilmBorderAction { Guid = "b2", Operation = FilmBorderAction.Operations.Active });

        Assert.All(bars, b => Assert.Equal(0f, b.Color.A));
    }

    /// <summary>
    /// Zero and below set the values at once. A positive duration is a move, even 0.000001 s, which
    /// still shows zeros right after Play and arrives in the frames that follow.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(0.000001f, true)]
    [InlineData(0.5f, true)]
    public void ARainOverlayComesWithItsValuesAtOnceOrMovesToThemOverItsDuration(float duration, bool tweens)
    {
        using var scene = new SceneryFixture();
        var action = new Effect_RainyWindowAction { Guid = "r", Template = Rain, Size = 3f, Distortion = 2f, Blur = 4f, Duration = duration };

        scene.Play(action);

        var material = Overlay(scene)!.RainyWindowMaterial!;
        Assert.Equal(tweens ? (0f, 0f, 0f) : (3f, 2f, 4f), Values(material));
        scene.Story.Engine.Step(31);
        Assert.Equal((3f, 2f, 4f), Values(material));
    }

    [Fact]
    public void ARainChangeWithTheValuesItFindsStartsNoMove()
    {
        using var scene = new SceneryFixture();
        scene.Play(new Effect_RainyWindowAction { Guid = "on", Template = Rain, Size = 3f, Distortion = 2f, Blur = 4f });
        var material = Overlay(scene)!.RainyWindowMaterial!;

        scene.Play(new Effect_RainyWindowAction { Guid = "same", Template = Rain, Operation = Effect_RainyWindowAction.Operations.Modify, Size = 3f, Distortion = 2f, Blur = 4f, Duration = 1f });
        // A move would write _Size on its way to 3, so a 9 put in by hand survives the 30 frames
        // only if none is running.
        material.SetFloat("_Size", 9f);
        scene.Story.Engine.Step(30);

        Assert.Equal((9f, 2f, 4f), Values(material));
    }

    [Fact]
    public void RainStepsGoneBackOverRestoreTheOverlayAsItStoodAndStopTheirMoves()
    {
        using var scene = new SceneryFixture();
        var on = new Effect_RainyWindowAction { Guid = "on", Template = Rain, Size = 3f, Distortion = 1f, Blur = 0f };
        var heavier = new Effect_RainyWindowAction { Guid = "heavier", Template = Rain, Operation = Effect_RainyWindowAction.Operations.Modify, Size = 6f, Distortion = 2f, Blur = 5f, Duration = 2f };
        var off = new Effect_RainyWindowAction { Guid = "off", Template = Rain, Operation = Effect_RainyWindowAction.Operations.Inactive };
        scene.Play(on);
        scene.Play(heavier);
        // 150 frames let the 2 s change, 120 frames, finish, so the removal finds 6, 2 and 5.
        scene.Story.Engine.Step(150);
        scene.Play(off);
        Assert.False(scene.Stage.SceneObjectExists(Rain));

        // The removal's rewind makes a fresh overlay with the values it had.
        scene.Rewind(off);
        var fresh = Overlay(scene)!;
        Assert.Equal((6f, 2f, 5f), Values(fresh.RainyWindowMaterial!));

        // Going back over a change while it still moves lands on the values before it, and stays there.
        var lighter = new Effect_RainyWindowAction { Guid = "lighter", Template = Rain, Operation = Effect_RainyWindowAction.Operations.Modify, Size = 1f, Distortion = 0.5f, Blur = 0f, Duration = 2f };
        scene.Play(lighter);
        // The change is stopped at 30 of its 120 frames. The 90 stepped after the rewind are what
        // it would have needed to reach 1, 0.5 and 0, so a move still running would show.
        scene.Story.Engine.Step(30);
        scene.Rewind(lighter);
        scene.Story.Engine.Step(90);
        Assert.Equal((6f, 2f, 5f), Values(fresh.RainyWindowMaterial!));

        // Nothing stood before the first action, so its rewind removes the overlay, even though
        // this one was made by an earlier rewind.
        scene.Rewind(on);
        Assert.False(scene.Stage.SceneObjectExists(Rain));
        Assert.False(fresh.IsAlive);
    }

    [Fact]
    public void WithVisualEffectsOffTheRainOverlayIsMadeButDrawsNothingUntilTheyAreSwitchedOn()
    {
        using var scene = new SceneryFixture();
        scene.Story.Scope.GameSettings!.DisplayVFX = false;

        scene.Play(new Effect_RainyWindowAction { Guid = "on", Template = Rain, Size = 3f });
        var overlay = Overlay(scene)!;
        Assert.False(overlay.RainyWindow!.ActiveSelf);
        // The values are written even while the drops are hidden, so switching them on later shows
        // the rain as set.
        Assert.Equal(3f, overlay.RainyWindowMaterial!.GetFloat("_Size"));

        var events = scene.Story.Scope.Container.Resolve<EventManager>();
        events.Fire(EventEnum.DisplayVFX_On);
        Assert.True(overlay.RainyWindow.ActiveSelf);
        events.Fire(EventEnum.DisplayVFX_Off);
        Assert.False(overlay.RainyWindow.ActiveSelf);
    }

    /// <summary>
    /// Null when the stage holds no object from the template; callers add ! where the rain must be
    /// there.
    /// </summary>
    private static Effect_RainyWindow? Overlay(SceneryFixture scene) =>
        scene.Stage.SceneObjectExists(Rain) ? scene.Stage.GetSceneObjectByTemplate(Rain)!.GetComponent<Effect_RainyWindow>() : null;

    /// <summary>
    /// Size, distortion and blur, in the order the expected tuples follow.
    /// </summary>
    private static (float, float, float) Values(Material material) =>
        (material.GetFloat("_Size"), material.GetFloat("_Distortion"), material.GetFloat("_Blur"));

    /// <summary>
    /// Builds two white bars at the given alpha under one object and sets it as the stage root's
    /// FilmBorder, which is how the actions come to them. The bars are returned so that a test can
    /// read their colours.
    /// </summary>
    private static List<SpriteRenderer> FilmBorder(SceneryFixture scene, float alpha)
    {
        var border = new GameObject("FilmBorder");
        border.Transform.SetParent(scene.Stage.Transform);
        var bars = new List<SpriteRenderer>();
        foreach (var name in new[] { "Top", "Bottom" })
        {
            var bar = new GameObject(name);
            bar.Transform.SetParent(border.Transform);
            var renderer = bar.AddComponent<SpriteRenderer>();
            renderer.Color = new Color(1f, 1f, 1f, alpha);
            bars.Add(renderer);
        }
        scene.Stage.Root.FilmBorder = border;
        return bars;
    }
}
