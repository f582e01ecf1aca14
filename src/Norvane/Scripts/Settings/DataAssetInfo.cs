namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of a configuration data asset: where it lies.</summary>
public sealed class DataAssetInfo
{
    public string BundleName = "";

    public string AssetName = "";
}
