using Norvane.Asset;
using Norvane.Engine.Audio;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Audio;

/// <summary>
/// Loads the clips of audio catalogue entries through the asset-bundle manager and decides how long their bundles stay
/// referenced: music keeps only the bundle of the last music asked for; effects are cached by entry and keep their
/// bundles until <see cref="DisposeSFXBundlesAsync"/>.
/// </summary>
/// <remarks>Frame thread only. Music requests must not overlap: the release of the previous music and the next load are not guarded.</remarks>
public sealed class AudioLoader : IAudioLoader
{
    private const string ImpossibleType = "不可能出现的bug";

    private readonly BGMAssetLoader bgmAssetLoader;
    private readonly CommonSFXLoader commonSfxLoader;
    private readonly SFXGroupAssetLoader sfxGroupAssetLoader;

    public AudioLoader(AssetBundleManager abMgr)
    {
        bgmAssetLoader = new BGMAssetLoader(abMgr);
        commonSfxLoader = new CommonSFXLoader(abMgr);
        sfxGroupAssetLoader = new SFXGroupAssetLoader(abMgr);
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentOutOfRangeException">The entry's audio type is none of the three.</exception>
    public Task<AudioClip?> LoadAudioClipAsync(AudioInfo? info)
    {
        if (info is null)
        {
            return Task.FromResult<AudioClip?>(null);
        }
        return info.AudioType switch
        {
            AudioAssetType.BGM => bgmAssetLoader.LoadAudioClipAsync(info),
            AudioAssetType.SFXGroup => sfxGroupAssetLoader.LoadAudioClipAsync(info),
            AudioAssetType.CommonSFX => commonSfxLoader.LoadAudioClipAsync(info),
            _ => Task.FromException<AudioClip?>(new ArgumentOutOfRangeException(nameof(info), ImpossibleType)),
        };
    }

    /// <inheritdoc/>
    /// <exception cref="ArgumentOutOfRangeException">A music entry (music is not cached) or an unknown audio type.</exception>
    public AudioClip? GetAudioClipCache(AudioInfo? info)
    {
        if (info is null)
        {
            return null;
        }
        return info.AudioType switch
        {
            AudioAssetType.SFXGroup => sfxGroupAssetLoader.GetCache(info),
            AudioAssetType.CommonSFX => commonSfxLoader.GetCache(info),
            _ => throw new ArgumentOutOfRangeException(nameof(info), info.AudioType, "Only effect entries have cached clips."),
        };
    }

    /// <summary>Forgets every cached effect and force-releases its bundles: the common effects bundle first, then the grouped ones in caching order.</summary>
    public async Task DisposeSFXBundlesAsync()
    {
        await commonSfxLoader.DisposeBundleAsync();
        await sfxGroupAssetLoader.DisposeBundleAsync();
    }

    /// <summary>Holds one reference, to the bundle of the last music asked for.</summary>
    private sealed class BGMAssetLoader(AssetBundleManager abMgr)
    {
        private AudioInfo? lastBGM;

        public async Task<AudioClip?> LoadAudioClipAsync(AudioInfo? info)
        {
            if (info is null)
            {
                return null;
            }
            // Released even when the same music or bundle comes next, so the bundle may close and open again.
            if (lastBGM is not null)
            {
                await abMgr.UnloadBundleAsync(lastBGM.AudioBundleName, lastBGM.AssetName, false);
                lastBGM = null;
            }
            var clip = await abMgr.LoadAssetInBundleAsync<AudioClip>(info.AssetName, info.AudioBundleName);
            lastBGM = info;
            return clip;
        }
    }

    /// <summary>Caches each effect's clip by entry; every cached entry holds a reference to its bundle until disposal.</summary>
    private abstract class SFXAssetLoader(AssetBundleManager abMgr)
    {
        // Keyed by the entry object: the catalogue hands out one entry per id. Kept in caching order.
        private readonly OrderedDictionary<AudioInfo, AudioClip?> cache = new(ReferenceEqualityComparer.Instance);

        protected AssetBundleManager AbMgr => abMgr;

        protected OrderedDictionary<AudioInfo, AudioClip?> Cache => cache;

        public async Task<AudioClip?> LoadAudioClipAsync(AudioInfo? info)
        {
            if (info is null)
            {
                return null;
            }
            if (cache.TryGetValue(info, out var cached))
            {
                return cached;
            }
            var clip = await abMgr.LoadAssetInBundleAsync<AudioClip>(info.AssetName, info.AudioBundleName);
            // An overlapping load of the same entry may have cached its clip meanwhile; that one stays.
            cache.TryAdd(info, clip);
            return clip;
        }

        public AudioClip? GetCache(AudioInfo info) => cache.TryGetValue(info, out var clip) ? clip : null;

        public abstract Task DisposeBundleAsync();
    }

    /// <summary>The effects of the common effects bundle.</summary>
    private sealed class CommonSFXLoader(AssetBundleManager abMgr) : SFXAssetLoader(abMgr)
    {
        public override async Task DisposeBundleAsync()
        {
            if (Cache.Count == 0)
            {
                return;
            }
            Cache.Clear();
            await AbMgr.UnloadBundleAsync(AudioInfoReference.CommonSFXBundleName, null, true);
        }
    }

    /// <summary>The effects kept in grouped effect bundles.</summary>
    private sealed class SFXGroupAssetLoader(AssetBundleManager abMgr) : SFXAssetLoader(abMgr)
    {
        public override async Task DisposeBundleAsync()
        {
            if (Cache.Count == 0)
            {
                return;
            }
            // Each bundle once, in the order its first entry was cached.
            var bundles = new List<string>();
            foreach (var info in Cache.Keys)
            {
                if (!bundles.Contains(info.AudioBundleName))
                {
                    bundles.Add(info.AudioBundleName);
                }
            }
            Cache.Clear();
            foreach (var bundle in bundles)
            {
                await AbMgr.UnloadBundleAsync(bundle, null, true);
            }
        }
    }
}
