using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The story's characters by character id; loaded at start-up so that the character actions find their characters.</summary>
public sealed class CharacterCollectionConfig : DataAsset
{
    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static CharacterCollectionConfig? Instance => ConfigAsset<CharacterCollectionConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.CharacterCollectionConfig"/>.</summary>
    public static Task Init() => ConfigAsset<CharacterCollectionConfig>.InitAsync(DataAssetReference.CharacterCollectionConfig);
}
