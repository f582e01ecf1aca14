/*
 * Plays SpriteAction on a stage and follows the StageSpriteHost that carries each free sprite. A
 * show takes a host or reuses the one its key or sprite matches; a hide, or the rewind of a first
 * show, gives the host back switched off. The tests read the host's renderer, mask, light collider
 * and material, since a reused host must not keep anything from the action before. Start is used
 * to look in the middle of a fade or slide, Play and FastForward to look at the result.
 */
using System.Numerics;
using BrisalNovel.Actions.Scenery;
using Norvane.Engine.Core;
using Norvane.Engine.Rendering;
using Norvane.Scripts.Module.Stage;

namespace Norvane.Tests.Scenery;

public sealed class FreeSpriteTests : IDisposable
{
    private readonly SceneryFixture scene = new();

    /// <summary>
    /// xUnit constructs the class for each test, so each one begins with a warmed set of hosts of
    /// its own.
    /// </summary>
    public FreeSpriteTests() => scene.WarmSpriteHosts();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void ASecondShowWithTheSameKeyReplacesThePictureOnTheSameHostSlidesThereAndRewindsToTheFirst()
    {
        var first = Show("S", key: "k", position: new Vector2(0f, 0f));
        var second = Show("T", key: "k", position: new Vector2(2f, 0f), overTime: true);
        scene.Play(first);
        var host = Assert.Single(scene.Stage.SpriteHosts);

        var slide = scene.Start(second);
        scene.Story.Engine.Step(30);

        // Moving to a new place shows the new picture at once, opaque, and slides it.
        Assert.Same(host, Assert.Single(scene.Stage.SpriteHosts));
        // The replaced action is linked by reference; after the rewind below, this same object is
        // the host's Action again.
        Assert.Same(first, second.PreviousAction);
        Assert.Equal(("T", Color.White), (Renderer(host).Sprite!.Name, Renderer(host).Color));
        // Halfway through a slide from 0 to 2 the host stands near 1.
        Assert.InRange(host.Transform.LocalPosition.X, 0.5f, 1.5f);
        scene.Story.Engine.Run(slide);
        Assert.Equal(new Vector3(2f, 0f, 0f), host.Transform.LocalPosition);

        scene.Rewind(second);
        Assert.Equal(("S", Vector3.Zero, first), (Renderer(host).Sprite!.Name, host.Transform.LocalPosition, host.Action));
        scene.Rewind(first);
        // The first show replaced nothing, so its rewind has no earlier picture to return to and
        // releases the host.
        Assert.Empty(scene.Stage.SpriteHosts);
        Assert.False(host.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnActionWithoutKeyMatchesBySpriteAndAKeyedOneByItsKeyOrItsSprite()
    {
        scene.Play(Show("S"));
        scene.Play(Show("T", key: "t"));
        Assert.Equal(2, scene.Stage.SpriteHosts.Count);

        // No host has the key "other", so the lookup falls back to the sprite and still finds S.
        Assert.Equal("S", scene.Stage.GetPreviousSpriteAction(Show("S", key: "other"))!.Sprite!.Name);
        // This action has no sprite at all; the key alone has to be enough.
        Assert.Equal("T", scene.Stage.GetPreviousSpriteAction(new SpriteAction { Key = "t" })!.Sprite!.Name);
        Assert.Null(scene.Stage.GetPreviousSpriteAction(Show("U")));
        Assert.True(scene.Stage.TryGetStageSpriteHost("t", out var keyed));
        Assert.True(scene.Stage.TryGetStageSpriteHost(scene.Sprite("S"), out var bySprite));
        Assert.NotSame(keyed, bySprite);
    }

    [Fact]
    public void TwoHidesByKeyAloneInOneProgramEachReleaseTheirOwnSpriteAndRewindBothBack()
    {
        scene.Play(Show("S", key: "a"));
        scene.Play(Show("T", key: "b", position: new Vector2(1f, 0f)));
        // Both hides leave Sprite unset, so the key is the one thing that tells their hosts apart.
        var hideA = new SpriteAction { Key = "a", Operation = SpriteAction.Operations.Hide, DisplayMode = SpriteAction.DisplayModes.Overtime, Duration = 0.5f };
        var hideB = new SpriteAction { Key = "b", Operation = SpriteAction.Operations.Hide, DisplayMode = SpriteAction.DisplayModes.Overtime, Duration = 0.5f };

        // While the first fades out its host holds a hide without a sprite; the second hide must not take that host for its own.
        scene.Story.Settle(Task.WhenAll(scene.Start(hideA), scene.Start(hideB)));

        Assert.Empty(scene.Stage.SpriteHosts);
        scene.Rewind(hideB);
        scene.Rewind(hideA);
        // Hosts are listed in the order they came back, and T was rewound first.
        Assert.Equal(new[] { "T", "S" }, scene.Stage.SpriteHosts.Select(host => Renderer(host).Sprite!.Name));
    }

    [Fact]
    public void ShowingTheSameSpriteInPlaceAgainFadesItInFromTransparent()
    {
        scene.Play(Show("S"));
        // Same sprite and same position, so there is nowhere to slide and the show fades in; with
        // a new position the picture would stay opaque and move.
        var again = scene.Start(Show("S", overTime: true));
        scene.Story.Engine.Step(30);

        var renderer = Renderer(Assert.Single(scene.Stage.SpriteHosts));
        Assert.InRange(renderer.Color.A, 0.3f, 0.7f);
        Assert.Equal((1f, 1f, 1f), (renderer.Color.R, renderer.Color.G, renderer.Color.B));
        scene.Story.Engine.Run(again);
        Assert.Equal(Color.White, renderer.Color);
    }

    [Fact]
    public void AHideOverTimeFadesOutThenGivesTheHostBackAndAClickCompletesIt()
    {
        scene.Play(Show("S"));
        var host = scene.Stage.SpriteHosts[0];
        using var cts = new CancellationTokenSource();
        var hide = scene.Start(new SpriteAction { Sprite = scene.Sprite("S"), Operation = SpriteAction.Operations.Hide, DisplayMode = SpriteAction.DisplayModes.Overtime }, cts);
        scene.Story.Engine.Step(30);
        Assert.InRange(Renderer(host).Color.A, 0.3f, 0.7f);

        cts.Cancel();

        // The cancel alone finishes the hide, with no engine step in between, and the task ends as
        // a success.
        Assert.True(hide.IsCompletedSuccessfully);
        Assert.Empty(scene.Stage.SpriteHosts);
        Assert.False(host.GameObject.ActiveSelf);
        // A released host drops its picture as well, so its next user does not start with S.
        Assert.Null(Renderer(host).Sprite);
    }

    [Fact]
    public void RewindingAHideBringsTheSpriteBackAtOnceAsTheShowBeforeItLeftIt()
    {
        // Each property set here differs from its default, so a rewind that forgot one would be
        // caught below.
        var show = Show("S", position: new Vector2(1f, -1f));
        show.Rotation = new Vector3(0f, 0f, 90f);
        show.Scale = new Vector3(2f, 2f, 1f);
        show.FlipX = true;
        show.OrderInLayer = 4;
        var hide = new SpriteAction { Sprite = scene.Sprite("S"), Operation = SpriteAction.Operations.Hide, DisplayMode = SpriteAction.DisplayModes.Overtime };
        scene.Play(show);
        scene.Play(hide);

        // The hide fades over time but its rewind does not: the checks follow without a step and
        // expect full opacity.
        scene.Rewind(hide);

        var host = Assert.Single(scene.Stage.SpriteHosts);
        var renderer = Renderer(host);
        Assert.Equal(("S", Color.White, true, 4), (renderer.Sprite!.Name, renderer.Color, renderer.FlipX, renderer.SortingOrder));
        Assert.Equal((new Vector3(1f, -1f, 0f), new Vector3(2f, 2f, 1f)), (host.Transform.LocalPosition, host.Transform.LocalScale));
        Assert.Equal(90f, host.Transform.LocalAngleZ, 3);
        // The host holds the original show again, not a copy or the hide, so later matching and
        // rewinding work from it.
        Assert.Same(show, host.Action);
    }

    [Fact]
    public void FastForwardingShowsOpaqueAtItsPlaceAtOnceAndAHideReleasesAtOnce()
    {
        // The action asks for a change over time, yet fast-forwarding skips it: no frame is
        // stepped before the checks.
        scene.FastForward(Show("S", position: new Vector2(3f, 1f), overTime: true));
        var host = Assert.Single(scene.Stage.SpriteHosts);
        Assert.Equal((Color.White, new Vector3(3f, 1f, 0f)), (Renderer(host).Color, host.Transform.LocalPosition));

        scene.FastForward(new SpriteAction { Sprite = scene.Sprite("S"), Operation = SpriteAction.Operations.Hide, DisplayMode = SpriteAction.DisplayModes.Overtime });

        Assert.Empty(scene.Stage.SpriteHosts);
        Assert.False(host.GameObject.ActiveSelf);
    }

    [Fact]
    public void HidingASpriteThatIsNotShownWarnsAndChangesNothing()
    {
        // With no matching host the hide only logs a warning that names the sprite.
        scene.Play(new SpriteAction { Sprite = scene.Sprite("ghost"), Operation = SpriteAction.Operations.Hide });

        Assert.Equal("Trying to hide Sprite which is not showing, name:ghost", Assert.Single(scene.Story.Warnings));
        Assert.Empty(scene.Stage.SpriteHosts);
    }

    [Fact]
    public void AMaskWithACustomRangeUsesTheSortingLayersNamedLikeTheMembers()
    {
        var show = Show("S");
        show.MaskData = new SpriteMaskData
        {
            Enabled = true, AlphaCutoff = 0.5f, CustomRange = true,
            FrontLayer = SortingLayerEnum.Foreground, FrontOrderInLayer = 3, BackLayer = SortingLayerEnum.Sprites, BackOrderInLayer = -1,
        };
        scene.Play(show);

        // The mask sits on the renderer's own object and takes the shown sprite as its shape.
        var mask = Renderer(scene.Stage.SpriteHosts[0]).GameObject.GetComponent<SpriteMask>()!;
        Assert.True(mask.Enabled);
        Assert.Equal(("S", 0.5f, true), (mask.Sprite!.Name, mask.AlphaCutoff, mask.IsCustomRangeActive));
        // The renderer side stores layer ids, so they are turned back into names to compare with
        // the enum members.
        Assert.Equal(("Foreground", 3, "Sprites", -1),
            (SortingLayer.IDToName(mask.FrontSortingLayerID), mask.FrontSortingOrder, SortingLayer.IDToName(mask.BackSortingLayerID), mask.BackSortingOrder));

        // This show reuses the host but brings no mask data, so the mask left by the previous show
        // has to be switched off and emptied.
        scene.Play(Show("S"));
        Assert.False(mask.Enabled);
        Assert.Null(mask.Sprite);
    }

    [Fact]
    public void TheLightColliderFollowsTheActionThatShowsOrRewindsTheSpriteAndIsOffWhenTheHostGoesBack()
    {
        var unlit = Show("S", key: "k");
        unlit.LightColliderData = new SpriteLightColliderData { Enabled = true, MaskType = LightColliderMaskType.SpriteRect, MaskLit = LightColliderMaskLit.NotLit };
        scene.Play(unlit);
        var collider = Renderer(scene.Stage.SpriteHosts[0]).GameObject.GetComponent<LightCollider2D>()!;
        Assert.Equal((true, LightColliderMaskType.SpriteRect, LightColliderMaskLit.NotLit), (collider.IsShaping, collider.MaskType, collider.MaskLit));

        // Without collider data the next show of the same sprite shapes no light; its rewind shapes it as before.
        var plain = Show("T", key: "k");
        scene.Play(plain);
        // The key matches, so T lands on the same host and the collider held here is the one that
        // must go off.
        Assert.False(collider.Enabled);
        scene.Rewind(plain);
        Assert.Equal((true, LightColliderMaskLit.NotLit), (collider.IsShaping, collider.MaskLit));

        scene.Play(new SpriteAction { Key = "k", Operation = SpriteAction.Operations.Hide });
        Assert.False(collider.Enabled);
    }

    [Fact]
    public void EachShowDestroysTheMaterialCopyItReplacesAndReleaseDestroysTheLast()
    {
        scene.Play(Show("S"));
        var host = scene.Stage.SpriteHosts[0];
        // The reference is kept so that the test can still ask about this copy after the host has
        // replaced it.
        var first = Renderer(host).SharedMaterial!;
        Assert.True(first.IsKeywordEnabled(StageSpriteHost.AtlasOn));

        // The matching sprite keeps the same host, while the show gives it a fresh material copy.
        scene.Play(Show("S", position: new Vector2(1f, 0f)));
        var second = Renderer(host).SharedMaterial!;
        // Leaving the stage releases the shown hosts without any hide action, and the last copy
        // must go with them.
        scene.Stage.ExitStage();

        Assert.NotSame(first, second);
        Assert.False(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.False(Renderer(host).HasMaterial);
        Assert.Empty(scene.Stage.SpriteHosts);
        Assert.False(host.GameObject.ActiveSelf);
    }

    /// <summary>
    /// An empty key makes the action match by sprite alone, and by default the change is immediate,
    /// at the origin.
    /// </summary>
    private SpriteAction Show(string sprite, string key = "", Vector2 position = default, bool overTime = false) => new()
    {
        Sprite = scene.Sprite(sprite), Key = key, Position = position,
        DisplayMode = overTime ? SpriteAction.DisplayModes.Overtime : SpriteAction.DisplayModes.Instance,
    };

    private static SpriteRenderer Renderer(StageSpriteHost host) => host.Root.BaseRenderer!;
}
