using System.Globalization;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Engine.Injection;
using Norvane.Scripts.Settings;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>Opens and closes the game's asset bundles, counting references to each and opening dependencies first.</summary>
/// <remarks>
/// Every load through <see cref="LoadAssetInBundleAsync{T}"/> adds a reference, whether or not the asset exists; the
/// caller gives it back with one <see cref="UnloadBundleAsync"/> per load. Frame thread only.
/// </remarks>
public sealed class AssetBundleManager : IInitializable, IDisposable
{
    /// <summary>The name of the language table in the language bundle.</summary>
    public const string LanguageAsset = "language";

    private readonly IObjectResolver container;
    private Dictionary<string, AssetBundleObject> bundleObjects = new();
    private AssetBundleManifest? manifest;

    public AssetBundleManager(IAssetBundleLoader assetBundleLoader, IObjectResolver container)
    {
        AssetBundleLoader = assetBundleLoader;
        this.container = container;
    }

    /// <summary>Opens bundle files and loads typed assets.</summary>
    public IAssetBundleLoader AssetBundleLoader { get; }

    /// <summary>The registry of entries by bundle name, in the order they were made.</summary>
    public IReadOnlyDictionary<string, AssetBundleObject> BundleObjects => bundleObjects;

    /// <remarks>When the root container is built, first of its entry points: opens the dependency manifest.</remarks>
    public void Initialize()
    {
        EngineHost.Log.Write(string.Format(CultureInfo.InvariantCulture, "AssetBundleManager Init, loader: {0}, container: {1}", AssetBundleLoader, container));
        LoadManifest();
    }

    /// <summary>Opens the manifest bundle, which stays open, and keeps its dependency manifest.</summary>
    public void LoadManifest()
    {
        if (manifest is not null)
        {
            throw new InvalidOperationException("Manifest is not null, but still trying to load.");
        }
        var entry = GetAssetBundleObject(PathSettings.AssetBundles);
        if (entry.BundleState != AssetBundleObject.State.Unload)
        {
            return;
        }
        var bundle = OpenResident(entry, PathSettings.AssetBundlesPath + "/" + PathSettings.AssetBundles, "Manifest is not null, but still trying to load.");
        manifest = bundle.LoadAsset<AssetBundleManifest>(AssetBundleManifest.AssetName);
        EngineHost.Log.Write($"Dependency manifest loaded: {manifest?.GetAllAssetBundles().Count() ?? 0} bundles");
    }

    /// <summary>Opens the language bundle, which stays open, and gives its language table.</summary>
    /// <remarks>Once, from the start-up routine; a missing bundle or table fails naming it.</remarks>
    public TextAsset LoadLanguage()
    {
        var entry = GetAssetBundleObject(PathSettings.LanguageConfig);
        var path = AssetBundleLoad_Base.GetLoadingPath(PathSettings.LanguageConfig);
        var bundle = OpenResident(entry, path, "Language is not null, but still trying to load.");
        return bundle.LoadAsset<TextAsset>(LanguageAsset)
            ?? throw new AssetBundleException($"AssetBundleVO::Load failed, {PathSettings.LanguageConfig}, no text asset {LanguageAsset} in {path}");
    }

    /// <summary>The registry entry for a bundle name (an extension and the folder before it are dropped), made with its dependencies when missing.</summary>
    public AssetBundleObject GetAssetBundleObject(string bundleName)
    {
        if (string.IsNullOrEmpty(bundleName))
        {
            throw new ArgumentException("GetAssetBundleObject: bundleName is empty", nameof(bundleName));
        }
        var name = Path.HasExtension(bundleName) ? Path.GetFileNameWithoutExtension(bundleName) : bundleName;
        if (bundleObjects.TryGetValue(name, out var found))
        {
            return found;
        }
        if (name != PathSettings.AssetBundles && manifest is null)
        {
            throw new AssetBundleException("Call LoadManifest before use");
        }
        var entry = new AssetBundleObject(name, AssetBundleLoader);
        bundleObjects.Add(name, entry);
        if (name != PathSettings.AssetBundles)
        {
            var file = name.EndsWith(PathSettings.AssetBundleEx, StringComparison.Ordinal) ? name : name + PathSettings.AssetBundleEx;
            foreach (var dependency in manifest!.GetAllDependencies(file))
            {
                entry.AddDependent(GetAssetBundleObject(dependency));
            }
        }
        return entry;
    }

    /// <summary>Loads an asset from a bundle, opening the bundle (dependencies first) when it is not open; adds one reference to the bundle.</summary>
    /// <returns>The asset, or null when the bundle lacks it or it is not a T.</returns>
    public async Task<T?> LoadAssetInBundleAsync<T>(string assetName, string bundleName) where T : EngineObject
    {
        var bundle = await LoadBundleAsync(bundleName);
        return await LoadAssetInBundleCoreAsync<T>(bundle, assetName);
    }

    /// <summary>Gives back one reference to a bundle (all of them when forced); the last closes it, destroys its assets and releases its dependencies once each.</summary>
    /// <remarks>The asset name is not used: references are counted per bundle.</remarks>
    public async Task UnloadBundleAsync(string bundleName, string? assetName = null, bool force = false)
    {
        var entry = GetAssetBundleObject(bundleName?.ToLowerInvariant() ?? "");
        if (!await entry.UnloadAsync(true, true, force))
        {
            return;
        }
        // A load that arrived while the bundle was closing has taken the entry again and keeps it.
        if (entry.RefCount == 0 && !InUse().Contains(entry) && bundleObjects.TryGetValue(entry.BundleName, out var registered) && registered == entry)
        {
            bundleObjects.Remove(entry.BundleName);
        }
        SweepBundleObjects();
    }

    /// <summary>Drops the registry entries that hold no reference and are not resident.</summary>
    /// <remarks>Entries a load in progress is using, its own and its dependencies', are kept, so that it does not open a bundle the registry has forgotten.</remarks>
    public void SweepBundleObjects()
    {
        var inUse = InUse();
        bundleObjects = bundleObjects
            .Where(pair => pair.Value.RefCount != 0 || pair.Value.Resident || inUse.Contains(pair.Value))
            .ToDictionary(pair => pair.Key, pair => pair.Value);
    }

    /// <remarks>When the root container is disposed: nothing is closed, the open bundles go with the process.</remarks>
    public void Dispose()
    {
    }

    private async Task<EngineBundle> LoadBundleAsync(string bundleName)
    {
        var entry = GetAssetBundleObject(bundleName?.ToLowerInvariant() ?? "");
        return await entry.LoadAsync(true);
    }

    private Task<T?> LoadAssetInBundleCoreAsync<T>(EngineBundle bundle, string assetName) where T : EngineObject =>
        AssetBundleLoader.LoadAssetAsync<T>(bundle, assetName);

    private static EngineBundle OpenResident(AssetBundleObject entry, string path, string openMessage)
    {
        if (entry.BundleState == AssetBundleObject.State.Loaded)
        {
            throw new InvalidOperationException(openMessage);
        }
        return entry.OpenResident(path);
    }

    private HashSet<AssetBundleObject> InUse()
    {
        var inUse = new HashSet<AssetBundleObject>();
        foreach (var entry in bundleObjects.Values.Where(e => e.HasActiveLoads))
        {
            inUse.Add(entry);
            inUse.UnionWith(entry.Dependents);
        }
        return inUse;
    }
}
