using Norvane.Engine.Application;
using Norvane.Engine.Core;

namespace Norvane.Engine.Assets;

/// <summary>
/// The built-in resources, loaded by name: assets of the bundle "resources.bundle" in the streaming-assets folder,
/// which the content build writes beside the asset bundles. A name loads one object until it is destroyed.
/// </summary>
/// <remarks>
/// Loads may come from any thread, side by side; the start-up preloads on a worker what the first scene loads. A
/// fresh engine boot drops (and destroys) what the previous one loaded.
/// </remarks>
public static class Resources
{
    /// <summary>The file name of the built-in resources bundle.</summary>
    public const string BundleFileName = "resources.bundle";

    private static readonly Dictionary<string, EngineObject> loaded = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object gate = new();
    private static AssetBundle? bundle;

    static Resources()
    {
        EngineHost.Booted += UnloadAll;
    }

    /// <summary>The resource of this name as a T; null when there is none or it is not a T (an unreadable resources file is logged).</summary>
    public static T? Load<T>(string name) where T : EngineObject
    {
        AssetBundle? source;
        lock (gate)
        {
            if (loaded.TryGetValue(name, out var hit) && hit.IsAlive)
            {
                return hit as T;
            }
            source = bundle ??= AssetBundle.LoadFromFile(BundlePath(), AssetBundle.HeaderSize);
        }
        // Decoded outside the lock, so that a small resource is not held up behind a large one another thread decodes;
        // the bundle gives one object per name whichever load decodes it.
        if (source?.LoadAsset<EngineObject>(name) is not { } asset)
        {
            return null;
        }
        lock (gate)
        {
            loaded[name] = asset;
            return asset as T;
        }
    }

    /// <summary>Loads the named resources on a worker thread, so that later loads of them find them loaded.</summary>
    /// <remarks>
    /// The start-up reads and decodes the first scene's resources this way while the frame thread waits for the
    /// window. A resource that fails here is not kept, so its own later load meets the fault again and reports it.
    /// </remarks>
    public static Task PreloadAsync(IReadOnlyList<string> names) => Task.Run(() =>
    {
        foreach (var name in names)
        {
            try
            {
                Load<EngineObject>(name);
            }
            catch (InvalidDataException)
            {
            }
        }
    });

    /// <summary>Closes the resources file and forgets destroyed resources; live ones stay the objects later loads return.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (gate)
        {
            foreach (var name in loaded.Where(pair => !pair.Value.IsAlive).Select(pair => pair.Key).ToArray())
            {
                loaded.Remove(name);
            }
            bundle?.Unload(false);
            bundle = null;
        }
    }

    private static void UnloadAll()
    {
        lock (gate)
        {
            foreach (var asset in loaded.Values)
            {
                EngineObject.Destroy(asset);
            }
            loaded.Clear();
            bundle?.Unload(true);
            bundle = null;
        }
    }

    private static string BundlePath()
    {
        var streamingAssets = EngineHost.IsBooted ? EngineHost.Application.StreamingAssetsPath : AppInfo.DefaultStreamingAssetsPath();
        return Path.Combine(streamingAssets, BundleFileName);
    }
}
