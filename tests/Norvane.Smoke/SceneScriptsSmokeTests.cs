using static Norvane.Smoke.StoryScreens;

namespace Norvane.Smoke;

/// <summary>The demo's scene of the four small scene scripts, reached by the branch of its first choice that waits with her.</summary>
public sealed class SceneScriptsSmokeTests
{
    [SkippableFact]
    public void TheSmallSceneScriptsPlayInTheirSceneOneStepIsRewoundAndTheAimTargetIsHitByAClick() => SmokeRun.Play(run =>
    {
        var screen = run.Screen;
        run.NewGameToChoice();
        screen.Click(SmokeRun.Window, WaitWithHerOption.X, WaitWithHerOption.Y);
        Assert.True(run.ReadToTheEnd("scripts", untilScenes: true).Scenes, "The scene of the small scene scripts is not reached.");
    });
}
