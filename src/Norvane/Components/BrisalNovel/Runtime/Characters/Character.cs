using Norvane.Engine.Assets;

namespace BrisalNovel.Characters;

/// <summary>A story character: its ids and names, and every sprite it is drawn from, by age group, sprite group and sprite key.</summary>
public sealed class Character : Asset
{
    /// <summary>The character id.</summary>
    public int Id { get; set; }

    /// <summary>The text id of the character's name.</summary>
    public int NameId { get; set; }

    /// <summary>Further name ids that also designate the character as speaker.</summary>
    public List<int> Aliases { get; set; } = new();

    /// <summary>The name used in log lines and by the character actions; the object's own name, so data can set it.</summary>
    public new string Name
    {
        get => base.Name;
        set => base.Name = value;
    }

    /// <summary>The sprites: age group → sprite group → sprite key → sprite data.</summary>
    public Dictionary<CharacterGroups, Dictionary<CharacterSpriteGroup, Dictionary<string, CharacterSpriteData>>> SpritesData { get; set; } = new();

    /// <summary>Differences between the age groups, such as where each stands.</summary>
    public CharacterDiffData DiffData { get; set; } = new();

    /// <summary>Sprite pairs between which a host swaps without fading the old sprite out.</summary>
    public List<IgnoredFadeOutSpritePair> IgnoredFadeOutSpritesPairs { get; set; } = new();
}
