using System.Diagnostics.CodeAnalysis;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The older collection page's collections, by collection id.</summary>
public sealed class CollectionConfig : DataAsset
{
    public Dictionary<int, CollectionData> CollectionDatas = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static CollectionConfig? Instance => ConfigAsset<CollectionConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.CollectionConfig"/>.</summary>
    public static Task Init() => ConfigAsset<CollectionConfig>.InitAsync(DataAssetReference.CollectionConfig);

    /// <summary>The collection of the id, when the record has one.</summary>
    public bool TryGetCollectionData(int collectionId, [MaybeNullWhen(false)] out CollectionData data) =>
        CollectionDatas.TryGetValue(collectionId, out data);
}
