using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The storylines the older collection page lists, by id.</summary>
public sealed class StorylineConfig : DataAsset
{
    public Dictionary<int, StorylineData> StorylineDatas = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static StorylineConfig? Instance => ConfigAsset<StorylineConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.StorylineConfig"/>.</summary>
    public static Task Init() => ConfigAsset<StorylineConfig>.InitAsync(DataAssetReference.StorylineConfig);
}
