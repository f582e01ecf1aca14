using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The side stories the older collection page lists, by id.</summary>
public sealed class SideStoryConfig : DataAsset
{
    public Dictionary<int, SideStoryData> SideStoryDatas = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static SideStoryConfig? Instance => ConfigAsset<SideStoryConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.SideStoryConfig"/>.</summary>
    public static Task Init() => ConfigAsset<SideStoryConfig>.InitAsync(DataAssetReference.SideStoryConfig);
}
