/*
 * Drives the blur, glitch and heat distortion actions against the effects on the story's cameras.
 * All tests but the last go through SceneryFixture, which plays, starts, fast-forwards or rewinds
 * a single action, and then read the effect's switch and values; the last moves through a whole
 * story. A cancelled token stands for a click, and 60 frames make a second. Actions on one camera
 * share its effect component, so the order of calls in a test decides what a rewind has to bring
 * back.
 */
using BrisalNovel.Actions.Effects;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Effect;
using Norvane.Scripts.UI;
using Norvane.Tests.Scenery;
using Norvane.Tests.Story;

namespace Norvane.Tests.Effects;

public sealed class PostProcessActionTests
{
    private static BlurAction Blur(string name, float radius, BlurAction.Operations operation = BlurAction.Operations.Enable) =>
        new() { Name = name, Guid = name, Operation = operation, Blur = new BlurAction.BlurData { Radius = radius } };

    private static BlurEffect BlurOf(SceneryFixture scene) => scene.Story.Scope.MainCamera!.GetComponent<BlurEffect>()!;

    [Fact]
    public void GoingBackOverABlurRestoresTheEndOfTheBlurBeforeItOrSwitchesItOffAfterTheFirst()
    {
        using var scene = new SceneryFixture();
        var first = Blur("first", 5f);
        var off = Blur("off", 0f, BlurAction.Operations.Disable);
        var third = Blur("third", 2f);
        scene.Play(first);
        scene.FastForward(off);
        scene.Play(third);
        // Played again, an action keeps its first place in the registry.
        scene.Play(first);
        var blur = BlurOf(scene);
        Assert.Equal((true, 5f), (blur.Enabled, blur.Radius));

        var seen = new List<(bool, float)>();
        // Going back over third finds off before it, so the blur is switched off; over off it
        // finds first, so radius 5 is on again; over first it finds nothing and switches off.
        // Switching off leaves the radius at 5.
        foreach (var action in new[] { third, off, first })
        {
            scene.Rewind(action);
            seen.Add((blur.Enabled, blur.Radius));
        }

        Assert.Equal([(false, 5f), (true, 5f), (false, 5f)], seen);
    }

    [Fact]
    public void ARisingBlurStartsFromNothingWhateverWasShownAndAClickMakesItJumpToItsRadius()
    {
        using var scene = new SceneryFixture();
        // Leaves radius 5 on screen, so that a rise starting from the shown value would be caught
        // by the check for 0.
        scene.Play(Blur("wide", 5f));
        var rise = Blur("rise", 3f);
        rise.Mode = BlurAction.Modes.Overtime;
        rise.Duration = 1f;
        var cts = new CancellationTokenSource();

        var play = scene.Start(rise, cts);
        var blur = BlurOf(scene);
        Assert.Equal(0f, blur.Radius);
        scene.Story.Engine.Step(30);
        // After 30 of 60 frames a straight rise to 3 would stand at 1.5.
        Assert.InRange(blur.Radius, 1f, 2f);
        cts.Cancel();

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((true, 3f), (blur.Enabled, blur.Radius));
    }

    /// <summary>
    /// AutoKill takes effect only with a time: at 0 s the blur stays on at radius 3, at 1 s it goes
    /// off and its radius ends at 0. The effect is read right after Play, which therefore has to
    /// see that second through.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(1f, false)]
    public void AnAutoKillBlurStaysOnWithoutATimeAndGoesOffAfterIt(float elapsedSeconds, bool staysOn)
    {
        using var scene = new SceneryFixture();
        var action = Blur("short", 3f);
        action.AutoKill = true;
        action.ElapsedSeconds = elapsedSeconds;

        scene.Play(action);

        var blur = BlurOf(scene);
        Assert.Equal(staysOn, blur.Enabled);
        Assert.Equal(staysOn ? 3f : 0f, blur.Radius);
    }

    [Fact]
    public void AnAutoKillGlitchStaysItsTimeFallsOverHalfASecondAndGoesOffAndAClickEndsItAtOnce()
    {
        using var scene = new SceneryFixture();
        var engine = scene.Story.Engine;
        var action = new AnalogGlitchAction
        {
            Guid = "g",
            ScanLineJitter = new AnalogGlitchAction.GlitchData { Enabled = true, Value = 0.8f, AutoKill = true, ElapseSeconds = 2f },
        };
        // The half second of fall is not part of the duration, which is just the 2 s stay.
        Assert.Equal(2f, action.ActionDuration);

        var play = scene.Start(action);
        var glitch = scene.Story.Scope.MainCamera!.GetComponent<AnalogGlitchEffect>()!;
        // 119 frames are one short of the 2 s stay; 16 more make 135, halfway through the 30
        // frames of fall; 20 more make 155, past the end at 150.
        engine.Step(119);
        Assert.Equal((true, 0.8f), (glitch.Enabled, glitch.ScanLineJitter));
        engine.Step(16);
        Assert.True(glitch.Enabled);
        Assert.InRange(glitch.ScanLineJitter, 0.01f, 0.79f);
        engine.Step(20);
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((false, 0f), (glitch.Enabled, glitch.ScanLineJitter));

        var cts = new CancellationTokenSource();
        var again = scene.Start(action, cts);
        engine.Step(30);
        Assert.True(glitch.Enabled);
        cts.Cancel();
        Assert.True(again.IsCompletedSuccessfully);
        Assert.False(glitch.Enabled);
    }

    [Fact]
    public void AGlitchOfNoJitterNeverStaysOnAndFastForwardingAGlitchOrABlurThatSwitchesItselfOffEndsItOff()
    {
        using var scene = new SceneryFixture();
        // Added by hand so that its switch and jitter can be set before an action has run.
        var glitch = scene.Story.Scope.MainCamera!.GameObject.AddComponent<AnalogGlitchEffect>();
        var none = new AnalogGlitchAction { Guid = "none", ScanLineJitter = new AnalogGlitchAction.GlitchData { Enabled = true, Value = 0f } };
        var autoKill = new AnalogGlitchAction { Guid = "auto", ScanLineJitter = new AnalogGlitchAction.GlitchData { Enabled = true, Value = 0.5f, AutoKill = true, ElapseSeconds = 1f } };

        glitch.ScanLineJitter = 0.3f;
        scene.Play(none);
        Assert.False(glitch.Enabled);
        // Switched on by hand, so that finding it off afterwards can only be the work of the
        // fast-forward.
        glitch.Enabled = true;
        scene.FastForward(none);
        Assert.False(glitch.Enabled);

        scene.FastForward(autoKill);
        Assert.Equal((false, 0f), (glitch.Enabled, glitch.ScanLineJitter));
        // Skip and restore end it as its play would have, also when another glitch had left it on.
        glitch.Enabled = true;
        glitch.ScanLineJitter = 0.3f;
        scene.FastForward(autoKill);
        Assert.False(glitch.Enabled);

        var autoKillBlur = Blur("auto", 4f);
        autoKillBlur.AutoKill = true;
        autoKillBlur.ElapsedSeconds = 1f;
        // A blur that stays on comes first, so the one with AutoKill has something to switch off.
        scene.FastForward(Blur("on", 2f));
        scene.FastForward(autoKillBlur);
        Assert.False(BlurOf(scene).Enabled);
        // Without a time it stays on, as it does in play.
        autoKillBlur.ElapsedSeconds = 0f;
        scene.FastForward(autoKillBlur);
        Assert.Equal((true, 4f), (BlurOf(scene).Enabled, BlurOf(scene).Radius));
    }

    /// <summary>
    /// Both actions are cut short, but with different results: the rise jumps to its magnitude of
    /// 0.06, while the fall keeps its pace to the end.
    /// </summary>
    [Fact]
    public void AHeatDistortionFallingOverTimeRunsItsWholeFallEvenWhenTheProgramIsCutShort()
    {
        using var scene = new SceneryFixture();
        var engine = scene.Story.Engine;
        var on = new HeatDistortionAction { Guid = "on", Magnitude = 0.06f, Strength = 0.5f, Mode = HeatDistortionAction.Modes.Overtime, Duration = 1f };
        var cts = new CancellationTokenSource();
        var rise = scene.Start(on, cts);
        var heat = scene.Story.Scope.MainCamera!.GetComponent<Postprocess_HeatDistortion>()!;
        Assert.Equal((true, 0f, 0.5f), (heat.Enabled, heat.Magnitude, heat.Strength));
        cts.Cancel();
        Assert.True(rise.IsCompletedSuccessfully);
        Assert.Equal(0.06f, heat.Magnitude);

        var fall = new HeatDistortionAction { Guid = "off", Operation = HeatDistortionAction.Operations.Disable, Mode = HeatDistortionAction.Modes.Overtime, Duration = 3f };
        cts = new CancellationTokenSource();
        var play = scene.Start(fall, cts);
        // The fall takes 180 frames: 60 before the click and 60 after it leave it unfinished, and
        // 61 more carry it one past the end.
        engine.Step(60);
        cts.Cancel();
        engine.Step(60);
        Assert.False(play.IsCompleted);
        Assert.True(heat.Enabled);
        Assert.InRange(heat.Magnitude, 0.001f, 0.05f);
        engine.Step(61);

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((false, 0f), (heat.Enabled, heat.Magnitude));
        // The main camera's distortion draws through its material, and stops drawing when switched off.
        Assert.DoesNotContain(engine.Backend.LastFrameImagePasses, p => p.Shader == ImageEffectShaders.HeatDistortion);
    }

    [Fact]
    public void AnEnabledHeatDistortionDrawsItsPassOnlyWithSomeMagnitudeAndStrength()
    {
        using var scene = new SceneryFixture();
        var engine = scene.Story.Engine;
        var heat = scene.Story.Scope.MainCamera!.GetComponent<Postprocess_HeatDistortion>()!;
        heat.Enabled = true;
        // The pass needs both values above zero; with either at zero nothing is drawn, though the
        // effect is switched on.
        foreach (var (magnitude, strength, drawn) in new[] { (0.02f, 0f, false), (0f, 0.5f, false), (0.02f, 0.5f, true) })
        {
            (heat.Magnitude, heat.Strength) = (magnitude, strength);
            engine.Step();
            Assert.Equal(drawn, engine.Backend.LastFrameImagePasses.Any(p => p.Shader == ImageEffectShaders.HeatDistortion));
        }
    }

    [Fact]
    public void TheMainAndTheInterfaceCamerasHeatDistortionsAreDrivenAndRewoundApart()
    {
        using var scene = new SceneryFixture();
        var main = scene.Story.Scope.MainCamera!.GetComponent<Postprocess_HeatDistortion>()!;
        var ui = scene.Story.Scope.Container.Resolve<UIManager>().UICamera!.GetComponent<Postprocess_HeatDistortion>()!;
        var mainOn = new HeatDistortionAction { Guid = "main", Magnitude = 0.02f, Strength = 1f };
        var uiOn = new UIHeatDistortionAction { Guid = "ui", Magnitude = 0.05f, Strength = 0.4f };
        var uiMore = new UIHeatDistortionAction { Guid = "ui-more", Magnitude = 0.08f, Strength = 0.9f };

        scene.Play(mainOn);
        scene.Play(uiOn);
        scene.Play(uiMore);
        Assert.Equal((true, 0.02f, 1f), (main.Enabled, main.Magnitude, main.Strength));
        Assert.Equal((true, 0.08f, 0.9f), (ui.Enabled, ui.Magnitude, ui.Strength));
        var frame = scene.Story.Engine;
        frame.Step();
        Assert.Equal(2, frame.Backend.LastFrameImagePasses.Count(p => p.Shader == ImageEffectShaders.HeatDistortion));

        // Before uiMore comes uiOn, and before uiOn nothing on the interface camera. The main
        // camera's action was played earlier still but must not be taken for a predecessor, so the
        // second rewind switches the interface effect off.
        scene.Rewind(uiMore);
        Assert.Equal((true, 0.05f, 0.4f), (ui.Enabled, ui.Magnitude, ui.Strength));
        scene.Rewind(uiOn);
        Assert.False(ui.Enabled);
        Assert.Equal((true, 0.02f), (main.Enabled, main.Magnitude));
        scene.Rewind(mainOn);
        Assert.False(main.Enabled);
    }

    [Fact]
    public void AnEnablingActionWithAnUnknownModeFaultsItsPlayButRegistersAndFastForwardsQuietly()
    {
        using var scene = new SceneryFixture();
        var odd = Blur("odd", 2f);
        // C# lets an undeclared number through an enum cast, so the mode reaches the action's own
        // handling.
        odd.Mode = (BlurAction.Modes)7;

        var play = scene.Start(odd);

        // Start does not throw: the failure sits in the returned task. The fast-forward still
        // reaches radius 2 with the same mode.
        Assert.IsType<ArgumentOutOfRangeException>(play.Exception?.InnerException);
        scene.FastForward(odd);
        Assert.Equal((true, 2f), (BlurOf(scene).Enabled, BlurOf(scene).Radius));
    }

    [Fact]
    public void StepsBackThroughAStoryAfterARestoreFindTheBlursTheStoryShowed()
    {
        using var story = new StoryFixture();
        var wide = Blur("wide", 6f);
        var gone = Blur("gone", 0f, BlurAction.Operations.Disable);
        story.Load(StoryFixture.Play("blurs", story.Line("one", "one"), wide, story.Line("two", "two"), gone, story.Line("three", "three")));
        // Three moves pass all five steps, since each blur shares a move with the line after it:
        // one, then wide and two, then gone and three.
        for (var i = 0; i < 3; i++)
        {
            story.Next(Norvane.Scripts.Module.Stage.Stage.MoveNextType.LoadArchive);
        }
        var blur = story.Scope.MainCamera!.GetComponent<BlurEffect>()!;
        Assert.False(blur.Enabled);

        // Back over gone finds wide before it and shows radius 6; back over wide finds no earlier
        // blur and switches off.
        story.Back();
        Assert.Equal((true, 6f), (blur.Enabled, blur.Radius));
        story.Back();
        Assert.False(blur.Enabled);
    }
}
