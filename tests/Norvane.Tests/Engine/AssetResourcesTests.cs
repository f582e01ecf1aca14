/*
 * Tests loading built-in resources by name, using the real PathSettings file and not a made-up
 * one. Loaded objects are cached across calls, so the tests compare references to see when the
 * cache returns the same object, when it reloads, and when starting another engine clears it.
 */
using System.Text.Json;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;

namespace Norvane.Tests.Engine;

/// <summary>The built-in resources as the content build ships them beside the tests.</summary>
public sealed class AssetResourcesTests : IDisposable
{
    private readonly TestEngine engine = new();

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData("PathSettings", "Path")]
    public void SettingsLoadByNameAsOneObject(string name, string member)
    {
        var settings = Resources.Load<TextAsset>(name);

        Assert.NotNull(settings);
        Assert.Same(settings, Resources.Load<TextAsset>(name));
        // Parsing proves that the file is valid JSON, and the member check that it is the expected
        // one. The manifest request afterwards shows that a wrong type gives null.
        using var json = JsonDocument.Parse(settings.Text);
        Assert.True(json.RootElement.TryGetProperty(member, out _));
        Assert.Null(Resources.Load<AssetBundleManifest>(name));
    }

    [Fact]
    public void MissingResourcesLoadAsNull() => Assert.Null(Resources.Load<TextAsset>("NoSuchSettings"));

    [Fact]
    public void UnloadUnusedAssetsKeepsLiveResourcesAndReloadsDestroyedOnes()
    {
        var settings = Resources.Load<TextAsset>("PathSettings")!;

        Resources.UnloadUnusedAssets();
        Assert.Same(settings, Resources.Load<TextAsset>("PathSettings"));

        // Destroying alone leaves a dead object behind; after the unload pass the next load must
        // build a new, live one.
        EngineObject.Destroy(settings);
        Resources.UnloadUnusedAssets();
        var reloaded = Resources.Load<TextAsset>("PathSettings");
        Assert.NotSame(settings, reloaded);
        Assert.True(reloaded!.IsAlive);
    }

    [Fact]
    public void AFreshBootDropsWhatTheLastEngineLoaded()
    {
        var settings = Resources.Load<TextAsset>("PathSettings")!;

        // Constructing a second engine is the step under test: it kills the objects loaded under
        // the first.
        using var next = new TestEngine();

        Assert.False(settings.IsAlive);
        Assert.True(Resources.Load<TextAsset>("PathSettings")!.IsAlive);
    }
}
