using System.IO.Compression;
using Norvane.Engine.Core;
using Norvane.Engine.Tasks;

namespace Norvane.Engine.Assets;

/// <summary>
/// An open bundle file: a zip of assets after a 12-byte header, each entry named "name.kind".
/// An asset loaded from it is one object, the same on every load of its name, until the bundle unloads.
/// </summary>
/// <remarks>
/// Asynchronous opens and loads read and decode on the thread pool and finish on the frame thread, through the
/// engine's frame context; the cache is guarded, so loads finishing elsewhere
/// keep the same-object rule too.
/// </remarks>
public sealed class AssetBundle : EngineObject
{
    /// <summary>Where the assets begin in a bundle file: the offset to open our bundle files at.</summary>
    public const int HeaderSize = BundleHeader.Size;

    // Open bundles, oldest first, for decoders that resolve a reference into another bundle; a boot starts afresh.
    private static readonly List<AssetBundle> opened = new();

    // Bundles being opened ahead by Prefetch, by full path and offset, until the first open of their file takes them.
    private static readonly Dictionary<(string Path, long Offset), Task<AssetBundle?>> prefetched = new();

    private readonly ZipArchive archive;
    private readonly Dictionary<string, StoredAsset> index;
    private readonly string[] names;
    private readonly Dictionary<string, EngineObject> loaded = new(StringComparer.OrdinalIgnoreCase);
    private readonly object readGate = new();
    private readonly object cacheGate = new();
    private volatile bool unloaded;

    private AssetBundle(string name, ZipArchive archive)
    {
        Name = name;
        this.archive = archive;
        index = new Dictionary<string, StoredAsset>(StringComparer.OrdinalIgnoreCase);
        var order = new List<string>();
        foreach (var entry in archive.Entries)
        {
            var dot = entry.FullName.LastIndexOf('.');
            if (dot <= 0 || dot == entry.FullName.Length - 1)
            {
                throw new InvalidDataException($"The bundle entry '{entry.FullName}' has no asset kind.");
            }
            var asset = new StoredAsset(entry.FullName[..dot], entry.FullName[(dot + 1)..], entry);
            if (!index.TryAdd(asset.Name, asset))
            {
                throw new InvalidDataException($"The bundle holds two assets named '{asset.Name}'.");
            }
            order.Add(asset.Name);
        }
        names = order.ToArray();
        lock (opened)
        {
            opened.Add(this);
        }
    }

    static AssetBundle()
    {
        EngineHost.Booted += () =>
        {
            lock (opened)
            {
                opened.Clear();
            }
            DropPrefetched();
        };
    }

    /// <summary>Opens the bundle file whose assets begin at the offset (our files: <see cref="HeaderSize"/>); null, with an error logged, when it can't be opened.</summary>
    /// <remarks>A file being prefetched is not opened again: its first open waits for the prefetch and takes its bundle.</remarks>
    public static AssetBundle? LoadFromFile(string path, long offset = 0) =>
        TakePrefetched(path, offset) is { } pending ? pending.GetAwaiter().GetResult() : OpenFile(path, offset);

    /// <summary>Opens a bundle file off the frame thread; the result is null, with an error logged, when it can't be opened.</summary>
    /// <remarks>A file whose prefetch has finished is taken at once, without a trip to a worker and back.</remarks>
    public static Task<AssetBundle?> LoadFromFileAsync(string path, long offset = 0)
    {
        if (TakePrefetched(path, offset) is { } pending)
        {
            return pending.IsCompleted ? pending : FrameTask.RunOffFrame(() => pending.GetAwaiter().GetResult());
        }
        return FrameTask.RunOffFrame(() => OpenFile(path, offset));
    }

    /// <summary>Opens the bundle file on a worker and decodes the named assets, with what the templates among them name in the same bundle, so that the first open of the file at that offset takes the bundle with those assets loaded.</summary>
    /// <remarks>
    /// For the start-up, which reads what the title shows while the window opens. A name the bundle lacks is passed
    /// over, and an asset that fails to decode is not kept, so that its own load meets the fault and reports it. A
    /// prefetched bundle that nothing opens is closed at the next engine boot.
    /// </remarks>
    public static Task Prefetch(string path, long offset, IReadOnlyList<string> assetNames)
    {
        ArgumentNullException.ThrowIfNull(assetNames);
        var key = (Path.GetFullPath(path), offset);
        lock (prefetched)
        {
            if (prefetched.TryGetValue(key, out var running))
            {
                return running;
            }
            var opening = Task.Run(() =>
            {
                var bundle = OpenFile(path, offset);
                foreach (var name in assetNames)
                {
                    bundle?.Preload(name);
                }
                return bundle;
            });
            prefetched[key] = opening;
            return opening;
        }
    }

    private static Task<AssetBundle?>? TakePrefetched(string path, long offset)
    {
        lock (prefetched)
        {
            return prefetched.Remove((Path.GetFullPath(path), offset), out var pending) ? pending : null;
        }
    }

    private static void DropPrefetched()
    {
        Task<AssetBundle?>[] untaken;
        lock (prefetched)
        {
            untaken = prefetched.Values.ToArray();
            prefetched.Clear();
        }
        foreach (var pending in untaken)
        {
            pending.ContinueWith(done => done.Result?.Unload(true), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }
    }

    private static AssetBundle? OpenFile(string path, long offset)
    {
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineHost.Log.Error($"Unable to open the asset bundle {path}: {e.Message}");
            return null;
        }
        return Open(file, offset, leaveOpen: false, Path.GetFileName(path), path);
    }

    /// <summary>Opens a bundle read from a readable, seekable stream whose assets begin at the offset; the bundle closes the stream when it unloads unless told to leave it open.</summary>
    public static AssetBundle? LoadFromStream(Stream stream, long offset = 0, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        if (!stream.CanRead || !stream.CanSeek)
        {
            throw new ArgumentException("A bundle is read from a readable, seekable stream.", nameof(stream));
        }
        var name = stream is FileStream file ? Path.GetFileName(file.Name) : "stream";
        return Open(stream, offset, leaveOpen, name, name);
    }

    /// <summary>Opens a bundle from a stream off the frame thread.</summary>
    public static async Task<AssetBundle?> LoadFromStreamAsync(Stream stream, long offset = 0, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        return await FrameTask.RunOffFrame(() => LoadFromStream(stream, offset, leaveOpen));
    }

    /// <summary>The open bundle of this name (without regard to case or a file ending), the latest opened when several are; null when none is.</summary>
    /// <remarks>Safe from any thread, so decoders can resolve a reference into a bundle their own depends on.</remarks>
    public static AssetBundle? FindLoaded(string bundleName)
    {
        var wanted = Path.GetFileNameWithoutExtension(bundleName);
        lock (opened)
        {
            for (var i = opened.Count - 1; i >= 0; i--)
            {
                if (string.Equals(Path.GetFileNameWithoutExtension(opened[i].Name), wanted, StringComparison.OrdinalIgnoreCase))
                {
                    return opened[i];
                }
            }
        }
        return null;
    }

    /// <summary>Whether the bundle holds an asset of this name (names match without regard to case).</summary>
    public bool Contains(string name) => index.ContainsKey(name);

    /// <summary>The names of the bundle's assets, in stored order.</summary>
    public string[] GetAllAssetNames() => (string[])names.Clone();

    /// <summary>The asset of this name as a T; null when the bundle lacks it or it is not a T.</summary>
    public T? LoadAsset<T>(string name) where T : EngineObject
    {
        if (Lookup<T>(name) is not { } asset)
        {
            return null;
        }
        if (Cached(asset.Name) is { } hit)
        {
            return hit as T;
        }
        var bytes = Read(asset);
        return bytes is null ? null : Adopt(asset, asset.Decoder.Decode(asset.Data(bytes, this))) as T;
    }

    /// <summary>Loads the asset off the frame thread; the same object as a synchronous load of the name.</summary>
    public async Task<T?> LoadAssetAsync<T>(string name) where T : EngineObject
    {
        if (Lookup<T>(name) is not { } asset)
        {
            return null;
        }
        if (Cached(asset.Name) is { } hit)
        {
            return hit as T;
        }
        var decoded = await FrameTask.RunOffFrame(() => Read(asset) is { } bytes ? asset.Decoder.Decode(asset.Data(bytes, this)) : null);
        return decoded is null ? null : Adopt(asset, decoded) as T;
    }

    /// <summary>Closes the bundle; with <paramref name="unloadAllLoadedObjects"/> every asset loaded from it is destroyed.</summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (BeginUnload(unloadAllLoadedObjects))
        {
            CloseArchive();
        }
    }

    /// <summary>Closes the bundle as <see cref="Unload"/> does, waiting off the frame thread for reads still running.</summary>
    /// <remarks>The loaded assets are destroyed at once, on the calling thread; only the file is closed later.</remarks>
    public Task UnloadAsync(bool unloadAllLoadedObjects) =>
        BeginUnload(unloadAllLoadedObjects) ? FrameTask.RunOffFrame(CloseArchive) : Task.CompletedTask;

    protected override void DestroySelf() => Unload(true);

    private static AssetBundle? Open(Stream stream, long offset, bool leaveOpen, string name, string where)
    {
        try
        {
            if (offset < 0 || offset > stream.Length)
            {
                throw new InvalidDataException($"offset {offset} is outside the file");
            }
            if (offset >= HeaderSize)
            {
                Span<byte> header = stackalloc byte[HeaderSize];
                stream.Position = offset - HeaderSize;
                stream.ReadExactly(header);
                if (BundleHeader.Check(header) is { } problem)
                {
                    throw new InvalidDataException(problem);
                }
            }
            var view = new OffsetStream(stream, offset, leaveOpen);
            return new AssetBundle(name, new ZipArchive(view, ZipArchiveMode.Read, leaveOpen: false));
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            if (!leaveOpen)
            {
                stream.Dispose();
            }
            EngineHost.Log.Error($"Unable to open the asset bundle {where}: {e.Message}");
            return null;
        }
    }

    // A prefetch's load: the asset and, for a template, what it names in this bundle, its pictures decoded as well
    // (their first draw uploads them and lets the pixels go).
    private void Preload(string name)
    {
        if (TryPreload(name) is Templates.GameObjectTemplate template)
        {
            foreach (var (key, _) in template.Assets)
            {
                if (string.Equals(Path.GetFileNameWithoutExtension(key.Bundle), Path.GetFileNameWithoutExtension(Name), StringComparison.OrdinalIgnoreCase)
                    && TryPreload(key.Asset) is Rendering.Sprite sprite)
                {
                    _ = sprite.Texture.Pixels;
                }
            }
        }
    }

    // A failure is left for the asset's own load to meet and report.
    private EngineObject? TryPreload(string name)
    {
        try
        {
            return LoadAsset<EngineObject>(name);
        }
        catch (Exception e) when (e is InvalidDataException or Templates.TemplateException or InvalidOperationException)
        {
            return null;
        }
    }

    private StoredAsset? Lookup<T>(string name)
    {
        if (unloaded)
        {
            throw new InvalidOperationException($"The asset bundle {Name} has been unloaded.");
        }
        if (!index.TryGetValue(name, out var asset) || !asset.Decoder.MayYield(typeof(T)))
        {
            return null;
        }
        return asset;
    }

    private EngineObject? Cached(string name)
    {
        lock (cacheGate)
        {
            return loaded.TryGetValue(name, out var hit) && hit.IsAlive ? hit : null;
        }
    }

    private byte[]? Read(StoredAsset asset)
    {
        lock (readGate)
        {
            if (unloaded)
            {
                return null;
            }
            using var source = asset.Entry.Open();
            var bytes = new byte[asset.Entry.Length];
            source.ReadExactly(bytes);
            return bytes;
        }
    }

    // The first object to arrive for a name is kept; a later one (a load that raced it) is dropped.
    private EngineObject? Adopt(StoredAsset asset, EngineObject decoded)
    {
        EngineObject? kept = null;
        lock (cacheGate)
        {
            if (!unloaded)
            {
                if (!loaded.TryGetValue(asset.Name, out kept) || !kept.IsAlive)
                {
                    decoded.Name = asset.Name;
                    loaded[asset.Name] = decoded;
                    kept = decoded;
                }
            }
        }
        if (!ReferenceEquals(kept, decoded))
        {
            Destroy(decoded);
        }
        return kept;
    }

    private bool BeginUnload(bool unloadAllLoadedObjects)
    {
        EngineObject[] assets;
        lock (cacheGate)
        {
            if (unloaded)
            {
                return false;
            }
            unloaded = true;
            assets = loaded.Values.ToArray();
            loaded.Clear();
        }
        MarkDestroyed();
        lock (opened)
        {
            opened.Remove(this);
        }
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in assets)
            {
                Destroy(asset);
            }
        }
        return true;
    }

    private void CloseArchive()
    {
        lock (readGate)
        {
            archive.Dispose();
        }
    }

    private sealed record StoredAsset(string Name, string Kind, ZipArchiveEntry Entry)
    {
        // Looked up at load time, so a bundle opens before every kind it holds has its decoder.
        public AssetDecoder Decoder => AssetDecoders.Find(Kind);

        public AssetData Data(byte[] bytes, AssetBundle bundle) => new(Name, Kind, bytes) { Bundle = bundle };
    }
}
