using Norvane.Asset;
using Norvane.Engine;
using Norvane.Engine.Assets;
using Norvane.Engine.Core;
using Norvane.Scripts.Scope;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The one loaded instance of a configuration record type, loaded once from its catalogue entry through the bundle manager.</summary>
/// <remarks>The load's bundle reference is never given back: the record stays for the life of the application. A fresh engine boot forgets it.</remarks>
internal static class ConfigAsset<T> where T : DataAsset
{
    private static T? instance;

    static ConfigAsset() => EngineHost.Booted += () => instance = null;

    /// <summary>The loaded record; null before it is loaded and once it has been destroyed.</summary>
    public static T? Instance => EngineObject.Alive(instance) ? instance : null;

    /// <summary>Loads the record of the catalogue's data asset <paramref name="dataAssetId"/> unless one is held and alive.</summary>
    /// <exception cref="InvalidOperationException">No root scope runs, the catalogue has no entry for the id, or its bundle has no such record.</exception>
    public static async Task InitAsync(int dataAssetId)
    {
        if (Instance is not null)
        {
            return;
        }
        var scope = GameLifetimeScope.Instance
            ?? throw new InvalidOperationException($"{typeof(T).Name} is loaded through the running root scope, which has not started.");
        var manager = scope.Container.Resolve<AssetBundleManager>();
        var info = dataAssetId.ToDataAssetInfo()
            ?? throw new InvalidOperationException($"The asset catalogue has no data asset {dataAssetId} for {typeof(T).Name}.");
        // A missing record would otherwise pass for a loaded one and fail later, far from here.
        instance = await manager.LoadAssetInBundleAsync<T>(info.AssetName, info.BundleName)
            ?? throw new InvalidOperationException($"The bundle {info.BundleName} has no {typeof(T).Name} named {info.AssetName}.");
    }
}
