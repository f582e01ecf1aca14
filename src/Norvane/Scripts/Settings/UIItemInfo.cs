namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of an item template: where it lies and its presenter class.</summary>
public sealed class UIItemInfo
{
    public string UIItemAssetBundleName = "";

    public string UIItemAssetName = "";

    /// <summary>The full, namespace-qualified name of the item's presenter class.</summary>
    public string PresenterClassName = "";
}
