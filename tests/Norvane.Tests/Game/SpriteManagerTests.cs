/*
 * Runs SpriteManager against an AssetBundleManager from the same container and checks how loading
 * and giving back sprites moves the bundle reference counts. The constructor writes two small
 * atlas bundles through the folder, registers a loader that can be held at a gate, and resolves
 * both managers. Tests drive the returned tasks with Engine.Run or Engine.Step, then read the
 * counts through Held and the bundles opened, in order, through loader.Opened. The test runner
 * builds a new instance for each case, so counts and opened bundles do not carry over between
 * cases.
 */
using System.Numerics;
using Norvane.Asset;
using Norvane.Engine.Assets;
using Norvane.Engine.Injection;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Module;
using Norvane.Scripts.Settings;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Tests.Game;

public sealed class SpriteManagerTests : IDisposable
{
    private readonly BundleFolderEngine folder = new();
    private readonly GatedBundleLoader loader = new();
    private readonly IScopedObjectResolver scope;
    private readonly AssetBundleManager bundles;
    private readonly SpriteManager sprites;
    private readonly Dictionary<string, SpriteInfo> entries;

    public SpriteManagerTests()
    {
        // The manifest lists ghost, but no bundle is written for it below, which is what makes its
        // load fail in the failed-load test.
        folder.WriteManifest(("props", []), ("icons", []), ("ghost", []), ("language_config", []));
        // The atlas holds cup and key only. The entries also name a lamp in it, which gives a
        // valid atlas with a missing sprite.
        folder.WriteBundle("props", new AssetBundleWriter().Add("props_atlas", SpriteAtlas.Kind, Atlas("cup", "key")));
        folder.WriteBundle("icons", new AssetBundleWriter().Add("icons_atlas", SpriteAtlas.Kind, Atlas("star")));
        entries = new()
        {
            ["cup"] = Entry("props", "props_atlas", "cup"),
            ["key"] = Entry("props", "props_atlas", "key"),
            ["lamp"] = Entry("props", "props_atlas", "lamp"),
            ["star"] = Entry("icons", "icons_atlas", "star"),
        };
        var builder = new ContainerBuilder();
        // The loader is registered as an instance so that the test keeps the same object to set
        // gates on and to read Opened from.
        builder.RegisterInstance<IAssetBundleLoader>(loader);
        builder.RegisterEntryPoint<AssetBundleManager>().AsSelf();
        builder.Register<SpriteManager>(Lifetime.Singleton).AsSelf();
        scope = builder.Build();
        bundles = scope.Resolve<AssetBundleManager>();
        sprites = scope.Resolve<SpriteManager>();
    }

    public void Dispose()
    {
        // The managers go before the folder whose engine they run on. The disposal test has
        // already disposed the scope itself, so there this is a second call.
        scope.Dispose();
        folder.Dispose();
    }

    private TestEngine Engine => folder.Engine;

    // The non-resident bundle entries holding references, as "name=count".
    private string Held() => string.Join(" ", bundles.BundleObjects.Values
        .Where(e => !e.Resident && e.RefCount > 0)
        .OrderBy(e => e.BundleName, StringComparer.Ordinal)
        .Select(e => $"{e.BundleName}={e.RefCount}"));

    // "+name" loads the entry's sprite, "-name" gives it back.
    [Theory]
    [InlineData("+cup", "props=1", "props")]
    [InlineData("+cup +cup", "props=1", "props")]
    [InlineData("+cup +cup -cup", "props=1", "props")]
    [InlineData("+cup +cup -cup -cup", "", "props")]
    [InlineData("+cup +key -cup", "props=1", "props")]
    [InlineData("+cup +key -cup -key", "", "props")]
    [InlineData("+cup -cup +cup", "props=1", "props props")]
    [InlineData("+cup +star -cup", "icons=1", "props icons")]
    [InlineData("+cup -key -star", "props=1", "props")]
    [InlineData("-cup", "", "")]
    public void SpritesAreCountedPerAtlasAndTheLastGiveBackReleasesTheBundle(string script, string held, string opened)
    {
        // The first character picks the action and the rest is the key into entries. For "+cup
        // +cup -cup -cup" the sprites out go 1, 2, 1, 0 while the bundle count stays at 1 until
        // the last step removes it.
        foreach (var step in script.Split(' '))
        {
            var entry = entries[step[1..]];
            if (step[0] == '+')
            {
                Assert.NotNull(Engine.Run(sprites.LoadSpriteAsync(entry)));
            }
            else
            {
                // Giving back a sprite that was not loaded must change nothing: "+cup -key -star"
                // still ends at props=1.
                Engine.Run(sprites.UnloadSpriteAsync(entry));
            }
        }

        Assert.Equal(held, Held());
        // Opened only grows, so a bundle released and loaded again appears twice, as "+cup -cup
        // +cup" expects.
        Assert.Equal(opened, string.Join(" ", loader.Opened));
    }

    [Fact]
    public void OneEntryGivesOneSpriteObjectWhichGoesWithItsAtlas()
    {
        var first = Engine.Run(sprites.LoadSpriteAsync(entries["cup"]))!;
        var second = Engine.Run(sprites.LoadSpriteAsync(entries["cup"]))!;
        var key = Engine.Run(sprites.LoadSpriteAsync(entries["key"]))!;

        Assert.Same(first, second);
        Assert.Equal("cup", first.Name);
        // Both sprites are cut from one atlas, so they share its texture.
        Assert.Same(first.Texture, key.Texture);
        // Three loads need three give-backs, with cup twice. One fewer would keep the atlas loaded
        // and the first sprite alive.
        foreach (var name in new[] { "cup", "cup", "key" })
        {
            Engine.Run(sprites.UnloadSpriteAsync(entries[name]));
        }
        Assert.False(first.IsAlive);

        var again = Engine.Run(sprites.LoadSpriteAsync(entries["cup"]))!;
        Assert.NotSame(first, again);
    }

    [Fact]
    public void AbsentEntriesAndMissingSpritesGiveNoneAndWaitForNothing()
    {
        var none = sprites.LoadSpriteAsync(null);
        // The task must be complete before the engine runs a frame, so a caller with no sprite
        // loses no time.
        Assert.True(none.IsCompletedSuccessfully);
        Assert.Null(Engine.Run(none));
        Assert.True(sprites.UnloadSpriteAsync(null).IsCompletedSuccessfully);

        // A sprite the atlas lacks is absent, yet counted like any other, so its give-back releases the atlas.
        Assert.Null(Engine.Run(sprites.LoadSpriteAsync(entries["lamp"])));
        Assert.Equal("props=1", Held());
        Engine.Run(sprites.UnloadSpriteAsync(entries["lamp"]));
        Assert.Equal("", Held());
    }

    [Fact]
    public void OverlappingLoadsOfOneAtlasOpenItOnce()
    {
        // The gate has to be in place before the first load starts, or the bundle could open
        // before the second load overlaps it.
        var gate = loader.Gate("props");
        var cup = sprites.LoadSpriteAsync(entries["cup"]);
        var key = sprites.LoadSpriteAsync(entries["key"]);
        Engine.Step(3);
        Assert.False(cup.IsCompleted || key.IsCompleted);

        gate.SetResult();

        Assert.NotNull(Engine.Run(cup));
        Assert.NotNull(Engine.Run(key));
        Assert.Equal(new[] { "props" }, loader.Opened);
        // Two sprites are out, but the atlas was loaded once and so holds one reference.
        Assert.Equal("props=1", Held());
    }

    [Fact]
    public void AnUnloadWaitingBehindALoadCountsItsSprite()
    {
        // Cup is loaded before the gate is set, so that the later unload has a sprite to give
        // back.
        Engine.Run(sprites.LoadSpriteAsync(entries["cup"]));
        var gate = loader.Gate("icons");
        var star = sprites.LoadSpriteAsync(entries["star"]);
        // The unload is for another atlas than the load at the gate, yet it still waits its turn
        // behind it.
        var unload = sprites.UnloadSpriteAsync(entries["cup"]);
        Engine.Step(2);
        Assert.False(unload.IsCompleted);

        gate.SetResult();
        Engine.Run(Task.WhenAll(star, unload));

        // Props is absent from the result, so the delayed unload did take effect after the load
        // ended.
        Assert.Equal("icons=1", Held());
    }

    [Fact]
    public void AFailedAtlasLoadFaultsAndTheNextLoadTriesAgain()
    {
        var ghost = Entry("ghost", "ghost_atlas", "cup");

        Assert.ThrowsAny<Exception>(() => Engine.Run(sprites.LoadSpriteAsync(ghost)));
        // The second attempt must reach the loader again. Two ghost openings below show that the
        // failure was not kept as a result.
        Assert.ThrowsAny<Exception>(() => Engine.Run(sprites.LoadSpriteAsync(ghost)));

        Assert.Equal(new[] { "ghost", "ghost" }, loader.Opened);
        Assert.NotNull(Engine.Run(sprites.LoadSpriteAsync(entries["cup"])));
    }

    [Fact]
    public void DisposingGivesBackOneReferencePerAtlas()
    {
        Engine.Run(sprites.LoadSpriteAsync(entries["cup"]));
        Engine.Run(sprites.LoadSpriteAsync(entries["cup"]));
        Engine.Run(sprites.LoadSpriteAsync(entries["star"]));
        // This reference belongs to the test and not to the sprite manager. Props now stands at 2
        // and icons at 1, although cup was loaded twice.
        Engine.Run(bundles.LoadAssetInBundleAsync<SpriteAtlas>("props_atlas", "props"));

        scope.Dispose();
        // The disposal's give-backs run unawaited; the last one closes the icons bundle and drops its entry.
        Engine.Run(FrameTask.WaitUntil(() => !bundles.BundleObjects.ContainsKey("icons")));

        // Only the test's own reference is left. Giving back one per loaded sprite would have
        // taken props to 0.
        Assert.Equal("props=1", Held());
    }

    private static SpriteInfo Entry(string bundle, string atlas, string sprite) =>
        new() { AtlasBundleName = bundle, AtlasName = atlas, AssetName = sprite };

    /// <summary>
    /// Builds one row of 10 by 10 cells, one per name. For "cup" and "key" the image is 20 by 10,
    /// with cup starting at x 0 and key at x 10.
    /// </summary>
    private static byte[] Atlas(params string[] names) =>
        SpriteAtlas.Encode(new Texture2D(10 * names.Length, 10).EncodeToPNG(),
            names.Select((name, i) => new SpriteAtlas.Entry(name, new RectF(10 * i, 0, 10, 10), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero)).ToArray());
}
