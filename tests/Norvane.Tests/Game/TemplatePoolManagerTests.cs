/*
 * Tests TemplatePoolManager, which hands out component instances copied from bundle templates and
 * takes them back for reuse. The constructor registers the component types, writes one hosts
 * bundle with two templates, and resolves the pool and the bundle manager from one container.
 * Tests take instances with Get and return them with Release, then look at the instances, the
 * pool's root object and the reference count of the hosts bundle. That count follows the loaded
 * templates, not the instances, and give-backs finish on later frames, so some tests wait for it
 * to change.
 */
using System.Numerics;
using System.Text;
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Engine.Tasks;
using Norvane.Engine.Templates;
using Norvane.Scripts.Module;
using Norvane.Scripts.Settings;

namespace Norvane.Tests.Game;

public sealed class TemplatePoolManagerTests : IDisposable
{
    private readonly BundleFolderEngine folder = new();
    private readonly GatedBundleLoader loader = new();
    private readonly List<string> log = new();
    private readonly IScopedObjectResolver scope;
    private readonly AssetBundleManager bundles;
    private readonly TemplatePoolManager pool;
    /// <summary>
    /// Both entries point into the same bundle, so HostRefs adds up the references of two
    /// templates.
    /// </summary>
    private readonly TemplateInfo character = new() { BundleName = "hosts", AssetName = "CharacterHost" };
    private readonly TemplateInfo freeSprite = new() { BundleName = "hosts", AssetName = "SpriteHost" };

    public TemplatePoolManagerTests()
    {
        // The templates name their components as text, so both types must be registered before a
        // template is loaded.
        TemplateTypes.Register<PooledCharacterHost>();
        TemplateTypes.Register<PooledSpriteHost>();
        // As ghost is listed but never written, a load from it fails when the bundle is opened.
        folder.WriteManifest(("hosts", []), ("ghost", []), ("language_config", []));
        folder.WriteBundle("hosts", new AssetBundleWriter()
            .Add("CharacterHost", GameObjectTemplate.Kind, Template("CharacterHost", nameof(PooledCharacterHost)))
            .Add("SpriteHost", GameObjectTemplate.Kind, Template("SpriteHost", nameof(PooledSpriteHost))));
        EngineHost.Log.MessageReceived += (text, _, _) => log.Add(text);
        var builder = new ContainerBuilder();
        builder.RegisterInstance<IAssetBundleLoader>(loader);
        builder.RegisterEntryPoint<AssetBundleManager>().AsSelf();
        builder.RegisterEntryPoint<TemplatePoolManager>().AsSelf();
        scope = builder.Build();
        bundles = scope.Resolve<AssetBundleManager>();
        pool = scope.Resolve<TemplatePoolManager>();
    }

    public void Dispose()
    {
        scope.Dispose();
        folder.Dispose();
    }

    private TestEngine Engine => folder.Engine;

    private static Transform PoolRoot => GameObject.Find("[TemplatePool]")!.Transform;

    /// <summary>
    /// The null-forgiving mark only suits calls with an entry. A null entry gives null, so that
    /// case calls pool.Get directly.
    /// </summary>
    private T Get<T>(TemplateInfo? info, Transform? parent = null) where T : Component => Engine.Run(pool.Get<T>(info, parent))!;

    /// <summary>
    /// A dropped entry reads as 0, the same as one with no references. Tests that need the bundle
    /// to be closed therefore check ContainsKey.
    /// </summary>
    private uint HostRefs => bundles.BundleObjects.TryGetValue("hosts", out var entry) ? entry.RefCount : 0;

    [Fact]
    public void InstancesComeBackLastReturnedFirstPerComponentType()
    {
        var a1 = Get<PooledCharacterHost>(character);
        var a2 = Get<PooledCharacterHost>(character);
        var b1 = Get<PooledSpriteHost>(freeSprite);
        // The returns are interleaved on purpose. The character host's instances stack up as a1,
        // a2 and the sprite host's as b1, so a2 leaves before a1 and b1 is not affected by either.
        pool.Release(a1);
        pool.Release(b1);
        pool.Release(a2);

        Assert.Same(a2, Get<PooledCharacterHost>(character));
        Assert.Same(b1, Get<PooledSpriteHost>(freeSprite));
        Assert.Same(a1, Get<PooledCharacterHost>(character));
        // Both pooled instances are out again, so this request has to make a new one.
        var a3 = Get<PooledCharacterHost>(character);
        Assert.NotSame(a1, a3);
        Assert.NotSame(a2, a3);
    }

    [Fact]
    public void EachTypeLoadsItsTemplateOnceAndLaterEntriesAreIgnored()
    {
        Get<PooledCharacterHost>(character);
        Get<PooledCharacterHost>(character);
        Get<PooledSpriteHost>(freeSprite);
        // The type's template is cached, so an entry naming another template (or none that exists) still copies it.
        var other = Get<PooledCharacterHost>(new TemplateInfo { BundleName = "ghost", AssetName = "Nothing" });

        // The child's name comes from the template, so it tells which template was copied,
        // whatever entry was asked for.
        Assert.Equal("CharacterHost", other.GameObject.Transform.GetChild(0).Name);
        // Four gets give two lines per type, because only the first get of a type finds no
        // template.
        Assert.Equal(new[]
        {
            "Template Pool Not Found: " + typeof(PooledCharacterHost).FullName,
            "Template Pool Loaded: " + typeof(PooledCharacterHost).FullName,
            "Template Pool Not Found: " + typeof(PooledSpriteHost).FullName,
            "Template Pool Loaded: " + typeof(PooledSpriteHost).FullName,
        }, log.Where(l => l.StartsWith("Template Pool", StringComparison.Ordinal)));
        Assert.Equal(new[] { "hosts" }, loader.Opened);
        // One reference for each of the two templates. The number of instances made from them does
        // not count.
        Assert.Equal(2u, HostRefs);
    }

    [Fact]
    public void ATakenInstanceIsActiveAtUnitScaleUnderItsNewParentWhereItStood()
    {
        var stage = new GameObject("Stage");
        // The stage is moved off the origin so that keeping the world position and keeping the
        // local position give different results.
        stage.Transform.LocalPosition = new Vector3(5f, 0f, 0f);
        var host = Get<PooledCharacterHost>(character);
        Assert.Null(host.Transform.Parent);
        host.Transform.LocalPosition = new Vector3(1f, 2f, 0f);
        host.Transform.LocalScale = new Vector3(3f, 3f, 1f);

        pool.Release(host);
        Assert.False(host.GameObject.ActiveSelf);
        Assert.Same(PoolRoot, host.Transform.Parent);

        Assert.Same(host, Get<PooledCharacterHost>(character, stage.Transform));
        Assert.True(host.GameObject.ActiveSelf);
        Assert.Same(stage.Transform, host.Transform.Parent);
        Assert.Equal(Vector3.One, host.Transform.LocalScale);
        // The world position survives the move, which makes the local one (-4, 2, 0) under the
        // stage. Keeping the local position would have put the host at (6, 2, 0).
        Assert.Equal(new Vector3(1f, 2f, 0f), host.Transform.Position);

        pool.Release(host);
        Assert.Same(host, Get<PooledCharacterHost>(character));
        // With no parent given, a reused instance stays under the pool root, while the newly made
        // one above had no parent at all.
        Assert.Same(PoolRoot, host.Transform.Parent);
    }

    [Fact]
    public void AnAbsentEntryGivesNoneAtOnceEvenWithInstancesPooled()
    {
        pool.Release(Get<PooledCharacterHost>(character));

        var none = pool.Get<PooledCharacterHost>(null);

        Assert.True(none.IsCompletedSuccessfully);
        Assert.Null(Engine.Run(none));
        // The pooled instance is still under the root, so the null request did not use it up.
        Assert.Single(PoolRoot.Children);
    }

    [Fact]
    public void ReleasingAPooledInstanceAgainNeverHandsItToTwoTakers()
    {
        var host = Get<PooledCharacterHost>(character);
        pool.Release(host);
        // If this second return stored the instance again, both gets below would receive the same
        // object.
        pool.Release(host);

        var first = Get<PooledCharacterHost>(character);
        var second = Get<PooledCharacterHost>(character);

        Assert.Same(host, first);
        Assert.NotSame(first, second);
        Assert.True(first.GameObject.ActiveSelf);
    }

    [Fact]
    public void OverlappingGetsOfOneTypeLoadTheTemplateOnce()
    {
        // Holds the bundle so that the second get arrives while the first is still loading the
        // template.
        var gate = loader.Gate("hosts");
        var first = pool.Get<PooledCharacterHost>(character);
        var second = pool.Get<PooledCharacterHost>(character);
        Engine.Step(3);
        Assert.False(first.IsCompleted || second.IsCompleted);

        gate.SetResult();

        // The load is shared but the copies are not: each caller gets an instance of its own.
        Assert.NotSame(Engine.Run(first), Engine.Run(second));
        Assert.Equal(new[] { "hosts" }, loader.Opened);
        Assert.Equal(1u, HostRefs);
    }

    [Fact]
    public void AFailedLoadRecordsNothingAndTheNextGetTriesAgain()
    {
        // The asset name is one that exists in hosts, so the failure comes from the bundle alone.
        var ghost = new TemplateInfo { BundleName = "ghost", AssetName = "CharacterHost" };
        Assert.ThrowsAny<Exception>(() => Get<PooledCharacterHost>(ghost));

        // A bundle without the template gives its reference back rather than keeping it for nothing.
        var missing = new TemplateInfo { BundleName = "hosts", AssetName = "Nothing" };
        var error = Assert.Throws<InvalidOperationException>(() => Get<PooledCharacterHost>(missing));
        Assert.Equal("Template Pool: the bundle hosts has no template Nothing.", error.Message);
        Assert.Equal(0u, HostRefs);

        Assert.NotNull(Get<PooledCharacterHost>(character));
        // Hosts appears twice because the missing template let the bundle close, and the valid get
        // had to open it again.
        Assert.Equal(new[] { "ghost", "hosts", "hosts" }, loader.Opened);
    }

    [Fact]
    public void DisposingGivesBackTheTemplateReferencesAndKeepsTheInstances()
    {
        var host = Get<PooledCharacterHost>(character);
        // One instance is out and one is pooled at disposal, which covers both states in the
        // checks below.
        pool.Release(Get<PooledSpriteHost>(freeSprite));

        scope.Dispose();
        // The disposal's give-backs run unawaited; the last one closes the bundle and drops its entry.
        Engine.Run(FrameTask.WaitUntil(() => !bundles.BundleObjects.ContainsKey("hosts")));

        Assert.Equal(0u, HostRefs);
        Assert.True(host.IsAlive);
        Assert.Single(PoolRoot.Children);
    }

    [Fact]
    public void ReleasingIdleDestroysThePooledInstancesAndGivesBackOnlyTheTemplatesWithNoInstanceOut()
    {
        // The setup leaves the character host with one instance pooled and one out, and the sprite
        // host with its only instance pooled.
        var pooledCharacter = Get<PooledCharacterHost>(character);
        var outCharacter = Get<PooledCharacterHost>(character);
        var pooledSprite = Get<PooledSpriteHost>(freeSprite);
        pool.Release(pooledCharacter);
        pool.Release(pooledSprite);
        Assert.Equal(2u, HostRefs);

        pool.ReleaseIdle();
        // The give-back does not finish inside ReleaseIdle, so frames must run until the count
        // falls from 2 to 1.
        Engine.Run(FrameTask.WaitUntil(() => HostRefs == 1u));

        Assert.False(pooledCharacter.IsAlive);
        Assert.False(pooledSprite.IsAlive);
        Assert.True(outCharacter.IsAlive);
        Assert.Empty(PoolRoot.Children);
        // The sprite host's template went and is loaded again; the character host's stayed for the one still out.
        var sprite = Get<PooledSpriteHost>(freeSprite);
        Assert.NotSame(pooledSprite, sprite);
        Assert.Equal(2u, HostRefs);

        // Once the last one out is back, nothing holds the bundle.
        pool.Release(outCharacter);
        pool.Release(sprite);
        // No instance is out any more, so both templates are given back and the bundle can close.
        pool.ReleaseIdle();
        Engine.Run(FrameTask.WaitUntil(() => !bundles.BundleObjects.ContainsKey("hosts")));
        Assert.False(outCharacter.IsAlive);
    }

    /// <summary>
    /// With two dollar signs only double braces are filled in, so single braces stay as JSON. The
    /// root gets the component and a child of the same name, which tests can use to recognise the
    /// template.
    /// </summary>
    private static byte[] Template(string name, string component) => Encoding.UTF8.GetBytes($$"""
        { "name": "{{name}}", "components": [{ "type": "{{component}}" }], "children": [{ "name": "{{name}}" }] }
        """);
}

/// <summary>
/// The two host classes are empty because only their types matter: the pool keeps its instances and
/// templates per component type.
/// </summary>
public sealed class PooledCharacterHost : Behaviour
{
}

public sealed class PooledSpriteHost : Behaviour
{
}
