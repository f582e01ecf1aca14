namespace Norvane.Asset;

/// <summary>What a collector has traced of its bundle: the bundle's own record and one record per asset asked of it.</summary>
public sealed class AssetBundleDiagnosticsInfo
{
    private readonly List<AssetRequestInfo> assetRequestInfos = new();

    internal AssetBundleDiagnosticsInfo(AssetBundleObject bundleObject) => AssetBundleRequestInfo = new AssetBundleRequestInfo(bundleObject);

    /// <summary>The traced bundle's record; null once the collector was cleared.</summary>
    public AssetBundleRequestInfo? AssetBundleRequestInfo { get; internal set; }

    /// <summary>The asset records, in the order the assets were first asked for.</summary>
    public IReadOnlyList<AssetRequestInfo> AssetRequestInfos => assetRequestInfos;

    // Searched and changed only under its own lock.
    internal List<AssetRequestInfo> Requests => assetRequestInfos;
}
