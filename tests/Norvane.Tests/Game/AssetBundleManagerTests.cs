/*
 * Checks how AssetBundleManager counts references to bundles, opens and closes them with their
 * dependencies, and keeps its registry, using real files written by BundleFolderEngine. Each test
 * gets its own engine folder, container and manager. Asset loads go through a GatedBundleLoader,
 * which records the names it opened and can hold one back until the test lets it go. Short scripts
 * of load and release steps drive the counting tests, while the timing tests start tasks, step the
 * engine and then open the gate.
 */
using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Application;
using Norvane.Engine.Assets;
using Norvane.Engine.Injection;
using Norvane.Engine.Logging;
using Norvane.Scripts.Input;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Tests.Game;

public sealed class AssetBundleManagerTests : IDisposable
{
    private readonly BundleFolderEngine folder = new();
    private readonly GatedBundleLoader loader = new();
    private readonly List<(string Text, LogLevel Level)> log = new();
    private readonly IScopedObjectResolver scope;
    private readonly AssetBundleManager manager;

    /// <summary>
    /// By the end of this constructor the manager has been initialised and has opened its manifest,
    /// so the files must be written and the log handler attached before the container is built.
    /// </summary>
    public AssetBundleManagerTests()
    {
        folder.WriteStandardBundles();
        EngineHost.Log.MessageReceived += (text, _, level) => log.Add((text, level));
        var builder = new ContainerBuilder();
        builder.RegisterInstance<IAssetBundleLoader>(loader);
        builder.RegisterEntryPoint<AssetBundleManager>().AsSelf();
        scope = builder.Build();
        manager = scope.Resolve<AssetBundleManager>();
    }

    public void Dispose()
    {
        scope.Dispose();
        folder.Dispose();
    }

    private TestEngine Engine => folder.Engine;

    /// <summary>
    /// Engine.Run drives the task to its end, so the reference is already counted when this
    /// returns. In the standard set the text of "greeting" is the bundle's own name, so the result
    /// tells which bundle answered.
    /// </summary>
    private TextAsset? Load(string bundle, string asset = "greeting") =>
        Engine.Run(manager.LoadAssetInBundleAsync<TextAsset>(asset, bundle));

    /// <summary>
    /// A plain release gives back one reference; a forced one drops them all at once, so three
    /// loads of story followed by a single forced release leave nothing open.
    /// </summary>
    private void Release(string bundle, bool force = false) => Engine.Run(manager.UnloadBundleAsync(bundle, null, force));

    // Registry entries other than the resident ones, as "name=count", sorted by name.
    private string Counts() => string.Join(" ", manager.BundleObjects.Values
        .Where(e => !e.Resident)
        .OrderBy(e => e.BundleName, StringComparer.Ordinal)
        .Select(e => $"{e.BundleName}={e.RefCount}"));

    // The entries holding references, as Counts writes them.
    private string Held() => string.Join(" ", Counts().Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(c => !c.EndsWith("=0", StringComparison.Ordinal)));

    /// <summary>
    /// Runs steps parted by spaces, in order: "+story" loads story and checks its text, "-story"
    /// releases it, and any other first character, such as "!", forces the release. The first
    /// character is cut off in each case, so a bare name such as "broken" can't be a step here. An
    /// empty script does nothing.
    /// </summary>
    private void Apply(string script)
    {
        foreach (var step in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (step[0])
            {
                case '+':
                    Assert.Equal(step[1..], Load(step[1..])?.Text);
                    break;
                case '-':
                    Release(step[1..]);
                    break;
                default:
                    Release(step[1..], force: true);
                    break;
            }
        }
    }

    [Fact]
    public void InitialiseLogsAndOpensTheManifestOnce()
    {
        var line = Assert.Single(log, l => l.Text.StartsWith("AssetBundleManager Init", StringComparison.Ordinal));
        Assert.Equal($"AssetBundleManager Init, loader: {loader}, container: {scope}", line.Text);
        var entry = manager.BundleObjects["AssetBundles"];
        Assert.True(entry.Resident);
        Assert.Equal(AssetBundleObject.State.Loaded, entry.BundleState);
        Assert.Equal(0u, entry.RefCount);
        // The manifest is opened without going through the injected loader, which is why its list
        // of opened bundles is still empty.
        Assert.Empty(loader.Opened);

        var again = Assert.Throws<InvalidOperationException>(manager.LoadManifest);
        Assert.Equal("Manifest is not null, but still trying to load.", again.Message);
    }

    [Fact]
    public void WithoutAManifestEveryBundleNameFails()
    {
        File.Delete(Path.Combine(folder.AssetBundles, "AssetBundles"));
        var unready = new AssetBundleManager(loader, scope);

        var missing = Assert.Throws<AssetBundleException>(unready.Initialize);
        Assert.Contains(Path.Combine(folder.AssetBundles, "AssetBundles").Replace('\\', '/'), missing.Message.Replace('\\', '/'));
        var load = Assert.Throws<AssetBundleException>(() => Engine.Run(unready.LoadAssetInBundleAsync<TextAsset>("greeting", "story")));
        Assert.Equal("Call LoadManifest before use", load.Message);
        Assert.Equal("Call LoadManifest before use", Assert.Throws<AssetBundleException>(() => unready.LoadLanguage()).Message);
        Assert.Empty(loader.Opened);
    }

    /// <summary>
    /// An extension takes the folder with it: "UI/MainView.bundle" ends at the entry "mainview",
    /// while "ui/mainview", which has none, keeps its folder. Both bundles exist with different
    /// texts, so picking the wrong one would fail the text check.
    /// </summary>
    [Theory]
    [InlineData("UI/MainView.bundle", "mainview", "mainview")]
    [InlineData("mainview", "mainview", "mainview")]
    [InlineData("ui/mainview", "ui/mainview", "ui/mainview")]
    public void BundleNamesAreLowerCasedAndLoseTheirExtension(string asked, string entry, string text)
    {
        Assert.Equal(text, Load(asked)?.Text);

        Assert.Equal(1u, manager.BundleObjects[entry].RefCount);
        Assert.Equal(new[] { entry }, loader.Opened);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void AnEmptyBundleNameIsAnArgumentError(string? name)
    {
        // Neither call is wrapped in Assert.Throws, so the argument error has to arrive through
        // the returned task; one thrown straight from the call would fail the test.
        var load = manager.LoadAssetInBundleAsync<TextAsset>("greeting", name!);
        var release = manager.UnloadBundleAsync(name!);

        foreach (var task in new Task[] { load, release })
        {
            var error = Assert.Throws<ArgumentException>(() => Engine.Run(task));
            Assert.StartsWith("GetAssetBundleObject: bundleName is empty", error.Message, StringComparison.Ordinal);
        }
        Assert.Throws<ArgumentException>(() => manager.GetAssetBundleObject(name!));
    }

    // story depends on ui and characters, both on common; shop on common.
    [Theory]
    [InlineData("+story", "characters=1 common=1 story=1 ui=1", "ui characters common story")]
    [InlineData("+story +story", "characters=1 common=1 story=2 ui=1", "ui characters common story")]
    [InlineData("+story +story -story", "characters=1 common=1 story=1 ui=1", "ui characters common story")]
    [InlineData("+story +story -story -story", "", "ui characters common story")]
    [InlineData("+story -story +story", "characters=1 common=1 story=1 ui=1", "ui characters common story ui characters common story")]
    [InlineData("+story +shop", "characters=1 common=2 shop=1 story=1 ui=1", "ui characters common story shop")]
    [InlineData("+story +shop -story", "common=1 shop=1", "ui characters common story shop")]
    [InlineData("+story +shop -story -shop", "", "ui characters common story shop")]
    [InlineData("+story +story +story !story", "", "ui characters common story")]
    [InlineData("+story +shop +shop !shop", "characters=1 common=1 story=1 ui=1", "ui characters common story shop")]
    [InlineData("+common +story -common", "characters=1 common=1 story=1 ui=1", "common ui characters story")]
    public void ReferenceCounts(string script, string counts, string opened)
    {
        Apply(script);

        // A bundle takes one reference on each bundle it depends on, direct or not, when it opens,
        // and gives them back when it closes. After "+story +shop", common has 2: one for story,
        // though ui and characters both lead to it, and one for shop. Then "-story" brings common
        // to 1 and removes story, ui and characters. A second load of story raises only its own
        // count.
        Assert.Equal(counts, Counts());
        Assert.Equal(opened.Split(' '), loader.Opened);
        Assert.All(manager.BundleObjects.Values.Where(e => !e.Resident),
            e => Assert.Equal(e.RefCount > 0 ? AssetBundleObject.State.Loaded : AssetBundleObject.State.Unload, e.BundleState));
    }

    [Fact]
    public void TheLastReleaseDestroysTheAssetsOfTheBundleAndOfItsDependencies()
    {
        var story = Load("story")!;
        var common = Load("common")!;
        var storyBundle = manager.BundleObjects["story"].Bundle!;
        var uiBundle = manager.BundleObjects["ui"].Bundle!;
        Assert.Equal("AssetBundleObject info, Name: story, State: Loaded, RefCount: 1", manager.BundleObjects["story"].ToString());

        Release("story");

        Assert.False(story.IsAlive);
        Assert.False(storyBundle.IsAlive);
        Assert.False(uiBundle.IsAlive);
        Assert.True(common.IsAlive);
        Assert.Equal("common=1", Counts());
    }

    [Theory]
    [InlineData("-story", "story, Unload")]
    [InlineData("+story !story -story", "story, Unload")]
    [InlineData("+shop -story", "story, Unload")]
    [InlineData("+shop -shop -shop", "shop, Unload")]
    [InlineData("+story !story -ui", "ui, Unload")]
    public void ReleasingABundleThatIsNotOpenIsAnErrorAndChangesNoCount(string script, string named)
    {
        // Only the last step is expected to fail. In "+story !story -ui", ui was opened for story
        // and closed along with it, so releasing it by name has nothing to give back.
        var steps = script.Split(' ');
        Apply(string.Join(' ', steps[..^1]));
        // Held leaves out zero counts because a failed release may itself add entries with no
        // references, which would make Counts differ.
        var held = Held();

        var error = Assert.Throws<AssetBundleException>(() => Apply(steps[^1]));

        Assert.Equal($"AssetBundleVO::Unload failed, bundle is unloaded, {named}", error.Message);
        Assert.Equal(held, Held());
    }

    [Fact]
    public void AMissingAssetOrOneOfAnotherTypeStillCountsAReference()
    {
        Assert.Null(Load("story", "nothing"));
        Assert.Null(Engine.Run(manager.LoadAssetInBundleAsync<AssetBundleManifest>("greeting", "story")));

        // A null result doesn't free the caller from releasing: both loads counted, so two
        // releases are needed to close the bundle.
        Assert.Equal(2u, manager.BundleObjects["story"].RefCount);
        Release("story");
        Release("story");
        Assert.Equal("", Counts());
    }

    [Theory]
    [InlineData("broken", "broken.bundle", "")]
    [InlineData("needsghost", "ghost.bundle", "")]
    [InlineData("+story broken", "broken.bundle", "characters=1 common=1 story=1 ui=1")]
    public void ABundleThatFailsToOpenGivesItsReferencesBack(string script, string file, string counts)
    {
        // The last word is a bare bundle name, loaded directly, and the words before it are Apply
        // steps. For needsghost the error names ghost, the dependency without a file, and not the
        // bundle that was asked for.
        var steps = script.Split(' ');
        Apply(string.Join(' ', steps[..^1]));
        var bundle = steps[^1];

        var error = Assert.Throws<AssetBundleException>(() => Load(bundle));

        Assert.StartsWith($"AssetBundleVO::Load failed, {Path.GetFileNameWithoutExtension(file)}, unable to open ", error.Message, StringComparison.Ordinal);
        Assert.EndsWith("/AssetBundles/" + file, error.Message, StringComparison.Ordinal);
        // References taken on dependencies before the failure are returned too: with story open,
        // common must be back at the 1 that story holds.
        Assert.Equal(counts, Held());
        Assert.All(manager.BundleObjects.Values.Where(e => e.RefCount == 0 && !e.Resident), e => Assert.Null(e.Bundle));
        var release = Assert.Throws<AssetBundleException>(() => Release(bundle));
        Assert.Equal($"AssetBundleVO::Unload failed, bundle is unloaded, {bundle}, Unload", release.Message);
    }

    [Fact]
    public void TwoLoadsInOneFrameShareOneOpen()
    {
        // The gate holds back story's own open. The asset "nothing" doesn't exist, so both loads
        // give null; what matters here is when they finish.
        var gate = loader.Gate("story");
        var order = new List<string>();
        var first = Track(manager.LoadAssetInBundleAsync<TextAsset>("nothing", "story"), "first", order);
        var second = Track(manager.LoadAssetInBundleAsync<TextAsset>("nothing", "story"), "second", order);

        Engine.Step(3);
        Assert.Equal(AssetBundleObject.State.Loading, manager.BundleObjects["story"].BundleState);
        // Two loads are pending but story counts 1: the second adds its reference after the shared
        // open is done, which makes it 2 below.
        Assert.Equal("characters=1 common=1 story=1 ui=1", Counts());
        Assert.Empty(order);

        gate.SetResult();
        Engine.Run(Task.WhenAll(first, second));

        Assert.Equal(new[] { "first", "second" }, order);
        Assert.Equal("characters=1 common=1 story=2 ui=1", Counts());
        Assert.Equal(new[] { "ui", "characters", "common", "story" }, loader.Opened);
    }

    [Fact]
    public void AReleaseDuringTheFirstLoadWaitsForItThenCloses()
    {
        var gate = loader.Gate("story");
        var order = new List<string>();
        var load = Track(manager.LoadAssetInBundleAsync<TextAsset>("nothing", "story"), "load", order);
        // Releasing a bundle that isn't open is an error, so this release can succeed only by
        // waiting for the pending load to finish first.
        var release = Track(manager.UnloadBundleAsync("story"), "release", order);

        Engine.Step(3);
        Assert.Empty(order);

        gate.SetResult();
        Engine.Run(Task.WhenAll(load, release));

        Assert.Equal(new[] { "load", "release" }, order);
        Assert.Equal("", Counts());
    }

    [Fact]
    public void ALoadDuringTheLastReleaseOpensTheBundleAfresh()
    {
        Load("story");
        var closing = manager.BundleObjects["story"].Bundle!;

        // The release is started but not run to its end, so the load is asked for while story is
        // on its way to closing. It must get a new bundle, as the assets of the old one are
        // destroyed.
        var release = manager.UnloadBundleAsync("story");
        var load = manager.LoadAssetInBundleAsync<TextAsset>("greeting", "story");
        var greeting = Engine.Run(load);
        Engine.Run(release);

        var story = manager.BundleObjects["story"];
        Assert.NotSame(closing, story.Bundle);
        Assert.True(story.Bundle!.IsAlive);
        Assert.True(greeting!.IsAlive);
        Assert.Equal("characters=1 common=1 story=1 ui=1", Counts());
        // The entries the bundle opens are still the registry's, so a later load shares them.
        Assert.All(story.Dependents, d => Assert.Same(manager.BundleObjects[d.BundleName], d));
        // Four bundles, story, ui, characters and common, each opened twice: 4 + 4 = 8.
        Assert.Equal(8, loader.Opened.Count);
    }

    [Fact]
    public void ResidentBundlesOutliveSweepsAndEntriesWithoutReferencesGo()
    {
        var language = manager.LoadLanguage();
        Assert.Equal("{\"Chs\": {}, \"En\": {}}", language.Text);
        var again = Assert.Throws<InvalidOperationException>(() => manager.LoadLanguage());
        Assert.Equal("Language is not null, but still trying to load.", again.Message);
        // Asking for an entry creates it, and those of its dependencies, with zero references; the
        // failed release of ghost leaves an entry too. The steps that follow clear these out.
        manager.GetAssetBundleObject("story");
        Assert.Throws<AssetBundleException>(() => Release("ghost"));
        Assert.Equal("characters=0 common=0 ghost=0 story=0 ui=0", Counts());

        Apply("+shop -shop");
        // language_config has no references, yet releasing it raises no error and leaves it
        // loaded, because it is resident.
        Release("language_config");

        Assert.Equal("", Counts());
        Assert.Equal(new[] { "AssetBundles", "language_config" }, manager.BundleObjects.Keys);
        var resident = manager.BundleObjects["language_config"];
        Assert.Equal(AssetBundleObject.State.Loaded, resident.BundleState);
        Assert.Equal(0u, resident.RefCount);
        Assert.True(language.IsAlive);
    }

    [Fact]
    public void AMissingLanguageBundleNamesIt()
    {
        File.Delete(Path.Combine(folder.AssetBundles, "language_config.bundle"));

        var error = Assert.Throws<AssetBundleException>(() => manager.LoadLanguage());

        Assert.Contains("/AssetBundles/language_config.bundle", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The name is added only after the task succeeds; a failure skips it and passes on to whoever
    /// awaits the returned task. The list thus shows the order of completion.
    /// </summary>
    private static async Task Track(Task task, string name, List<string> order)
    {
        await task;
        order.Add(name);
    }
}

/// <summary>A headless engine whose streaming-assets folder is a fresh temporary one, for tests that write their own bundles.</summary>
internal sealed class BundleFolderEngine : IDisposable
{
    /// <summary>
    /// The TestEngine comes first because its data path and backend are needed for the second boot,
    /// and the folder has to exist before a test writes its manifest there.
    /// </summary>
    public BundleFolderEngine()
    {
        Engine = new TestEngine();
        StreamingAssets = Path.Combine(Engine.DataPath, "StreamingAssets");
        AssetBundles = Path.Combine(StreamingAssets, "AssetBundles");
        Directory.CreateDirectory(AssetBundles);
        // A second boot replaces the first with one that reads this folder; the test engine still steps and shuts it down.
        EngineHost.Boot(Engine.Backend, new AppInfo("Norvane", "0.1.0", Engine.DataPath, StreamingAssets));
    }

    public TestEngine Engine { get; }

    public string StreamingAssets { get; }

    public string AssetBundles { get; }

    /// <summary>Writes the manifest of the standard set and every bundle of it that has a file.</summary>
    /// <remarks>story needs ui and characters, which need common; shop and broken need common; needsghost needs common and ghost, which has no file; broken is not a bundle file.</remarks>
    public void WriteStandardBundles()
    {
        // Each entry lists direct dependencies alone, so story leaves out common. ghost is listed
        // though no file is written for it, so a load gets past the manifest and fails on opening.
        WriteManifest(
            ("story", ["ui", "characters"]),
            ("ui", ["common"]),
            ("characters", ["common"]),
            ("common", []),
            ("shop", ["common"]),
            ("broken", ["common"]),
            ("needsghost", ["common", "ghost"]),
            ("ghost", []),
            ("mainview", []),
            ("ui/mainview", []),
            ("language_config", []));
        foreach (var name in new[] { "story", "ui", "characters", "common", "shop", "needsghost", "mainview", "ui/mainview" })
        {
            WriteBundle(name, new AssetBundleWriter().AddText("greeting", name));
        }
        WriteBundle("language_config", new AssetBundleWriter().AddText("language", "{\"Chs\": {}, \"En\": {}}"));
        File.WriteAllText(Path.Combine(AssetBundles, "broken.bundle"), "not a bundle");
    }

    /// <summary>Writes built-in resources that hold only the game's input map, as the build ships it.</summary>
    public void WriteInputMap()
    {
        var shipped = EngineBundle.LoadFromFile(Path.Combine(AppContext.BaseDirectory, "StreamingAssets", Resources.BundleFileName), EngineBundle.HeaderSize)!;
        var map = shipped.LoadAsset<TextAsset>(GameplayControls.ResourceName)!.Text;
        // The text is already in a string here; Unload(true) destroys the bundle's assets, so it
        // must come after the read.
        shipped.Unload(true);
        new AssetBundleWriter().AddText(GameplayControls.ResourceName, map).WriteTo(Path.Combine(StreamingAssets, Resources.BundleFileName));
    }

    public void WriteManifest(params (string Name, string[] Dependencies)[] bundles)
    {
        // The manifest keeps names with their extension: ("ui", ["common"]) is stored as
        // "ui.bundle" depending on "common.bundle". Callers pass them without it.
        var manifest = new AssetBundleManifest(bundles.Select(b =>
            (b.Name + ".bundle", (IReadOnlyList<string>)b.Dependencies.Select(d => d + ".bundle").ToArray())));
        // The manifest file has no extension: it is AssetBundles inside the folder AssetBundles,
        // matching the registry name of its entry.
        new AssetBundleWriter().Add(AssetBundleManifest.AssetName, AssetBundleManifest.Kind, manifest.Encode())
            .WriteTo(Path.Combine(AssetBundles, "AssetBundles"));
    }

    public string WriteBundle(string name, AssetBundleWriter writer)
    {
        var path = Path.Combine(AssetBundles, name + ".bundle");
        writer.WriteTo(path);
        return path;
    }

    public void Dispose() => Engine.Dispose();
}
