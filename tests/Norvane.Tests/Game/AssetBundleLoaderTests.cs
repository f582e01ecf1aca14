/*
 * Runs the two bundle loaders against real bundle files in a temporary streaming-assets folder.
 * The fixture writes the standard bundles, then loads the first scene, whose scope supplies the
 * manager and loader for the first test; the other two tests build their loaders directly.
 * Asynchronous loads return tasks that are handed to the engine's Run, which yields their results.
 * Log messages gathered since before the scene loaded show which files were opened.
 */
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Logging;
using Norvane.Scripts.Scope;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Tests.Game;

public sealed class AssetBundleLoaderTests : IDisposable
{
    private readonly BundleFolderEngine folder = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly GameLifetimeScope scope;

    /// <summary>
    /// The bundles must be on disk and the log handler attached before LoadFirstScene, because the
    /// scope opens the manifest and logs its entry points while it starts.
    /// </summary>
    public AssetBundleLoaderTests()
    {
        folder.WriteStandardBundles();
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        scope = folder.Engine.LoadFirstScene();
    }

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Joined with forward slashes because the result is compared character by character with the
    /// path in the log text; Path.Combine would put in a backslash on Windows.
    /// </summary>
    private string BundleFile(string name) => folder.StreamingAssets + "/AssetBundles/" + name + ".bundle";

    [Fact]
    public void TheRootScopeOpensTheManifestFirstAndLoadsThroughTheFileLoader()
    {
        var manager = scope.Container.Resolve<AssetBundleManager>();
        Assert.IsType<AssetBundleLoad_FromFile>(scope.Container.Resolve<IAssetBundleLoader>());
        Assert.Same(manager.AssetBundleLoader, scope.Container.Resolve<IAssetBundleLoader>());
        Assert.Equal(AssetBundleObject.State.Loaded, manager.BundleObjects["AssetBundles"].BundleState);
        var initialised = log.Select(l => l.Text).Where(t => t.StartsWith("Entry point initialised", StringComparison.Ordinal)).ToList();
        Assert.Equal("Entry point initialised: AssetBundleManager", initialised[0]);

        var greeting = folder.Engine.Run(manager.LoadAssetInBundleAsync<TextAsset>("greeting", "Story"));

        Assert.Equal("story", greeting?.Text);
        Assert.Contains(("AssetBundle load async story\nfrom:" + BundleFile("story"), LogLevel.Log), log);
        Assert.Contains(("AssetBundle load async common\nfrom:" + BundleFile("common"), LogLevel.Log), log);
    }

    [Fact]
    public void TheFileLoaderOpensAtOnceOrOffTheFrameThreadAndYieldsNoBundleForAMissingFile()
    {
        var loader = new AssetBundleLoad_FromFile();

        var now = loader.LoadBundle("common");
        var later = folder.Engine.Run(loader.LoadBundleAsync("shop"));

        Assert.Equal("common", loader.LoadAsset<TextAsset>(now, "greeting")?.Text);
        Assert.Equal("shop", folder.Engine.Run(loader.LoadAssetAsync<TextAsset>(later, "greeting"))?.Text);
        // The two spaces are expected: the synchronous message has nothing where the asynchronous
        // one says "async".
        Assert.Contains(("AssetBundle load  common\nfrom:" + BundleFile("common"), LogLevel.Log), log);
        Assert.Null(loader.LoadBundle("ghost"));
        Assert.Null(folder.Engine.Run(loader.LoadBundleAsync("ghost")));
        Assert.Null(loader.LoadAsset<TextAsset>(null, "greeting"));
        Assert.Null(folder.Engine.Run(loader.LoadAssetAsync<TextAsset>(null, "greeting")));
        now!.Unload(true);
        later!.Unload(true);
    }

    [Fact]
    public void TheStreamLoaderReadsMaskedBundlesAndPassesOnOpenErrors()
    {
        var path = Path.Combine(folder.AssetBundles, "secret.bundle");
        using (var masked = new AssetBundleStream(path, FileMode.Create))
        {
            new AssetBundleWriter().AddText("greeting", "masked").WriteTo(masked);
        }
        // A null here shows that AssetBundleStream altered the bytes on disk: the plain loader
        // can't read the file, while the stream loader below can.
        Assert.Null(EngineBundle.LoadFromFile(path, EngineBundle.HeaderSize));
        var loader = new AssetBundleLoad_FromStream();

        var now = loader.LoadBundle("secret");
        var later = folder.Engine.Run(loader.LoadBundleAsync("secret"));

        Assert.Equal("masked", loader.LoadAsset<TextAsset>(now, "greeting")?.Text);
        Assert.Equal("masked", folder.Engine.Run(loader.LoadAssetAsync<TextAsset>(later, "greeting"))?.Text);
        Assert.Contains(("AssetBundle load async secret\nfrom:" + BundleFile("secret"), LogLevel.Log), log);
        now!.Unload(true);
        later!.Unload(true);
        // Unloading closed both streams, so the file can go.
        File.Delete(path);
        // A missing file surfaces as an exception here, whereas the file loader above answers null
        // for one.
        Assert.Throws<FileNotFoundException>(() => loader.LoadBundle("secret"));
        Assert.Throws<FileNotFoundException>(() => folder.Engine.Run(loader.LoadBundleAsync("secret")));
    }
}
