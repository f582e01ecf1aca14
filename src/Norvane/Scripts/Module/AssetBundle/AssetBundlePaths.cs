using Norvane.Engine;

namespace Norvane.Asset;

// The bundle folder's names, as the path settings give them; read from the running application on every use,
// so a fresh engine boot (tests) finds its own streaming-assets folder.
internal static class AssetBundlePaths
{
    public const string AssetBundles = "AssetBundles";
    public const string AssetBundleEx = ".bundle";
    public const string LanguageConfig = "language_config";

    public static string AssetBundlesPath => EngineHost.Application.StreamingAssetsPath + "/" + AssetBundles;

    public static string BundleFile(string bundleName) => AssetBundlesPath + "/" + bundleName + AssetBundleEx;
}
