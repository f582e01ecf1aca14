using BrisalNovel.Actions.Characters;
using BrisalNovel.Characters;
using Norvane.Engine.Assets;

namespace Norvane.Scripts.Config;

/// <summary>What the character viewer offers for one character and how a selection becomes the state of that character's action.</summary>
public abstract class CharacterAppreciationConfig_Base : DataAsset
{
    /// <summary>The ages offered, the first being the one the viewer opens on.</summary>
    public List<CharacterAppreciationDisplayData> DisplayData = new();

    /// <summary>The id of the character shown.</summary>
    public virtual int Character_Id => CharacterAction?.Character_Id ?? 0;

    /// <summary>The action the viewer shows the character with.</summary>
    public virtual CharacterAction? CharacterAction => null;

    /// <summary>Applies a selection to <see cref="CharacterAction"/>.</summary>
    public abstract void AnalyzeData(CharacterAppreciationProcessData data);

    /// <summary>The member of the key; the fallback for a key that names none.</summary>
    protected static TEnum Parse<TEnum>(string? key, TEnum fallback) where TEnum : struct, Enum =>
        !string.IsNullOrEmpty(key) && Enum.TryParse<TEnum>(key, false, out var value) && Enum.IsDefined(value) ? value : fallback;

    /// <summary>The age group of the age key; adult for any other key.</summary>
    protected static CharacterGroups GroupOf(string? age) => Parse(age, CharacterGroups.Adult);

    /// <summary>The cloth with each dynamic part worn over it, as far as the character has a body sprite for the combination.</summary>
    /// <param name="bodyPrefix">The body keys' prefix in the character's adult table, before the cloth's name.</param>
    protected string Dressed(string? cloth, List<string>? dynamic, string bodyPrefix)
    {
        var name = cloth ?? "";
        foreach (var part in dynamic ?? [])
        {
            var worn = name + "_" + part;
            if (HasBody(bodyPrefix + worn))
            {
                name = worn;
            }
        }
        return name;
    }

    // The story's characters keep every body, child ones too, in their adult table.
    private bool HasBody(string key) =>
        CharacterCollectionConfig.Instance is { } characters
        && characters.TryGetCharacter(Character_Id, out var character)
        && character.SpritesData.TryGetValue(CharacterGroups.Adult, out var table)
        && table.TryGetValue(CharacterSpriteGroup.Body, out var bodies)
        && bodies.ContainsKey(key);
}
