using Norvane.Engine.Core;
using EngineBundle = Norvane.Engine.Assets.AssetBundle;

namespace Norvane.Asset;

/// <summary>Opens bundle files by bundle name and loads typed assets from open bundles.</summary>
public interface IAssetBundleLoader
{
    /// <summary>Opens the named bundle's file at once; null when it cannot be opened.</summary>
    EngineBundle? LoadBundle(string bundleName);

    /// <summary>Opens the named bundle's file off the frame thread; null when it cannot be opened.</summary>
    Task<EngineBundle?> LoadBundleAsync(string bundleName);

    /// <summary>The asset of that name as a T, loaded at once; null when the bundle is absent or lacks it.</summary>
    T? LoadAsset<T>(EngineBundle? bundle, string assetName) where T : EngineObject;

    /// <summary>The asset of that name as a T, loaded off the frame thread; null when the bundle is absent, lacks it or it is not a T.</summary>
    Task<T?> LoadAssetAsync<T>(EngineBundle? bundle, string assetName) where T : EngineObject;
}
