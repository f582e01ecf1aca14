using System.Diagnostics.CodeAnalysis;
using BrisalNovel.Characters;
using Norvane.Engine.Assets;
using Norvane.Scripts.Settings;

namespace Norvane.Scripts.Config;

/// <summary>The story's characters by character id; loaded at start-up so that the character actions find their characters.</summary>
/// <remarks>The characters are written in the record itself: a data asset cannot yet refer to other assets.</remarks>
public sealed class CharacterCollectionConfig : DataAsset
{
    public Dictionary<int, Character> Characters = new();

    /// <summary>The loaded record; null until <see cref="Init"/> has loaded it.</summary>
    public static CharacterCollectionConfig? Instance => ConfigAsset<CharacterCollectionConfig>.Instance;

    /// <summary>Loads the record once, from the catalogue's data asset <see cref="DataAssetReference.CharacterCollectionConfig"/>.</summary>
    public static Task Init() => ConfigAsset<CharacterCollectionConfig>.InitAsync(DataAssetReference.CharacterCollectionConfig);

    /// <summary>The character of the id, when the record has one.</summary>
    public bool TryGetCharacter(int characterId, [MaybeNullWhen(false)] out Character character) =>
        Characters.TryGetValue(characterId, out character);
}
