using System.Diagnostics.CodeAnalysis;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The character viewer's configuration of each collection, by collection id.</summary>
public sealed class CharacterAppreciationConfigs : DataAsset
{
    public Dictionary<int, CharacterAppreciationConfig_Base> Configs = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static CharacterAppreciationConfigs? Instance => ConfigAsset<CharacterAppreciationConfigs>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.CharacterAppreciationConfigs"/>.</summary>
    public static Task Init() => ConfigAsset<CharacterAppreciationConfigs>.InitAsync(DataAssetReference.CharacterAppreciationConfigs);

    /// <summary>The configuration of the collection id, when the record has one.</summary>
    public bool TryGetConfig(int collectionId, [MaybeNullWhen(false)] out CharacterAppreciationConfig_Base config) =>
        Configs.TryGetValue(collectionId, out config);
}
