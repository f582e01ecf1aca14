/*
 * Runs the gun scene's steps Init, Gun and Exit by name and watches the background's alpha and
 * scale, the border and the gun. Init fades the picture in while a longer zoom shrinks the
 * background from 1.1 times its size to its resting scale, Gun shows the gun, and Exit ends the
 * zoom and fades everything out. The tests take the steps in order, replay Init midway, and
 * destroy the scene during its fade.
 */
using Norvane.Engine;
using Norvane.Engine.Core;
using Norvane.Scripts.CG;
using Norvane.Tests.Menus;

namespace Norvane.Tests.SceneScripts;

/// <summary>The gun scene's three steps on its shipped template: played, fast-forwarded and rewound.</summary>
public sealed class GunSceneTests : SceneScriptFixture
{
    [Fact]
    public void InitFadesAndSettlesTheBackgroundGunShowsItAndExitFadesEverythingOut()
    {
        var scene = Make("cg_gun").GetComponent<CG_31O160>()!;
        var background = scene.Background!;
        // Read before Init, which enlarges the background at once; later the value would no longer
        // be the resting scale.
        var rest = background.Transform.LocalScale;

        // The returned task is already complete although the fade has only begun, so playing the
        // step does not wait for it.
        Assert.True(scene.CustomPlay(null, "Init").IsCompletedSuccessfully);
        Assert.Equal(0f, background.Color.A);
        Assert.Equal(rest * 1.1f, background.Transform.LocalScale);
        Assert.All(scene.Border, b => Assert.Equal(0f, b.Color.A));
        Engine.Until(() => background.Color.A >= 1f);
        Assert.All(scene.Border, b => Assert.Equal(1f, b.Color.A));
        // The background is opaque but still above its resting scale: the zoom outlasts the fade,
        // which leaves Exit something to cut short.
        Assert.True(background.Transform.LocalScale.X > rest.X);

        scene.CustomPlay(null, "Gun");
        Assert.True(scene.Gun!.GameObject.ActiveSelf);
        scene.CustomRewind("Gun");
        Assert.False(scene.Gun.GameObject.ActiveSelf);
        scene.CustomFastForward("Gun");
        Assert.True(scene.Gun.GameObject.ActiveSelf);

        // The exit ends the zoom where it was going, then fades all out; its rewind shows the gun only.
        scene.CustomPlay(null, "Exit");
        Assert.Equal(rest, background.Transform.LocalScale);
        Engine.Until(() => background.Color.A <= 0f);
        // The gun is appended to the border parts because it was active when the exit began and
        // has to fade with them.
        Assert.All(scene.Border.Append(scene.Gun), r => Assert.Equal(0f, r.Color.A));
        // Hides the gun first, so that finding it active afterwards can only be the work of
        // rewinding Exit.
        scene.CustomRewind("Gun");
        scene.CustomRewind("Exit");
        Assert.True(scene.Gun.GameObject.ActiveSelf);
    }

    [Fact]
    public void InitReplayedMidwayStartsOverFromTheTemplatesValuesAndFastForwardOrRewindOfInitOrExitChangesNothing()
    {
        var scene = Make("cg_gun").GetComponent<CG_31O160>()!;
        var background = scene.Background!;
        var rest = background.Transform.LocalScale;
        scene.CustomFastForward("Init");
        scene.CustomRewind("Init");
        scene.CustomFastForward("Exit");
        // None of the three calls may touch the template's values: the background stays opaque and
        // at its resting scale.
        Assert.Equal((1f, rest), (background.Color.A, background.Transform.LocalScale));

        scene.CustomPlay(null, "Init");
        // 0.75 s into the first run its fade and zoom are still under way, so the second Init has
        // something to replace.
        var half = EngineHost.Clock.Time + 0.75f;
        Engine.Until(() => EngineHost.Clock.Time >= half);
        scene.CustomPlay(null, "Init");
        Assert.Equal(0f, background.Color.A);
        Engine.Until(() => background.Color.A >= 1f);
        // The zoom goes on after the fade is done, so another 15 s pass before the final scale is
        // compared.
        var end = EngineHost.Clock.Time + 15f;
        Engine.Until(() => EngineHost.Clock.Time >= end);

        // One zoom ran to the template's scale and no second one is still pulling it.
        Assert.Equal(rest, background.Transform.LocalScale);
        Assert.Equal(1f, background.Color.A);
    }

    [Fact]
    public void TheFadesStopWithTheSceneObject()
    {
        var scene = Make("cg_gun").GetComponent<CG_31O160>()!;
        scene.CustomPlay(null, "Init");
        Engine.Step(10);
        EngineObject.Destroy(scene.GameObject);
        // Read after the destruction with no frame between, and compared exactly 2 s later, so
        // even one more frame of fade or zoom would show.
        var alpha = scene.Background!.Color.A;
        var scale = scene.Background.Transform.LocalScale;
        var later = EngineHost.Clock.Time + 2f;
        Engine.Until(() => EngineHost.Clock.Time >= later);
        Assert.Equal((alpha, scale), (scene.Background.Color.A, scene.Background.Transform.LocalScale));
    }
}
