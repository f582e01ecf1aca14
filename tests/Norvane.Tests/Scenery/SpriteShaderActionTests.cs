/*
 * Drives the sprite-shader actions on the background and foreground renderers and reads the
 * results from their materials. Entered injects an action and calls OnEnter, which can replace the
 * target's material, so tests fetch the material after entering and before playing. Play then
 * returns a task while the engine's steps advance the tween, with sixty steps to a second. The
 * last test instead lets the stage enter the actions itself, by moving through a screenplay.
 */
using BrisalNovel.Actions;
using BrisalNovel.Actions.Effects;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;
using Norvane.Tests.Story;

namespace Norvane.Tests.Scenery;

/// <summary>The sprite-shader actions on the stage's background and foreground: their tweens, fast-forward, rewind and the fresh material of entry.</summary>
public sealed class SpriteShaderActionTests
{
    /// <summary>
    /// Each row pairs a shader parameter with its target, and Make turns the parameter into the
    /// matching action. The targets differ from the 0.2 start, which the progress division relies
    /// on.
    /// </summary>
    public static TheoryData<string, float> Tweened => new()
    {
        { SpriteEffects.FadeAmount, 0.8f },
        { SpriteEffects.ChromAberrAmount, 0.6f },
        { SpriteEffects.GhostBlend, 0.9f },
        { SpriteEffects.Glow, 4f },
    };

    [Theory]
    [MemberData(nameof(Tweened))]
    public void APlayTweensFromThePresentValueOverItsDurationAndARewindPutsThePresentValueBack(string parameter, float target)
    {
        using var scene = new SceneryFixture();
        var action = Entered(scene, Make(parameter, target, 1f, BackgroundSpriteShaderAction.Targets.Foreground));
        var material = scene.Foreground.Material!;
        // Written after entry so that the tween has a start other than the material's own 0; a
        // tween from a fixed start would miss the halfway range.
        material.SetFloat(parameter, 0.2f);

        var play = action.Play(new CancellationTokenSource());
        scene.Story.Engine.Step(30);
        var halfway = material.GetFloat(parameter);
        // Together with the first thirty this makes 59 of 60 frames, so the play must still be
        // running.
        scene.Story.Engine.Step(29);
        var running = !play.IsCompleted;
        scene.Story.Settle(play);

        // Progress as a share of the way: for FadeAmount, 0.5 on the way from 0.2 to 0.8 gives 0.3
        // / 0.6 = 0.5.
        Assert.InRange((halfway - 0.2f) / (target - 0.2f), 0.45f, 0.55f);
        Assert.True(running);
        Assert.Equal(target, material.GetFloat(parameter));
        // The action targets the foreground, so the background's own material must stay untouched.
        Assert.Equal(0f, scene.Background.Material!.GetFloat(parameter));
        action.Rewind();
        Assert.Equal(0.2f, material.GetFloat(parameter));
    }

    [Fact]
    public void AFadeOfNoDurationLandsOnTheNextUpdateAndAGlowUpToAHundredthLandsAtOnce()
    {
        using var scene = new SceneryFixture();
        var fade = Entered(scene, new BackgroundFadeAction { Guid = "fade", FadeAmount = 0.7f });
        var material = scene.Background.Material!;
        var play = fade.Play(new CancellationTokenSource());
        // Even without a duration the fade writes nothing during Play itself; the value arrives
        // with the next step.
        Assert.Equal(0f, material.GetFloat(SpriteEffects.FadeAmount));
        scene.Story.Engine.Step();
        Assert.Equal((0.7f, true), (material.GetFloat(SpriteEffects.FadeAmount), play.IsCompletedSuccessfully));

        var instant = Entered(scene, Glow(0.01f));
        material = scene.Background.Material!;
        // No frame is stepped here: at 0.01 the glow is set and its task completed inside Play.
        Assert.True(instant.Play(new CancellationTokenSource()).IsCompletedSuccessfully);
        Assert.Equal((Red, 5f, 2f), GlowOf(material));

        var tweened = Entered(scene, Glow(0.02f));
        material = scene.Background.Material!;
        var glowing = tweened.Play(new CancellationTokenSource());
        // At 0.02 the glow is tweened, so nothing is written yet. The 0 also shows that entry
        // wiped the 5 left by the instant glow.
        Assert.Equal(0f, material.GetFloat(SpriteEffects.Glow));
        scene.Story.Settle(glowing);
        Assert.Equal((Red, 5f, 2f), GlowOf(material));
    }

    [Fact]
    public void AGhostLastsItsLongestTweenAndAClickLandsAllThreeTargetsAtOnce()
    {
        using var scene = new SceneryFixture();
        var ghost = Entered(scene, Ghost());
        var material = scene.Background.Material!;
        // The longest of 1, 3 and 2 seconds, not their sum, since the three tweens run side by
        // side.
        Assert.Equal(3f, ghost.ActionDuration);

        var play = ghost.Play(new CancellationTokenSource());
        // 175 frames fall just short of the 180 in three seconds, and the ten that follow pass
        // them.
        scene.Story.Engine.Step(175);
        Assert.False(play.IsCompleted);
        scene.Story.Engine.Step(10);
        Assert.True(play.IsCompletedSuccessfully);

        ghost.Rewind();
        using var click = new CancellationTokenSource();
        play = ghost.Play(click);
        scene.Story.Engine.Step(10);
        // Cancelling stands for the click. The task must end as completed, not cancelled, with the
        // targets set before another frame runs.
        click.Cancel();

        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal((3f, 0.4f, 0.8f), GhostOf(material));
    }

    [Fact]
    public void FastForwardSetsTheTargetsAtOnceAndEveryRewindPutsBackWhatItFound()
    {
        using var scene = new SceneryFixture();
        var ghost = Entered(scene, Ghost());
        var material = scene.Background.Material!;
        material.SetFloat(SpriteEffects.GhostBlend, 0.25f);

        scene.Story.Settle(ghost.FastForward());
        Assert.Equal((3f, 0.4f, 0.8f), GhostOf(material));

        ghost.Rewind();
        // Boost 1 and transparency 0 are what the material held on entry; 0.25 is the value
        // written by the test.
        Assert.Equal((1f, 0f, 0.25f), GhostOf(material));
        material.SetFloat(SpriteEffects.GhostBlend, 0.6f);
        // Rewinding again without a new play still gives 0.25, not the 0.6 written since, so the
        // remembered values outlive the first rewind.
        ghost.Rewind();
        Assert.Equal((1f, 0f, 0.25f), GhostOf(material));
    }

    [Fact]
    public void AGlowThatIgnoresTheAwaitRunsOnPastAClickButARewindStopsIt()
    {
        using var scene = new SceneryFixture();
        var glow = Glow(1f);
        glow.IgnoreAwait = true;
        Entered(scene, glow);
        var material = scene.Background.Material!;
        using var click = new CancellationTokenSource();

        Assert.True(glow.Play(click).IsCompletedSuccessfully);
        scene.Story.Engine.Step(30);
        click.Cancel();
        scene.Story.Engine.Step();
        // 31 of 60 frames towards 5 give about 2.6. A click that landed the target would read 5.
        Assert.InRange(material.GetFloat(SpriteEffects.Glow), 2f, 3f);

        glow.Rewind();
        // Enough frames for the glow to finish if it were still running, so the restored values
        // prove that the rewind stopped it.
        scene.Story.Engine.Step(60);
        Assert.Equal((Color.White, 0f, 1f), GlowOf(material));
    }

    [Fact]
    public void EnteringAProgramWithAClearingActionGivesTheSpriteAFreshMaterialThatWipesEarlierEffects()
    {
        var chroma = new BackgroundChromaticAberrationAction { Guid = "chroma", ChromAberrAmount = 0.5f };
        var fade = new BackgroundFadeAction { Guid = "fade", FadeAmount = 0.3f };
        var foreground = new BackgroundFadeAction { Guid = "fg", Target = BackgroundSpriteShaderAction.Targets.Foreground, FadeAmount = 0.4f };
        // The builder runs inside the fixture's constructor, before the scene variable is
        // assigned, so the lines come from the parameter s.
        using var scene = new SceneryFixture(s => StoryFixture.Play("effects",
            s.Story.Line("one", "one"), chroma, s.Story.Line("two", "two"), fade, foreground, s.Story.Line("three", "three")));
        scene.Background.Sprite = scene.Sprite("sea");
        var story = scene.Story;
        Next(scene);
        Next(scene);
        // Held so that the test can tell whether the old material is destroyed once a new one
        // takes its place.
        var first = scene.Background.Material!;
        Assert.Equal(0.5f, first.GetFloat(SpriteEffects.ChromAberrAmount));

        Next(scene);

        var fresh = scene.Background.Material!;
        Assert.False(first.IsAlive);
        // Chromatic aberration falls back to 0 because the later program's fade brought a fresh
        // material, on which only the fade is set.
        Assert.Equal((0f, 0.3f), (fresh.GetFloat(SpriteEffects.ChromAberrAmount), fresh.GetFloat(SpriteEffects.FadeAmount)));
        Assert.Equal("SpriteEffectShader (Instance)", fresh.Name);
        // The sprite's atlas rectangle goes with the fresh material; a target without a sprite gets neither.
        Assert.True(fresh.IsKeywordEnabled(BackgroundSpriteShaderAction.ATLAS_ON));
        Assert.NotNull(scene.Background.GetComponent<SpriteAtlasUv>());
        Assert.False(scene.Foreground.Material!.IsKeywordEnabled(BackgroundSpriteShaderAction.ATLAS_ON));
        Assert.Null(scene.Foreground.GetComponent<SpriteAtlasUv>());
        // A target without a sprite goes without the atlas setup but still receives its effect.
        Assert.Equal(0.4f, scene.Foreground.Material!.GetFloat(SpriteEffects.FadeAmount));
        Assert.Empty(story.Errors);
    }

    private static readonly Color Red = new(1f, 0f, 0f);

    /// <summary>
    /// Waits for the move, then steps two frames, because a fade without a duration lands only on
    /// an update after its Play.
    /// </summary>
    private static void Next(SceneryFixture scene)
    {
        scene.Story.Settle(scene.Stage.MoveToNextCore(Stage.MoveNextType.Normal));
        scene.Story.Engine.Step(2);
    }

    /// <summary>
    /// Injection has to come before OnEnter, the order in which the action gets its services and
    /// then prepares its target.
    /// </summary>
    private static T Entered<T>(SceneryFixture scene, T action) where T : ActionBase
    {
        scene.Use(action).OnEnter();
        return action;
    }

    /// <summary>
    /// The ghost arm takes no duration, so its blend runs for the action's default, which has to be
    /// one second for the tween theory to hold.
    /// </summary>
    private static BackgroundSpriteShaderAction Make(string parameter, float target, float duration, BackgroundSpriteShaderAction.Targets on) => parameter switch
    {
        SpriteEffects.FadeAmount => new BackgroundFadeAction { Guid = "fade", Target = on, FadeAmount = target, Duration = duration },
        SpriteEffects.ChromAberrAmount => new BackgroundChromaticAberrationAction { Guid = "chroma", Target = on, ChromAberrAmount = target, Duration = duration },
        SpriteEffects.GhostBlend => new BackgroundGhostAction { Guid = "ghost", Target = on, GhostBlend = target },
        _ => new BackgroundGlowAction { Guid = "glow", Target = on, GlowColorIntensity = target, Duration = duration },
    };

    private static BackgroundGlowAction Glow(float duration) =>
        new() { Guid = "glow", GlowColor = Red, GlowColorIntensity = 5f, GlobalGlowIntensity = 2f, Duration = duration };

    /// <summary>
    /// The longest duration is the middle one, so taking just the first or the last as the action's
    /// length would fail. The three targets also differ, which exposes swapped parameters.
    /// </summary>
    private static BackgroundGhostAction Ghost() => new()
    {
        Guid = "ghost", GhostColorBoost = 3f, GhostColorBoostDuration = 1f, GhostTransparency = 0.4f, GhostTransparencyDuration = 3f,
        GhostBlend = 0.8f, GhostBlendDuration = 2f,
    };

    private static (Color, float, float) GlowOf(Material m) =>
        (m.GetColor(SpriteEffects.GlowColor), m.GetFloat(SpriteEffects.Glow), m.GetFloat(SpriteEffects.GlowGlobal));

    /// <summary>
    /// The order is boost, transparency, blend. Tuples are compared exactly, so a tween has to land
    /// on its target and not merely near it.
    /// </summary>
    internal static (float, float, float) GhostOf(Material m) =>
        (m.GetFloat(SpriteEffects.GhostColorBoost), m.GetFloat(SpriteEffects.GhostTransparency), m.GetFloat(SpriteEffects.GhostBlend));
}
