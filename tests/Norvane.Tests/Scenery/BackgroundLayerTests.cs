/*
 * Plays BackgroundAction on a SceneryFixture stage and checks the background, foreground and
 * fusion renderers together with the stage's BackgroundActionsStack. Start hands back the running
 * task, so a test can step some frames and look in the middle of a fade; after Play the tests read
 * the final look directly. A finished action leaves a snapshot on the stack, and rewinding takes
 * the snapshots off again, newest first.
 */
using System.Numerics;
using BrisalNovel.Actions;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Rendering;

namespace Norvane.Tests.Scenery;

public sealed class BackgroundLayerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no stage, sprite or snapshot
    /// carries over between them.
    /// </summary>
    private readonly SceneryFixture scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ShowsFadesCrossFadesAndHidesRewoundStepByStepRestoreEachEarlierLook()
    {
        // The template's own pictures are not a snapshot: rewinding the first change clears them.
        scene.Background.Sprite = scene.Sprite("template-bg");
        scene.Foreground.Sprite = scene.Sprite("template-fg");
        var fadeA = Show("A", BackgroundAction.Effects.Fade);
        var fusionB = Show("B", BackgroundAction.Effects.Fusion);
        var instantC = new BackgroundAction
        {
            BackgroundSprite = scene.Sprite("C"), Target = BackgroundAction.Targets.Foreground,
            DrawMode = SpriteDrawMode.Sliced, Size = new Vector2(3f, 2f),
        };
        var hide = new BackgroundAction { Mode = BackgroundAction.Modes.Hide, DisplayMode = BackgroundAction.DisplayModes.OverTime, Duration = 0.5f };

        var fade = scene.Start(fadeA);
        // Thirty steps bring the one-second fade to about its middle, hence the wide alpha range
        // around 0.5.
        scene.Story.Engine.Step(30);
        // Fading in from transparent white: the picture never darkens.
        Assert.Equal(("A", 1f, 1f, 1f), (scene.Background.Sprite!.Name, scene.Background.Color.R, scene.Background.Color.G, scene.Background.Color.B));
        Assert.InRange(scene.Background.Color.A, 0.3f, 0.7f);
        scene.Story.Engine.Run(fade);
        Assert.Equal(Color.White, scene.Background.Color);

        var fusion = scene.Start(fusionB);
        scene.Story.Engine.Step(30);
        // The old picture stays while the new one dissolves in over it.
        Assert.Equal("A", scene.Background.Sprite!.Name);
        Assert.Equal("B", scene.BackgroundFusion.Sprite!.Name);
        Assert.InRange(scene.BackgroundFusion.Color.A, 0.3f, 0.7f);
        scene.Story.Engine.Run(fusion);
        // Once the fusion ends, the new picture has moved to the background renderer and the
        // fusion renderer is empty and transparent, ready for the next cross-fade.
        Assert.Equal(("B", null, 0f), (scene.Background.Sprite!.Name, scene.BackgroundFusion.Sprite, scene.BackgroundFusion.Color.A));

        scene.Play(instantC);
        Assert.Equal((SpriteDrawMode.Sliced, new Vector2(3f, 2f)), (scene.Foreground.DrawMode, scene.Foreground.Size));
        scene.Play(hide);
        // Hiding over time leaves the layer white and opaque with no picture.
        Assert.Equal((null, Color.White), (scene.Background.Sprite, scene.Background.Color));
        Assert.Equal(4, scene.Stage.BackgroundActionsStack.Count);

        var looks = new List<(string?, string?, SpriteDrawMode)>();
        // Rewinding must run in the reverse order of playing, because each rewind goes back to the
        // look below it on the stack.
        foreach (var action in new ActionBase[] { hide, instantC, fusionB, fadeA })
        {
            scene.Rewind(action);
            looks.Add((scene.Background.Sprite?.Name, scene.Foreground.Sprite?.Name, scene.Foreground.DrawMode));
        }
        // Read as the look after each rewind: undoing the hide brings B back, undoing C returns
        // the foreground to its template picture and Simple mode, undoing the fusion returns A,
        // and undoing the first fade leaves both layers empty.
        Assert.Equal(
            new (string?, string?, SpriteDrawMode)[]
            {
                ("B", "C", SpriteDrawMode.Sliced), ("B", "template-fg", SpriteDrawMode.Simple), ("A", "template-fg", SpriteDrawMode.Simple), (null, null, SpriteDrawMode.Simple),
            },
            looks);
        Assert.Empty(scene.Stage.BackgroundActionsStack);
        // One rewind more than there are snapshots must pass without an error being logged.
        scene.Rewind(fadeA);
        Assert.Empty(scene.Story.Errors);
    }

    [Fact]
    public void AClickDuringAFadeCompletesItAtOnceAndTheSnapshotIsStillPushed()
    {
        using var cts = new CancellationTokenSource();
        var play = scene.Start(Show("A", BackgroundAction.Effects.Fusion), cts);
        scene.Story.Engine.Step(5);

        cts.Cancel();

        // No engine step lies between the cancel and this check, so the fade has to finish inside
        // Cancel itself, and as a success instead of a cancelled task.
        Assert.True(play.IsCompletedSuccessfully);
        Assert.Equal(("A", Color.White), (scene.Background.Sprite!.Name, scene.Background.Color));
        Assert.Null(scene.BackgroundFusion.Sprite);
        Assert.Equal("A", Assert.Single(scene.Stage.BackgroundActionsStack).BackgroundSprite!.Name);
    }

    [Fact]
    public void ASecondFadeStartedWhileTheFirstRunsCompletesTheFirstSoBothSnapshotsArePushedInOrder()
    {
        var first = scene.Start(Show("A", BackgroundAction.Effects.Fade));
        var foreground = Show("B", BackgroundAction.Effects.Fade);
        foreground.Target = BackgroundAction.Targets.Foreground;
        scene.Story.Engine.Step(2);

        // The second action targets the other layer and still ends the first fade, so just one
        // background action is in progress at a time.
        var second = scene.Start(foreground);

        Assert.True(first.IsCompletedSuccessfully);
        Assert.Equal(Color.White, scene.Background.Color);
        Assert.True(scene.Foreground.Color.A < 0.1f);
        scene.Story.Engine.Run(second);
        // The newest snapshot comes first. The older one has no foreground because it was pushed
        // before B was shown, which proves the first action finished its bookkeeping before the
        // second began.
        Assert.Equal(
            new[] { ("A", "B"), ("A", (string?)null) },
            scene.Stage.BackgroundActionsStack.Select(s => (s.BackgroundSprite!.Name, s.ForegroundSprite?.Name)));
    }

    [Fact]
    public void ModesOutsideTheirEnumerationFaultWithoutASnapshotOrAChange()
    {
        scene.Background.Sprite = scene.Sprite("kept");
        var badMode = new BackgroundAction { Mode = (BackgroundAction.Modes)5, BackgroundSprite = scene.Sprite("A") };
        var badDisplay = new BackgroundAction { DisplayMode = (BackgroundAction.DisplayModes)5, BackgroundSprite = scene.Sprite("A") };
        var badEffect = Show("A", (BackgroundAction.Effects)5);

        foreach (var action in new[] { badMode, badDisplay, badEffect })
        {
            var play = scene.Start(action);
            // Start does not throw; the error sits in the returned task, wrapped in an
            // AggregateException, so the inner exception is checked.
            Assert.IsType<ArgumentOutOfRangeException>(play.Exception?.InnerException);
        }
        // Fast-forwarding has no task to carry the error, so it reaches the caller directly.
        Assert.Throws<ArgumentOutOfRangeException>(() => scene.Stage.FastForwardBackgroundAction(badMode));
        Assert.Equal("kept", scene.Background.Sprite!.Name);
        Assert.Empty(scene.Stage.BackgroundActionsStack);
    }

    [Fact]
    public void TheLayerRenderersGetTheirOwnCopiesOfTheSpriteEffectMaterial()
    {
        var background = scene.Background.SharedMaterial;
        var foreground = scene.Foreground.SharedMaterial;

        Assert.NotNull(background);
        Assert.NotSame(background, foreground);
        Assert.True(background!.HasFloat("_GreyscaleBlend"));
        // Changing one layer's shader value reaches that layer only.
        scene.Background.Material!.SetFloat("_GreyscaleBlend", 1f);
        // Writing through Material kept the layer's existing copy, so a reference taken earlier
        // through SharedMaterial still points at the material in use.
        Assert.Same(background, scene.Background.SharedMaterial);
        Assert.Equal(0f, foreground!.GetFloat("_GreyscaleBlend"));
    }

    /// <summary>
    /// Target and Mode stay at their defaults, which show the picture on the background layer; a
    /// test for the foreground sets Target itself.
    /// </summary>
    private BackgroundAction Show(string sprite, BackgroundAction.Effects effect) => new()
    {
        BackgroundSprite = scene.Sprite(sprite), DisplayMode = BackgroundAction.DisplayModes.OverTime, Effect = effect, Duration = 1f,
    };
}
