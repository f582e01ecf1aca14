using Norvane.Engine.Core;
using Norvane.Scripts.Logging;
using Norvane.Scripts.Settings;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>The typed asset loads and the path and log helpers shared by the bundle loaders; opening a file is left to each.</summary>
public abstract class AssetBundleLoad_Base : IAssetBundleLoader
{
    public abstract EngineBundle? LoadBundle(string bundleName);

    public abstract Task<EngineBundle?> LoadBundleAsync(string bundleName);

    public T? LoadAsset<T>(EngineBundle? bundle, string assetName) where T : EngineObject => bundle?.LoadAsset<T>(assetName);

    public async Task<T?> LoadAssetAsync<T>(EngineBundle? bundle, string assetName) where T : EngineObject =>
        bundle is null ? null : await bundle.LoadAssetAsync<T>(assetName);

    /// <summary>The file of the named bundle in the streaming-assets bundle folder.</summary>
    protected internal static string GetLoadingPath(string bundleName) =>
        PathSettings.AssetBundlesPath + "/" + bundleName + PathSettings.AssetBundleEx;

    /// <summary>Writes which bundle is opened from where to the asset-bundle log channel.</summary>
    protected static void Log(string bundleName, string path, bool isAsync) =>
        DebugExtensions.ToLogAssetBundle("AssetBundle load " + (isAsync ? "async" : "") + " " + bundleName + "\nfrom:" + path);
}
