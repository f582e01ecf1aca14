namespace Norvane.Asset;

/// <summary>The traced bundle: its registry entry and the longest open seen.</summary>
public sealed class AssetBundleRequestInfo
{
    internal AssetBundleRequestInfo(AssetBundleObject assetBundleObject) => AssetBundleObject = assetBundleObject;

    /// <summary>The registry entry being traced.</summary>
    public AssetBundleObject AssetBundleObject { get; }

    /// <summary>The longest traced open of the bundle, in milliseconds.</summary>
    public long LoadTime { get; internal set; }

    /// <summary>The entry's current reference count.</summary>
    public uint RefCount => AssetBundleObject.RefCount;
}
