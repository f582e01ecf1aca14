namespace Norvane.Scripts.Settings;

/// <summary>The catalogue record of a sprite: the atlas it lies in (bundle and asset) and its name inside the atlas.</summary>
/// <remarks>The sprite cache keys loaded sprites by this record, so lookups hand out the catalogue's own object.</remarks>
public sealed class SpriteInfo
{
    public string AtlasBundleName = "";

    /// <summary>The sprite's name inside its atlas.</summary>
    public string AssetName = "";

    public string AtlasName = "";
}
