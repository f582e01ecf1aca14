using Norvane.Asset;
using Norvane.Engine.Rendering;
using Norvane.Engine.Tasks;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Module;

/// <summary>Hands out catalogue sprites from atlases loaded out of their bundles, counting what is handed out per atlas and giving the bundle back with the last sprite.</summary>
/// <remarks>Every <see cref="LoadSpriteAsync"/> must be balanced by one <see cref="UnloadSpriteAsync"/> of the same entry. Frame thread only.</remarks>
public sealed class SpriteManager : IDisposable
{
    private readonly AssetBundleManager abMgr;
    private readonly Dictionary<string, AtlasCache> atlasCaches = new();
    private readonly SemaphoreSlim semaphore = new(1, 1);

    public SpriteManager(AssetBundleManager abMgr)
    {
        this.abMgr = abMgr;
    }

    /// <summary>The sprite of the entry, loading its atlas when no sprite of it is out; null for an absent entry or a sprite the atlas lacks.</summary>
    public async Task<Sprite?> LoadSpriteAsync(SpriteInfo? spriteInfo)
    {
        if (spriteInfo is null)
        {
            return null;
        }
        await semaphore.WaitAsync();
        try
        {
            if (!atlasCaches.TryGetValue(spriteInfo.AtlasName, out var cache))
            {
                var atlas = await abMgr.LoadAssetInBundleAsync<SpriteAtlas>(spriteInfo.AtlasName, spriteInfo.AtlasBundleName);
                cache = new AtlasCache(atlas, spriteInfo.AtlasBundleName);
                atlasCaches[spriteInfo.AtlasName] = cache;
            }
            if (!cache.LoadedSprites.TryGetValue(spriteInfo, out var sprite))
            {
                // A missing atlas holds its bundle reference like any other and simply has no sprites.
                sprite = cache.Atlas?.GetSprite(spriteInfo.AssetName);
                cache.LoadedSprites.Add(spriteInfo, sprite);
            }
            cache.RefCount++;
            return sprite;
        }
        finally
        {
            semaphore.Release();
        }
    }

    /// <summary>Gives back one sprite of the entry; the last sprite out of an atlas gives back the atlas bundle. An entry never loaded is ignored at once.</summary>
    public async Task UnloadSpriteAsync(SpriteInfo? spriteInfo)
    {
        if (spriteInfo is null || !atlasCaches.TryGetValue(spriteInfo.AtlasName, out var cache) || !cache.LoadedSprites.ContainsKey(spriteInfo))
        {
            return;
        }
        await semaphore.WaitAsync();
        try
        {
            // An unload that waited behind the one giving back the atlas must not give it back a second time.
            if (!atlasCaches.TryGetValue(spriteInfo.AtlasName, out var current) || !ReferenceEquals(current, cache))
            {
                return;
            }
            cache.RefCount--;
            if (cache.RefCount <= 0)
            {
                await abMgr.UnloadBundleAsync(spriteInfo.AtlasBundleName, spriteInfo.AtlasName);
                atlasCaches.Remove(spriteInfo.AtlasName);
            }
        }
        finally
        {
            semaphore.Release();
        }
    }

    /// <remarks>When the root container is disposed: gives back one bundle reference per loaded atlas, whatever its count.</remarks>
    public void Dispose()
    {
        foreach (var (atlasName, cache) in atlasCaches)
        {
            abMgr.UnloadBundleAsync(cache.BundleName, atlasName).Forget();
        }
        atlasCaches.Clear();
        semaphore.Dispose();
    }

    /// <summary>A loaded atlas with the sprites taken from it and the number of sprites out.</summary>
    internal sealed record AtlasCache(SpriteAtlas? Atlas, string BundleName)
    {
        /// <summary>The sprites already taken, by catalogue entry identity.</summary>
        public Dictionary<SpriteInfo, Sprite?> LoadedSprites { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>Loads not yet given back, over all sprites of the atlas.</summary>
        public int RefCount { get; set; }
    }
}
