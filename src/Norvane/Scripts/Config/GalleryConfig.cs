using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The gallery's scenes, in the order the gallery lists them.</summary>
public sealed class GalleryConfig : DataAsset
{
    public List<Gallery> Galleries = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static GalleryConfig? Instance => ConfigAsset<GalleryConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.GalleryConfig"/>.</summary>
    public static Task Init() => ConfigAsset<GalleryConfig>.InitAsync(DataAssetReference.GalleryConfig);
}
