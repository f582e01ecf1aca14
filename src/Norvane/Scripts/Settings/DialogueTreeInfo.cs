namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of a node-tree dialogue asset: where it lies.</summary>
public sealed class DialogueTreeInfo
{
    public string BundleName = "";

    public string AssetName = "";
}
