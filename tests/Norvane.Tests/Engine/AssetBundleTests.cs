/*
 * Tests the bundle format from writing to unloading: the ways to open a file, loading by name and
 * type, object identity, dependency lists, decoders and prefetching. Tests write small bundles
 * with AssetBundleWriter into a temporary folder of their own, open them at AssetBundle.HeaderSize
 * and check what comes back. Logged errors are collected in a list, because an unreadable bundle
 * opens as null and its cause shows up only in the log. Decoders are registered for the whole
 * process, so tests that count decodes make up a unique kind.
 */
using System.IO.Compression;
using System.Text;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Logging;
using Norvane.Engine.Templates;

namespace Norvane.Tests.Engine;

public sealed class AssetBundleTests : IDisposable
{
    private readonly TestEngine engine = new();
    /// <summary>
    /// The GUID gives each test instance its own folder, so tests that run at the same time cannot
    /// overwrite or delete each other's bundles.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "norvane-bundles", Guid.NewGuid().ToString("N"));
    private readonly List<string> errors = new();

    public AssetBundleTests()
    {
        Directory.CreateDirectory(folder);
        // Field initialisers run before this body, so the test engine is already up when the
        // handler is attached to the log.
        EngineHost.Log.MessageReceived += (text, _, level) =>
        {
            if (level == LogLevel.Error)
            {
                errors.Add(text);
            }
        };
    }

    public void Dispose()
    {
        engine.Dispose();
        // The recursive delete needs the bundle files closed on platforms that lock open files,
        // which is one reason the tests unload what they open.
        Directory.Delete(folder, true);
    }

    private sealed class Probe : Norvane.Engine.Assets.Asset
    {
        public Probe(byte[] bytes) => Bytes = bytes;

        public byte[] Bytes { get; }
    }

    // Holds what a template names in its bundle.
    private sealed class ProbeHolder : Behaviour
    {
        /// <summary>
        /// The template in the prefetch test fills this by name through its "Held" field, so
        /// renaming the property means changing that JSON too.
        /// </summary>
        public Probe? Held { get; set; }
    }

    public static TheoryData<string> Openers => new() { "file", "file async", "stream", "stream async" };

    /// <summary>
    /// Puts the four ways of opening behind one task, so a theory can run the same checks on each.
    /// The synchronous arms finish before the task is returned; the last arm takes any string the
    /// others don't match.
    /// </summary>
    private static async Task<AssetBundle?> Open(string how, string path) => how switch
    {
        "file" => AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize),
        "file async" => await AssetBundle.LoadFromFileAsync(path, AssetBundle.HeaderSize),
        "stream" => AssetBundle.LoadFromStream(File.OpenRead(path), AssetBundle.HeaderSize),
        _ => await AssetBundle.LoadFromStreamAsync(File.OpenRead(path), AssetBundle.HeaderSize),
    };

    private string Write(string file, AssetBundleWriter writer)
    {
        var path = Path.Combine(folder, file);
        writer.WriteTo(path);
        return path;
    }

    /// <summary>
    /// The greeting mixes Chinese and ASCII characters, so a wrong encoding on either side would
    /// show up in the text and byte checks.
    /// </summary>
    private string WriteTexts(string file = "texts.bundle") =>
        Write(file, new AssetBundleWriter().AddText("greeting", "你好, hello").AddText("ui.title", "Title"));

    [Theory]
    [MemberData(nameof(Openers))]
    public void OpensAtOffsetTwelveAndLoadsTextAssetsByName(string how)
    {
        var bundle = engine.Run(Open(how, WriteTexts()));

        Assert.NotNull(bundle);
        Assert.Equal(new[] { "greeting", "ui.title" }, bundle.GetAllAssetNames());
        // Names are matched without regard to case.
        Assert.True(bundle.Contains("GREETING"));
        var greeting = bundle.LoadAsset<TextAsset>("greeting");
        Assert.Equal("你好, hello", greeting?.Text);
        Assert.Equal(Encoding.UTF8.GetBytes("你好, hello"), greeting?.Bytes.ToArray());
        Assert.Equal("greeting", greeting?.Name);
        Assert.Equal("Title", engine.Run(bundle.LoadAssetAsync<TextAsset>("ui.title"))?.Text);
        Assert.Null(bundle.LoadAsset<TextAsset>("missing"));
        Assert.Null(engine.Run(bundle.LoadAssetAsync<TextAsset>("missing")));
        // The name exists but holds another type: the answer is null, the same as for a missing
        // name, and not an exception.
        Assert.Null(bundle.LoadAsset<AssetBundleManifest>("greeting"));
        Assert.Null(engine.Run(bundle.LoadAssetAsync<AssetBundleManifest>("greeting")));
        bundle.Unload(true);
    }

    [Fact]
    public void AnAssetIsOneObjectUntilItsBundleUnloads()
    {
        var path = WriteTexts();
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        // Both loads are started before either is awaited, and must still end up sharing one
        // object instead of decoding two.
        var racing = engine.Run(Task.WhenAll(bundle.LoadAssetAsync<TextAsset>("greeting"), bundle.LoadAssetAsync<TextAsset>("greeting")));
        var first = bundle.LoadAsset<TextAsset>("greeting");
        Assert.Same(first, racing[0]);
        Assert.Same(first, racing[1]);
        // Neither a different case nor a base type as the request may create a second object.
        Assert.Same(first, bundle.LoadAsset<EngineObject>("Greeting"));
        // A request for the wrong type returns null and must leave the cached object in place,
        // which the next line checks.
        Assert.Null(bundle.LoadAsset<AssetBundleManifest>("greeting"));
        Assert.Same(first, bundle.LoadAsset<TextAsset>("greeting"));

        bundle.Unload(true);
        Assert.False(bundle.IsAlive);
        Assert.False(first!.IsAlive);
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset<TextAsset>("greeting"));

        // Opening the same file again starts with nothing loaded, so the asset is a new live
        // object and the destroyed one is not revived.
        var reopened = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        var again = reopened.LoadAsset<TextAsset>("greeting");
        Assert.NotSame(first, again);
        Assert.True(again!.IsAlive);
        reopened.Unload(true);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void UnloadDestroysTheLoadedAssetsWhenAsked(bool unloadAllLoadedObjects, bool async)
    {
        var path = WriteTexts();
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        var greeting = bundle.LoadAsset<TextAsset>("greeting")!;

        if (async)
        {
            engine.Run(bundle.UnloadAsync(unloadAllLoadedObjects));
        }
        else
        {
            bundle.Unload(unloadAllLoadedObjects);
        }

        // The flag decides only the fate of loaded assets: true destroys them, false leaves them
        // usable. The bundle itself is gone in both cases.
        Assert.Equal(!unloadAllLoadedObjects, greeting.IsAlive);
        Assert.False(bundle.IsAlive);
        // The file is closed: it can be replaced at once.
        File.Delete(path);
    }

    public static TheoryData<string, long> Unreadable => new()
    {
        { "missing file", AssetBundle.HeaderSize },
        { "header read as the zip", 0 },
        { "not a bundle", AssetBundle.HeaderSize },
        { "newer format", AssetBundle.HeaderSize },
        { "cut short", AssetBundle.HeaderSize },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void UnreadableBundlesOpenAsNullAndAreLogged(string fault, long offset)
    {
        var path = Path.Combine(folder, "broken.bundle");
        // The good bytes come from texts.bundle, a different file, so for "missing file", which
        // has no case below, nothing exists at the broken path.
        var good = File.ReadAllBytes(WriteTexts());
        switch (fault)
        {
            case "header read as the zip":
                // The content is intact here; the fault is the offset 0 passed in, which makes the
                // reader start at the header.
                File.WriteAllBytes(path, good);
                break;
            case "not a bundle":
                // Swaps the first 8 bytes for 8 others and keeps the length, so only the start of
                // the header is wrong.
                File.WriteAllBytes(path, [.. "PK\u0003\u0004NVAB"u8, .. good[8..]]);
                break;
            case "newer format":
                // Overwrites bytes 4 to 7 with a little-endian 2 and leaves the rest of the file
                // as it was.
                File.WriteAllBytes(path, [.. good[..4], 2, 0, 0, 0, .. good[8..]]);
                break;
            case "cut short":
                // Keeps the first 40 bytes, so the header survives but the contents break off.
                File.WriteAllBytes(path, good[..40]);
                break;
        }

        Assert.Null(AssetBundle.LoadFromFile(path, offset));
        Assert.Null(engine.Run(AssetBundle.LoadFromFileAsync(path, offset)));
        // One error for each of the two opens, and each has to name the file.
        Assert.Equal(2, errors.Count(e => e.Contains(path)));
    }

    [Fact]
    public void TheManifestListsEveryDependencyDirectAndIndirect()
    {
        var manifest = new AssetBundleManifest(new (string, IReadOnlyList<string>)[]
        {
            ("story.bundle", ["ui.bundle", "characters.bundle"]),
            ("ui.bundle", ["common.bundle"]),
            ("characters.bundle", ["common.bundle", "ui.bundle"]),
            ("common.bundle", []),
            ("loop_a.bundle", ["loop_b.bundle"]),
            ("loop_b.bundle", ["loop_a.bundle"]),
        });
        var path = Write("AssetBundles", new AssetBundleWriter().Add(AssetBundleManifest.AssetName, AssetBundleManifest.Kind, manifest.Encode()));

        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        var loaded = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName)!;

        Assert.Equal(new[] { "story.bundle", "ui.bundle", "characters.bundle", "common.bundle", "loop_a.bundle", "loop_b.bundle" }, loaded.GetAllAssetBundles());
        // Direct dependencies come first, in listed order, then theirs: ui, characters, then
        // common. A depth-first walk would put common before characters. Common and ui are reached
        // more than once but listed once.
        Assert.Equal(new[] { "ui.bundle", "characters.bundle", "common.bundle" }, loaded.GetAllDependencies("story.bundle"));
        Assert.Equal(new[] { "common.bundle", "ui.bundle" }, loaded.GetAllDependencies("characters.bundle"));
        Assert.Empty(loaded.GetAllDependencies("common.bundle"));
        Assert.Empty(loaded.GetAllDependencies("unknown.bundle"));
        // The two loop bundles depend on each other; the walk has to end and must not list the
        // bundle that was asked about.
        Assert.Equal(new[] { "loop_b.bundle" }, loaded.GetAllDependencies("loop_a.bundle"));
        bundle.Unload(true);
    }

    [Fact]
    public void RegisteredDecodersMakeTheirKindAndOnlyForTheAskedType()
    {
        // A kind can be registered only once per process, as the throw below shows, so a fixed
        // name would clash if the test ran again in the same process.
        var kind = "probe" + Guid.NewGuid().ToString("N");
        var decoded = 0;
        AssetDecoders.Register(kind, data =>
        {
            decoded++;
            return new Probe(data.Bytes);
        });
        Assert.Throws<InvalidOperationException>(() => AssetDecoders.Register(kind, data => new Probe(data.Bytes)));
        var path = Write("probe.bundle", new AssetBundleWriter().Add("probe", kind, [1, 2, 3]).Add("later", "kindnotyetregistered", [0]));

        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        // The type is compared before anything is decoded, so a mismatched request costs no decode
        // and the counter stays at 0.
        Assert.Null(bundle.LoadAsset<TextAsset>("probe"));
        Assert.Equal(0, decoded);
        Assert.Equal(new byte[] { 1, 2, 3 }, bundle.LoadAsset<Probe>("probe")?.Bytes);
        Assert.True(bundle.Contains("later"));
        // An unknown kind does not stop the bundle from opening or the name from being found; only
        // loading it throws.
        Assert.Throws<InvalidOperationException>(() => bundle.LoadAsset<EngineObject>("later"));
        bundle.Unload(true);
    }

    // Each probe of the kind counts its decodes by name.
    private static (string Kind, List<string> Decoded) ProbeKind()
    {
        var kind = "probe" + Guid.NewGuid().ToString("N");
        var decoded = new List<string>();
        AssetDecoders.Register(kind, data =>
        {
            // Prefetching and loading may decode at the same time, and List is not safe for
            // concurrent adds.
            lock (decoded)
            {
                decoded.Add(data.Name);
            }
            return new Probe(data.Bytes);
        });
        return (kind, decoded);
    }

    [Theory]
    [InlineData("file")]
    [InlineData("file async")]
    public void APrefetchedBundleIsTakenByTheFirstOpenOfItsFileWithItsAssetsDecoded(string how)
    {
        var (kind, decoded) = ProbeKind();
        // Without this registration the type name "ProbeHolder" in the JSON below would mean
        // nothing to the template reader.
        TemplateTypes.Register<ProbeHolder>();
        var view = """{ "name": "View", "components": [ { "type": "ProbeHolder", "fields": { "Held": { "$bundle": "prefetch", "$asset": "named" } } } ] }""";
        var path = Write("prefetch.bundle", new AssetBundleWriter()
            .Add("view", GameObjectTemplate.Kind, Encoding.UTF8.GetBytes(view))
            .Add("named", kind, [1]).Add("asked", kind, [2]).Add("left", kind, [3]));

        // Of the three names, "view" pulls in "named" through its reference and "missing" is
        // passed over without failing the prefetch. "left" is neither asked for nor referenced, so
        // it must stay undecoded.
        _ = AssetBundle.Prefetch(path, AssetBundle.HeaderSize, ["view", "asked", "missing"]);
        var bundle = engine.Run(Open(how, path));

        Assert.NotNull(bundle);
        // Sorted before comparing, because the order of the decodes is not part of what is
        // promised.
        Assert.Equal(new[] { "asked", "named" }, decoded.Order());
        var asked = bundle.LoadAsset<Probe>("asked");
        Assert.Equal(new byte[] { 2 }, asked?.Bytes);
        // Still 2: the load was served from the prefetched object and did not decode again.
        Assert.Equal(2, decoded.Count);
        Assert.NotNull(bundle.LoadAsset<GameObjectTemplate>("view"));
        // The first open used the prefetch up, so this one decodes for itself, making a separate
        // object and a third decode.
        var second = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;
        Assert.NotSame(asked, second.LoadAsset<Probe>("asked"));
        Assert.Equal(3, decoded.Count);
        second.Unload(true);
        bundle.Unload(true);
    }

    [Fact]
    public void APrefetchThatNothingOpenedIsClosedAtTheNextBoot()
    {
        var (kind, decoded) = ProbeKind();
        var path = Write("unopened.bundle", new AssetBundleWriter().Add("asked", kind, [1]));
        var prefetch = AssetBundle.Prefetch(path, AssetBundle.HeaderSize, ["asked"]);
        // Waits in real time because no engine frame is stepped here; the minute is only a limit
        // for a prefetch that never ends.
        Assert.True(SpinWait.SpinUntil(() => prefetch.IsCompleted, TimeSpan.FromMinutes(1)));

        using var next = new TestEngine();
        var bundle = AssetBundle.LoadFromFile(path, AssetBundle.HeaderSize)!;

        Assert.NotNull(bundle.LoadAsset<Probe>("asked"));
        // One decode from the prefetch and one from the load. Had the prefetch survived the new
        // engine's start, the list would hold a single entry.
        Assert.Equal(new[] { "asked", "asked" }, decoded);
        bundle.Unload(true);
    }
}
