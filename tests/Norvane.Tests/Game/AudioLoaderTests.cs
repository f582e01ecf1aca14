/*
 * Checks when AudioLoader takes and releases bundle references, and what it caches. The
 * constructor writes small bundles to a folder, then builds a container in which a real
 * AssetBundleManager opens them through OpeningLoader. Tests load entries with Load and look at
 * two records: Held, the reference counts in the manager, and Opened, the bundles opened in order.
 * Music holds one bundle at a time and is not cached, while effects stay cached with one reference
 * per entry until DisposeSFXBundlesAsync.
 */
using Norvane.Asset;
using Norvane.Content;
using Norvane.Engine.Assets;
using Norvane.Engine.Audio;
using Norvane.Engine.Injection;
using Norvane.Scripts.Audio;
using Norvane.Scripts.Settings;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Tests.Game;

public sealed class AudioLoaderTests : IDisposable
{
    private readonly BundleFolderEngine folder = new();
    private readonly OpeningLoader opener = new();
    private readonly IScopedObjectResolver scope;
    private readonly AssetBundleManager manager;
    private readonly AudioLoader loader;

    public AudioLoaderTests()
    {
        // The manifest lists nofile but no bundle is written for it, so it is a known name that
        // fails on opening.
        folder.WriteManifest(("music", []), ("music2", []), ("fx", []), ("fx2", []), ("commonsfx", []), ("nofile", []));
        folder.WriteBundle("music", Clips("theme", "battle"));
        folder.WriteBundle("music2", Clips("calm"));
        folder.WriteBundle("fx", Clips("click", "knock"));
        folder.WriteBundle("fx2", Clips("bell"));
        folder.WriteBundle("commonsfx", Clips("speak"));
        var builder = new ContainerBuilder();
        builder.RegisterInstance<IAssetBundleLoader>(opener);
        builder.RegisterEntryPoint<AssetBundleManager>().AsSelf();
        scope = builder.Build();
        manager = scope.Resolve<AssetBundleManager>();
        loader = new AudioLoader(manager);
    }

    public void Dispose()
    {
        // The scope goes first, while the folder its manager loads from still exists.
        scope.Dispose();
        folder.Dispose();
    }

    private static readonly AudioInfo Theme = Entry(AudioAssetType.BGM, "music", "theme");
    private static readonly AudioInfo Battle = Entry(AudioAssetType.BGM, "music", "battle");
    private static readonly AudioInfo Calm = Entry(AudioAssetType.BGM, "music2", "calm");

    internal static AudioInfo Entry(AudioAssetType type, string bundle, string asset) =>
        new() { AudioType = type, AudioBundleName = bundle, AssetName = asset };

    private static AssetBundleWriter Clips(params string[] names)
    {
        var writer = new AssetBundleWriter();
        foreach (var name in names)
        {
            // The samples are all zero; tests tell clips apart by name, not by sound.
            writer.Add(name, AudioClip.Kind, WavWriter.Write(new short[800], 1, 8000));
        }
        return writer;
    }

    /// <summary>
    /// Runs the engine until the load ends. A failure in the load comes out of this call, which the
    /// Throws assertions rely on.
    /// </summary>
    private AudioClip? Load(AudioInfo? info) => folder.Engine.Run(loader.LoadAudioClipAsync(info));

    // Bundles holding references, as "name=count", sorted by name.
    private string Held() => string.Join(" ", manager.BundleObjects.Values
        .Where(e => !e.Resident && e.RefCount > 0)
        .OrderBy(e => e.BundleName, StringComparer.Ordinal)
        .Select(e => $"{e.BundleName}={e.RefCount}"));

    [Fact]
    public void MusicReleasesThePreviousMusicBundleBeforeLoadingAndHoldsOnlyTheLast()
    {
        var theme = Load(Theme);
        Assert.Equal("theme", theme?.Name);
        Assert.Equal("music=1", Held());

        // The same music, then another in the same bundle: each time the bundle closes and opens again.
        Assert.Equal("theme", Load(Theme)?.Name);
        Assert.False(theme!.IsAlive);
        Assert.Equal("battle", Load(Battle)?.Name);
        Assert.Equal("music=1", Held());
        // Three openings prove that the release comes first. If the new load came first, the count
        // would go from 1 to 2 and back, and the bundle opened once would serve all three loads.
        Assert.Equal(new[] { "music", "music", "music" }, opener.Opened);

        Assert.Equal("calm", Load(Calm)?.Name);
        Assert.Equal("music2=1", Held());

        // A missing asset still holds its bundle until the next music.
        Assert.Null(Load(Entry(AudioAssetType.BGM, "music", "gone")));
        Assert.Equal("music=1", Held());
        Load(Calm);
        Assert.Equal("music2=1", Held());

        // Without an entry nothing is loaded, and nothing is released either: the music held so
        // far stays.
        Assert.Null(Load(null));
        Assert.Equal("music2=1", Held());
    }

    [Fact]
    public void AFailedMusicLoadLeavesNoMusicHeldAndTheNextLoadReleasesNothing()
    {
        Load(Theme);

        // The theme's bundle is released before the failing open, so nothing is held afterwards.
        // The loader must also forget it, or the next music load would release it a second time.
        Assert.ThrowsAny<Exception>(() => Load(Entry(AudioAssetType.BGM, "nofile", "theme")));
        Assert.Equal("", Held());

        Assert.Equal("calm", Load(Calm)?.Name);
        Assert.Equal("music2=1", Held());
    }

    [Theory]
    [InlineData(AudioAssetType.SFXGroup, "fx")]
    [InlineData(AudioAssetType.CommonSFX, "commonsfx")]
    public void AnEffectIsLoadedOnceAndItsCachedClipReturnedAtOnce(AudioAssetType type, string bundle)
    {
        var asset = bundle == "fx" ? "click" : "speak";
        var entry = Entry(type, bundle, asset);
        Assert.Null(loader.GetAudioClipCache(entry));

        var clip = Load(entry);

        // A cached clip comes back in a task that is complete on return, with no frame stepped.
        // The count of 1 below shows that the second call took no further reference.
        var again = loader.LoadAudioClipAsync(entry);
        Assert.True(again.IsCompletedSuccessfully);
        Assert.Same(clip, folder.Engine.Run(again));
        Assert.Same(clip, loader.GetAudioClipCache(entry));
        Assert.Equal($"{bundle}=1", Held());
        Assert.Equal(new[] { bundle }, opener.Opened);

        // Keyed by the entry object: an equal-looking entry is another key.
        Assert.Null(loader.GetAudioClipCache(Entry(type, bundle, asset)));
    }

    [Fact]
    public void AMissingEffectIsCachedAsNoneAndNotLoadedAgain()
    {
        var gone = Entry(AudioAssetType.SFXGroup, "fx", "gone");

        Assert.Null(Load(gone));
        Assert.Null(Load(gone));

        // A second real load would have made this 2, so the null result was remembered like a
        // clip.
        Assert.Equal("fx=1", Held());
        // Null is the answer both for an entry cached as missing and for one never loaded; the
        // caller cannot tell them apart here.
        Assert.Null(loader.GetAudioClipCache(gone));
    }

    [Fact]
    public void MusicHasNoCacheAndAnUnknownTypeIsAnError()
    {
        Assert.Null(loader.GetAudioClipCache(null));
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetAudioClipCache(Theme));

        var unknown = Entry((AudioAssetType)7, "fx", "click");
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => Load(unknown));
        Assert.StartsWith("不可能出现的bug", error.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentOutOfRangeException>(() => loader.GetAudioClipCache(unknown));
        // The type is rejected before any bundle is opened.
        Assert.Empty(opener.Opened);
    }

    [Fact]
    public void DisposingEffectsReleasesTheirBundlesAndEmptiesTheCaches()
    {
        var click = Entry(AudioAssetType.SFXGroup, "fx", "click");
        var bell = Entry(AudioAssetType.SFXGroup, "fx2", "bell");
        var knock = Entry(AudioAssetType.SFXGroup, "fx", "knock");
        var speak = Entry(AudioAssetType.CommonSFX, "commonsfx", "speak");
        foreach (var entry in new[] { click, bell, knock, speak })
        {
            Load(entry);
        }
        Load(Theme);
        // References are counted per entry, not per bundle: click and knock give fx=2, so
        // disposing has to release fx twice to close it.
        Assert.Equal("commonsfx=1 fx=2 fx2=1 music=1", Held());

        folder.Engine.Run(loader.DisposeSFXBundlesAsync());

        Assert.Equal("music=1", Held());
        Assert.All(new[] { click, bell, knock, speak }, e => Assert.Null(loader.GetAudioClipCache(e)));
        Assert.Equal("click", Load(click)?.Name);
        Assert.Equal("fx=1 music=1", Held());
        // Loading knock opened nothing because fx was still open from click. The last fx is click
        // loaded afresh, after disposing had closed the bundle.
        Assert.Equal(new[] { "fx", "fx2", "commonsfx", "music", "fx" }, opener.Opened);

        // With nothing cached there is nothing to release.
        folder.Engine.Run(loader.DisposeSFXBundlesAsync());
        // The call before released click, so this is the one that meets empty caches.
        folder.Engine.Run(loader.DisposeSFXBundlesAsync());
        Assert.Equal("music=1", Held());
    }

    /// <summary>Opens bundle files from the bundle folder and records which it opened.</summary>
    private sealed class OpeningLoader : AssetBundleLoad_Base
    {
        public List<string> Opened { get; } = new();

        public override EngineBundle? LoadBundle(string bundleName) => EngineBundle.LoadFromFile(GetLoadingPath(bundleName), EngineBundle.HeaderSize);

        /// <summary>
        /// Opens at once and hands back a finished task. The name is added before the opening, so a
        /// failed attempt is listed too; a direct call to LoadBundle is not.
        /// </summary>
        public override Task<EngineBundle?> LoadBundleAsync(string bundleName)
        {
            Opened.Add(bundleName);
            return Task.FromResult(LoadBundle(bundleName));
        }
    }
}
