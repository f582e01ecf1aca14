namespace BrisalNovel.Characters;

/// <summary>A character's age group.</summary>
public enum CharacterGroups
{
    Adult = 0,
    Child = 1,
}
