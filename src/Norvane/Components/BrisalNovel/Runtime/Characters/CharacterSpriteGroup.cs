namespace BrisalNovel.Characters;

/// <summary>The layer a character sprite belongs to.</summary>
public enum CharacterSpriteGroup
{
    Body = 0,
    Clothe = 1,
    Expression = 2,
    Wink = 3,
    Dynamic = 4,
}
