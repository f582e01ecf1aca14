namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of a music or sound clip: its kind and where it lies.</summary>
public sealed class AudioInfo
{
    public AudioAssetType AudioType;

    public string AudioBundleName = "";

    public string AssetName = "";
}
